using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Art;
using Whirlblade.Game.Ui;

namespace Whirlblade.Game.Scenes;

/// <summary>What the title, the any-key screen and the attract screen show behind their menus: the logo and a slice of the arena.</summary>
public static class TitleBackdrop
{
    /// <summary>The logo's letters, and its box: as tall as the letters, so that a page under the logo can come up to it.</summary>
    public const float LogoFontSize = 104;
    public static readonly Vector2 LogoSize = new(1100, LogoFontSize);
    /// <summary>How far the logo's hard shadow falls right and down, reference pixels.</summary>
    public static readonly Vector2 LogoShadowOffset = new(8, 8);

    /// <summary>The game's name in big letters with a hard drop shadow (an outline this big would clog the letters).</summary>
    internal static void Logo(GameObject canvas, Vector2 anchor, Vector2 offset)
    {
        var shadow = UiFactory.Label(canvas, "TitleShadow", "WHIRLBLADE", new LabelStyle(LogoFontSize) { Color = Color.Hex("#120c18") },
            new UiRect(anchor, offset + LogoShadowOffset, LogoSize));
        shadow.outline = false;
        var title = UiFactory.Label(canvas, "Title", "WHIRLBLADE", new LabelStyle(LogoFontSize) { Color = UiFactory.AccentColor },
            new UiRect(anchor, offset, LogoSize));
        title.outline = false;
    }

    /// <summary>
    /// A slice of the arena behind the menu, with the four heroes and a few enemies; the floor reaches
    /// <paramref name="halfColumns"/> and <paramref name="halfRows"/> tiles from the centre.
    /// </summary>
    internal static GameObject Backdrop(GameEngine engine, GameArt art, int halfColumns = 11, int halfRows = 7)
    {
        var backdrop = engine.CreateObject("Backdrop");
        uint h = 2166136261;
        for (int x = -halfColumns; x < halfColumns; x++)
            for (int y = -halfRows; y < halfRows; y++)
            {
                h = (h ^ (uint)(x * 73856093 ^ y * 19349663)) * 16777619;
                int variant = (h >> 7) % 10 < 7 ? 0 : (int)((h >> 11) % (uint)art.FloorTiles.Count);
                var tile = backdrop.CreateChild("Tile", new Vector3(x + 0.5f, y + 0.5f, 0));
                var sr = tile.AddComponent<SpriteRenderer>();
                sr.sprite = art.FloorTiles[variant];
                sr.isFloor = true;
            }
        var heroes = new[] { art.KnightSkin, art.WizardSkin, art.ElfSkin, art.PhantomSkin };
        for (int i = 0; i < heroes.Length; i++)
        {
            var hero = backdrop.CreateChild("Hero" + i, new Vector3(-8.9f + i * 1.35f, -3.9f, 0));
            hero.AddComponent<SpriteRenderer>();
            var anim = hero.AddComponent<Animator>();
            anim.runtimeAnimatorController = heroes[i];
            anim.Play(GameArt.IdleState);
            hero.transform.localScale = new Vector3(1.4f, 1.4f, 1);
        }
        // Every kind of slime a run brings, each at its size in the arena.
        foreach (var (x, y, skin, scale) in new[] { (5.0f, -4.0f, art.QuickSlimeSkin, 1f), (6.1f, -3.8f, art.EnemySkin, 1.4f),
            (7.3f, -4.1f, art.WaveSlimeSkin, 1.4f), (8.7f, -3.4f, art.BigSlimeSkin, 2.1f) })
        {
            var enemy = backdrop.CreateChild("Slime", new Vector3(x, y, 0));
            var sr = enemy.AddComponent<SpriteRenderer>();
            sr.flipX = true;
            var anim = enemy.AddComponent<Animator>();
            anim.runtimeAnimatorController = skin;
            anim.Play(GameArt.EnemyWalkState);
            enemy.transform.localScale = new Vector3(scale, scale, 1);
        }
        return backdrop;
    }
}
