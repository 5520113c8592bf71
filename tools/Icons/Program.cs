using Whirlblade.Engine;
using Whirlblade.Game.Art;

// Writes the game's icon for the packages, drawn by the game's own art: whirlblade.png (256x256, the
// Linux desktop entry's), whirlblade.ico (Windows: the program's embedded icon) and whirlblade.icns
// (macOS: the app bundle's). Usage: whirlblade-icons OUTDIR
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: whirlblade-icons OUTDIR");
    return 2;
}
var dir = Directory.CreateDirectory(args[0]).FullName;
File.WriteAllBytes(Path.Combine(dir, "whirlblade.png"), ImageFiles.Png(GameArt.Icon(256)));
File.WriteAllBytes(Path.Combine(dir, "whirlblade.ico"), ImageFiles.Ico([.. new[] { 16, 32, 48, 64, 128, 256 }.Select(GameArt.Icon)]));
File.WriteAllBytes(Path.Combine(dir, "whirlblade.icns"), ImageFiles.Icns([.. new[]
    {
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
    }
    .Select(e => (e.Item1, GameArt.Icon(e.Item2)))]));
foreach (var f in new[] { "whirlblade.png", "whirlblade.ico", "whirlblade.icns" })
    Console.WriteLine($"wrote {Path.Combine(dir, f)} ({new FileInfo(Path.Combine(dir, f)).Length} bytes)");
return 0;
