using System.Numerics;

namespace Whirlblade.Engine.Tests;

public class StaticSpritesTests
{
    /// <summary>
    /// Tiles built to stay put and their twins (the same sprites at the same places, not marked) must see
    /// the same visibility in every frame of a pass without drawing, whatever the camera does and
    /// whatever switches, re-parents or destroys tiles, and across frames that draw.
    /// </summary>
    [Fact]
    public void Sprites_that_stay_put_see_what_their_moving_twins_see_in_every_frame()
    {
        var small = Sprite.FromTexture(new Texture2D("s", new ImageData(16, 16)), 16f);
        var wide = Sprite.FromTexture(new Texture2D("w", new ImageData(48, 16)), 16f);
        var pairs = new List<(SpriteRenderer still, SpriteRenderer twin)>();
        Camera cam = null!;
        GameObject stillRoot = null!, twinRoot = null!;
        using var world = new TestWorld(e =>
        {
            cam = e.CreateObject("Cam").AddComponent<Camera>();
            stillRoot = e.CreateObject("Still");
            twinRoot = e.CreateObject("Twins");
            for (int x = -20; x < 20; x++)
                for (int y = -12; y < 12; y++)
                {
                    var at = new Vector3(x * 0.93f + 0.31f, y * 1.07f - 0.2f, 0);
                    var sprite = (x + y) % 5 == 0 ? wide : small;
                    var s = stillRoot.CreateChild("Tile", at);
                    s.isStatic = true;
                    var t = twinRoot.CreateChild("Tile", at);
                    var a = s.AddComponent<SpriteRenderer>();
                    var b = t.AddComponent<SpriteRenderer>();
                    a.sprite = b.sprite = sprite;
                    pairs.Add((a, b));
                }
        });
        world.Engine.Rendering.Drawing = false;
        var rng = new Rng(5);
        var checkedFrames = 0;
        void Check()
        {
            foreach (var (still, twin) in pairs)
                if (still.IsAlive)
                    Assert.True(still.isVisible == twin.isVisible,
                        $"frame {world.Engine.Time.frameCount}: {still.transform.position} {still.isVisible} / {twin.isVisible}");
            checkedFrames++;
        }
        for (int f = 0; f < 400; f++)
        {
            var p = cam.transform.localPosition;
            // Mostly a drift of a fraction of a unit, sometimes a jump across the field or beyond it.
            cam.transform.localPosition = f % 37 == 0
                ? new Vector3(rng.Range(-30f, 30f), rng.Range(-20f, 20f), 0)
                : p + new Vector3(rng.Range(-0.4f, 0.4f), rng.Range(-0.4f, 0.4f), 0);
            int i = rng.Range(0, pairs.Count);
            var (still, twin) = pairs[i];
            switch (f % 50)
            {
                case 10: still.gameObject.SetActive(!still.gameObject.activeSelf); twin.gameObject.SetActive(!twin.gameObject.activeSelf); break;
                case 20: still.enabled = !still.enabled; twin.enabled = !twin.enabled; break;
                case 30 when still.IsAlive:
                    world.Engine.Destroy(still.gameObject); world.Engine.Destroy(twin.gameObject); break;
                case 40 or 41: stillRoot.SetActive(f % 50 == 41); twinRoot.SetActive(f % 50 == 41); break;
            }
            cam.enabled = f % 90 is not (60 or 61);
            world.Engine.Rendering.Drawing = f is >= 200 and < 220;
            world.Step();
            Check();
        }
        Assert.Equal(400, checkedFrames);
        Assert.Contains(pairs, p => p.still.IsAlive && p.still.isVisible);
        Assert.Contains(pairs, p => p.still.IsAlive && !p.still.isVisible);
    }
}
