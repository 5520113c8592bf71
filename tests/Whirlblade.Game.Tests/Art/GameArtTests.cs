/*
 * Checks the game's drawn art: that the animation states exist with the expected frames, that
 * sprites are painted only on demand and then show something, and that the characters and the
 * enemy can be told apart. Most tests read the shared set, while the painting test makes its own.
 * The two likeness tests rest on Difference, which gives the share of painted texels that clearly
 * differ, and ask for more than half.
 */
using Whirlblade.Engine;
using Whirlblade.Game.Art;

namespace Whirlblade.Game.Tests.Art;

public class GameArtTests
{
    private static readonly GameArt Art = GameArt.Shared;

    public static TheoryData<string> Skins => new() { "Knight", "Wizard", "Elf", "Phantom", "Skeleton" };

    /// <summary>
    /// A name added to Skins needs an arm here too, since the last arm takes "Skeleton" and any
    /// other string.
    /// </summary>
    private static AnimationSet Skin(string name) => name switch
    {
        "Knight" => Art.KnightSkin,
        "Wizard" => Art.WizardSkin,
        "Elf" => Art.ElfSkin,
        "Phantom" => Art.PhantomSkin,
        _ => Art.SkeletonSkin,
    };

    [Theory]
    [MemberData(nameof(Skins))]
    public void EveryCharacterHasIdleAndRun(string name)
    {
        var skin = Skin(name);
        // The same state names are looked up in every skin, so one character can stand in for
        // another without the caller knowing which it is.
        Assert.Equal(2, skin.Find("PlayerIdle")!.Frames.Count);
        Assert.Equal(4, skin.Find("PlayerRun")!.Frames.Count);
        Assert.All(skin.Find("PlayerRun")!.Frames, f => Assert.Equal(16, f.Source.Width));
    }

    [Fact]
    public void NamedStatesTheGamePlaysExist()
    {
        Assert.Equal(4, Art.EnemySkin.Find("EnemyWalk")!.Frames.Count);
        Assert.Equal(4, Art.CoinSkin.Find("CoinSpin")!.Frames.Count);
        Assert.Equal("Flame", Art.Flame.Name);
        Assert.True(Art.Flame.Frames.Count >= 3);
        // Both machine skins must offer the same states, and opening must play once instead of
        // looping.
        foreach (var machine in new[] { Art.BombMachineSkin, Art.BombMachineSkinAlt })
        {
            Assert.Single(machine.Find("BombMachineIdle")!.Frames);
            Assert.InRange(machine.Find("BombMachineOpen")!.Frames.Count, 3, 4);
            Assert.False(machine.Find("BombMachineOpen")!.Loop);
        }
    }

    [Fact]
    public void EverySpriteBuildsVisiblePixelsAtTheWorldScale()
    {
        // A fresh set is needed because other tests read texels of the shared one, which would
        // make the IsPainted check depend on the order of the tests.
        var art = GameArt.Create();
        Assert.NotEmpty(art.AllSprites);
        // Sizes are known at once, texels only when drawn: a headless run paints nothing.
        Assert.All(art.AllSprites, sprite => Assert.False(sprite.Texture.IsPainted, $"{sprite.Name} was painted when the set was made"));
        // Reading Image paints the texture, so this pass has to come after the IsPainted check.
        Assert.All(art.AllSprites, sprite =>
        {
            Assert.Equal(16f, sprite.PixelsPerUnit);
            Assert.Same(sprite, art.GetSprite(sprite.Name));
            var rgba = sprite.Texture.Image.Rgba;
            Assert.Equal((sprite.Texture.Width, sprite.Texture.Height), (sprite.Texture.Image.Width, sprite.Texture.Image.Height));
            bool visible = false;
            // Alpha is the last of each texel's four bytes, hence the start at 3; the loop ends at
            // the first texel that is not fully clear.
            for (int i = 3; i < rgba.Length && !visible; i += 4) visible = rgba[i] != 0;
            Assert.True(visible, $"{sprite.Name} is fully transparent");
        });
        Assert.Throws<KeyNotFoundException>(() => art.GetSprite("NoSuchSprite"));
    }

    [Fact]
    public void CharacterSilhouettesDifferPairwise()
    {
        var portraits = new[] { Art.KnightPortrait, Art.WizardPortrait, Art.ElfPortrait, Art.PhantomPortrait, Art.SkeletonPortrait };
        // Starting j at i + 1 compares each pair once: 10 pairs for 5 portraits.
        for (int i = 0; i < portraits.Length; i++)
            for (int j = i + 1; j < portraits.Length; j++)
            {
                double difference = Difference(portraits[i].Texture.Image, portraits[j].Texture.Image);
                Assert.True(difference > 0.5, $"{portraits[i].Name} and {portraits[j].Name} differ by only {difference:P0}");
            }
    }

    [Fact]
    public void TheEnemyLooksLikeNoCharacter()
    {
        var enemy = Art.EnemySkin.Find("EnemyWalk")!.Frames[0].Texture.Image;
        foreach (var p in new[] { Art.KnightPortrait, Art.WizardPortrait, Art.ElfPortrait, Art.PhantomPortrait, Art.SkeletonPortrait })
            Assert.True(Difference(enemy, p.Texture.Image) > 0.5, p.Name);
    }

    /// <summary>Share of texels painted in either image whose colours are clearly apart (or painted in only one).</summary>
    private static double Difference(ImageData a, ImageData b)
    {
        // One pair of coordinates reads both images, so their sizes must agree.
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int painted = 0, apart = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                // Texels clear in both are left out, or wide empty margins would make any two
                // sprites look alike.
                if (p.a == 0 && q.a == 0) continue;
                painted++;
                // The bytes widen to int, so a difference may be negative before Abs. An opaque
                // texel against a clear one differs by 255 in alpha alone and counts as apart
                // whatever its colour, while differences of 40, 30 and 26 sum to 96 and do not.
                int distance = Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) + Math.Abs(p.a - q.a);
                if (distance > 96) apart++;
            }
        // With nothing painted in either image this is 0.0 / 0, NaN, which is not above 0.5, so
        // the callers' assertions fail.
        return apart / (double)painted;
    }
}
