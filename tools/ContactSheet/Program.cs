/*
 * Builds the game's art once and writes two PNGs from it: a grid of the chosen sprites and a mock
 * game frame. The grid is painted into the RGBA buffer sheet, floor and gutters first and sprites
 * blended over them, while Scene fills a buffer of its own. Put writes to the captured sheet and
 * w, so it can only be called once both are set. Positions are in unscaled pixels throughout,
 * since Png enlarges the finished buffer last.
 */
using System.Diagnostics;
using Whirlblade.Engine;
using Whirlblade.Game.Art;

// Lays every sprite of the game out on a contact sheet, on the arena floor, scaled up, so the art can be
// judged as a whole. Usage: dotnet run --project tools/ContactSheet [out.png] [scale] [name filter]
var output = args.Length > 0 ? args[0] : "contact-sheet.png";
// Arguments go by position: a filter needs the output and scale before it, and a fourth argument
// sets the column count.
int scale = args.Length > 1 ? int.Parse(args[1]) : 4;

var watch = Stopwatch.StartNew();
var built = GameArt.Create();
Console.WriteLine($"built {built.AllSprites.Count} sprites in {watch.Elapsed.TotalMilliseconds:0.0} ms");
var filter = args.Length > 2 ? args[2] : "";
// A bar separates alternatives and case is ignored: "coin|bomb" keeps each sprite whose name
// contains either word.
var sprites = built.AllSprites.Where(s => filter.Split('|').Any(f => s.Name.Contains(f, StringComparison.OrdinalIgnoreCase))).ToList();

const int cell = 36;
// The lower bound of 1 keeps the divisions by columns valid even when the filter matches nothing.
int columns = Math.Clamp(args.Length > 3 ? int.Parse(args[3]) : sprites.Count, 1, 16);
// Rounds up, so a part-filled last row still gets its space: 40 sprites in 16 columns make 55 / 16
// = 3 rows.
int rows = (sprites.Count + columns - 1) / columns;
int w = columns * cell, h = rows * cell;
var sheet = new byte[w * h * 4];
var floor = built.FloorTiles[0].Texture.Image;
for (int y = 0; y < h; y++)
    for (int x = 0; x < w; x++)
    {
        var (r, g, b, _) = floor.GetPixel(x % 16, y % 16);
        // The lines run along the left and top edge of each cell only, so neighbouring cells share
        // a single line.
        bool gutter = x % cell == 0 || y % cell == 0;
        Put(x, y, gutter ? (byte)20 : r, gutter ? (byte)16 : g, gutter ? (byte)28 : b);
    }
for (int i = 0; i < sprites.Count; i++)
{
    var image = sprites[i].Texture.Image;
    // Centres the sprite in its cell. With 16 columns, sprite 17 is in column 1, row 1, and if 16
    // pixels wide it starts at x = 36 + 10 = 46.
    int ox = i % columns * cell + (cell - image.Width) / 2, oy = i / columns * cell + (cell - image.Height) / 2;
    for (int y = 0; y < image.Height; y++)
        for (int x = 0; x < image.Width; x++)
        {
            var (r, g, b, a) = image.GetPixel(x, y);
            if (a == 0) continue;
            int j = ((oy + y) * w + ox + x) * 4;
            float t = a / 255f;
            // Blends with what the sheet already holds, which is why the floor has to be painted
            // before the sprites.
            Put(ox + x, oy + y, Mix(sheet[j], r, t), Mix(sheet[j + 1], g, t), Mix(sheet[j + 2], b, t));
        }
}
// The number gives the place on the sheet: column i % columns, row i / columns, both from zero.
for (int i = 0; i < sprites.Count; i++) Console.WriteLine($"{i,3} {sprites[i].Name}");
File.WriteAllBytes(output, Png(w, h, sheet, scale));
Console.WriteLine($"wrote {output}");
// Goes beside the sheet: contact-sheet.png gives contact-sheet.scene.png.
File.WriteAllBytes(Path.ChangeExtension(output, ".scene.png"), Png(320, 180, Scene(built), scale));

// A mock frame at the game's virtual resolution: is everything readable at a glance on the floor?
static byte[] Scene(GameArt art)
{
    const int sw = 320, sh = 180;
    var px = new byte[sw * sh * 4];
    // Takes the sprite's centre, not its corner, and skips pixels outside the frame.
    void Draw(Sprite s, int cx, int cy)
    {
        var img = s.Texture.Image;
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                int X = cx - img.Width / 2 + x, Y = cy - img.Height / 2 + y;
                var (r, g, b, a) = img.GetPixel(x, y);
                if (a == 0 || X < 0 || Y < 0 || X >= sw || Y >= sh) continue;
                int j = (Y * sw + X) * 4;
                float t = a / 255f;
                px[j] = Mix(px[j], r, t); px[j + 1] = Mix(px[j + 1], g, t); px[j + 2] = Mix(px[j + 2], b, t); px[j + 3] = 255;
            }
    }
    // Twelve rows of 16 reach 192, past the height of 180, so Draw cuts the last row short.
    for (int ty = 0; ty < 12; ty++)
        for (int tx = 0; tx < 20; tx++)
        {
            // A fixed formula scatters the floor tiles, so every run lays the same floor; the last
            // remainder keeps the index within the list.
            var tile = ty == 0 ? art.WallTop : ty == 1 ? art.WallSide : art.FloorTiles[(tx * 7 + ty * 3) % 11 % art.FloorTiles.Count];
            Draw(tile, tx * 16 + 8, ty * 16 + 8);
        }
    Draw(art.Decorations[0], 40, 150); Draw(art.Decorations[1], 270, 60); Draw(art.Decorations[2], 200, 160);
    // Later draws cover earlier ones: the aura must precede the portrait that stands on the same
    // point.
    Draw(art.SlowAura, 160, 100);
    Draw(art.PhantomPortrait, 160, 100); Draw(art.Shield, 180, 92); Draw(art.Sword, 146, 86);
    Draw(art.KnightPortrait, 60, 60); Draw(art.WizardPortrait, 84, 60); Draw(art.ElfPortrait, 108, 60); Draw(art.SkeletonPortrait, 132, 60);
    foreach (var (x, y) in new[] { (220, 110), (236, 124), (100, 120), (250, 80) }) Draw(art.EnemySkin.Find("EnemyWalk")!.Frames[0], x, y);
    Draw(art.Bomb, 200, 60); Draw(art.BombSkin.Find("BombFuse")!.Frames[1], 60, 100);
    Draw(art.Crate, 280, 150); Draw(art.PickupAxe, 120, 150); Draw(art.PickupShuriken, 240, 150);
    Draw(art.CoinSkin.Find("CoinSpin")!.Frames[0], 170, 140); Draw(art.CoinSkin.Find("CoinSpin")!.Frames[1], 182, 146);
    Draw(art.BombMachineSkin.Find("BombMachineIdle")!.Frames[0], 30, 40);
    Draw(art.Flame.Frames[0], 300, 100);
    Draw(art.HeartIcon, 10, 8); Draw(art.HeartIcon, 21, 8); Draw(art.ExpBarFrame, 160, 8); Draw(art.CoinIcon, 300, 8);
    Draw(art.JoystickBase, 30, 150); Draw(art.JoystickKnob, 34, 146);
    return px;
}

void Put(int x, int y, byte r, byte g, byte b)
{
    int j = (y * w + x) * 4;
    sheet[j] = r; sheet[j + 1] = g; sheet[j + 2] = b; sheet[j + 3] = 255;
}

// t runs from 0 to 1, which keeps the result between the two bytes: 20 under 100 at 0.5 gives 60.
static byte Mix(byte under, byte over, float t) => (byte)MathF.Round(under + (over - under) * t);

// The picture scaled up by whole pixels, as a PNG.
static byte[] Png(int w, int h, byte[] rgba, int scale)
{
    // Integer division maps each block of scale by scale pixels to one source pixel, so edges stay
    // hard: at scale 4, x 0 to 3 all read column 0.
    var image = new ImageData(w * scale, h * scale);
    for (int y = 0; y < image.Height; y++)
        for (int x = 0; x < image.Width; x++)
            Array.Copy(rgba, ((y / scale) * w + x / scale) * 4, image.Rgba, (y * image.Width + x) * 4, 4);
    return ImageFiles.Png(image);
}
