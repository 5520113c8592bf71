using Whirlblade.Engine;

namespace Whirlblade.Game.Art;

public sealed partial class GameArt
{
    public const string EnemyWalkState = "EnemyWalk";

    /// <summary>The chaser: a red horned slime, facing right like the characters.</summary>
    public AnimationSet EnemySkin { get; private set; } = null!;
    /// <summary>The wave slime: the chaser's shape in lilac, so a wave reads apart from the steady stream.</summary>
    public AnimationSet WaveSlimeSkin { get; private set; } = null!;
    /// <summary>The quick slime (drawn small by its template): leaf green.</summary>
    public AnimationSet QuickSlimeSkin { get; private set; } = null!;
    /// <summary>The big slime (drawn large by its template): deep blue.</summary>
    public AnimationSet BigSlimeSkin { get; private set; } = null!;
    public Sprite EnemyDeathParticle { get; private set; } = null!;
    public Sprite EnemyDeathParticleSmall { get; private set; } = null!;
    public Sprite SlowParticle { get; private set; } = null!;

    // The score popup is text only, so it has no sprite.

    private static readonly string[] Slime =
    {
        "................",
        "................",
        "....ko....ok....",
        "....koo..ook....",
        "....kkRRRRkk....",
        "...kRRRRRRRRk...",
        "..kRRwRRRRRRRk..",
        "..kRRRRRwwRwwRk.",
        ".kRRRRRRwkRwkRRk",
        ".kRRRRRRRRRRRRRk",
        ".kRRRRRRRkkkRRRk",
        ".krRRRRRRRRRRRrk",
        ".krrRRRRRRRRRrrk",
        "..krrrrrrrrrrrk.",
        "...kkkkkkkkkkk..",
        "................",
    };

    private void BuildEnemy()
    {
        // Squash (the top sinks into the body) then a small hop.
        var squash = PixelArt.Bob(Slime, 6);
        var hop = PixelArt.ShiftY(Slime, -1);
        EnemySkin = new AnimationSet("Enemy", Animation("Enemy", EnemyWalkState, new[] { Slime, squash, Slime, hop }, 8f));
        WaveSlimeSkin = SlimeSkin("WaveSlime", 8f, "RP", "rp", "oy");
        QuickSlimeSkin = SlimeSkin("QuickSlime", 12f, "Rl", "rG", "oy");
        BigSlimeSkin = SlimeSkin("BigSlime", 5f, "RU", "ru", "oc");
        EnemyDeathParticle = Add("EnemyDeathParticle", new[] { ".rRR..", "rRRRo.", "RRoRRo", "RRRRR.", ".rRRr.", "..rr.." });
        EnemyDeathParticleSmall = Add("EnemyDeathParticleSmall", new[] { ".oR.", "oRRr", "RRrr", ".rr." });
        SlowParticle = Add("SlowParticle", new[] { "...c...", ".c.w.c.", "..cwc..", "cwwwwwc", "..cwc..", ".c.w.c.", "...c..." });
    }

    /// <summary>The chaser's walk in other colours (pairs as for <see cref="PixelArt.Recolor"/>), at its own pace.</summary>
    private AnimationSet SlimeSkin(string name, float fps, params string[] recolor)
    {
        var body = PixelArt.Recolor(Slime, recolor);
        return new AnimationSet(name, Animation(name, EnemyWalkState, new[] { body, PixelArt.Bob(body, 6), body, PixelArt.ShiftY(body, -1) }, fps));
    }
}
