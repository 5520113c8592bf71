using Whirlblade.Engine;

namespace Whirlblade.Game.Art;

public sealed partial class GameArt
{
    public const string EnemyWalkState = "EnemyWalk";

    /// <summary>The chaser: a red horned slime, facing right like the characters.</summary>
    public AnimationSet EnemySkin { get; private set; } = null!;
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
        EnemyDeathParticle = Add("EnemyDeathParticle", new[] { ".rRR..", "rRRRo.", "RRoRRo", "RRRRR.", ".rRRr.", "..rr.." });
        EnemyDeathParticleSmall = Add("EnemyDeathParticleSmall", new[] { ".oR.", "oRRr", "RRrr", ".rr." });
        SlowParticle = Add("SlowParticle", new[] { "...c...", ".c.w.c.", "..cwc..", "cwwwwwc", "..cwc..", ".c.w.c.", "...c..." });
    }
}
