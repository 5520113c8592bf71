using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Core;

namespace Whirlblade.Game.Enemies;

/// <summary>
/// The enemies' per-frame step. The engine hands the crowd the update order from an enemy on, and the
/// crowd takes the stretch of enemies and the components between them that it can deal with (their
/// animators, their slow effects' particle systems, anything off): in a crowd that is nearly every
/// enemy of the frame in one call, and each component is looked at once, at its own turn.
/// <para>
/// Quiet enemies (alive, not touching the player) only walk at the player and face it. Those steps go
/// through arrays: places, targets, distances and step lengths are gathered at each enemy's turn, the
/// moves are worked out in one loop over the arrays, and written back to the transforms and sprites
/// after it. An enemy that touches the player or has died is stepped on its own, at its own turn.
/// </para>
/// <para>
/// Why the quiet steps may run ahead of the covered components between them, with the same outcome
/// to the bit: a quiet step reads the player (life, place), the frame's time step and its own enemy,
/// and writes only its own root transform's place and its own sprite's facing; it draws nothing from
/// the random source, creates, destroys and switches nothing. What runs ahead of it in a batch is
/// only what <see cref="KeepsToItself"/> lets through: an <see cref="Animator"/> (reads the time step
/// and its own state, writes its state and its own sprite's picture) and a particle system that only
/// ages the particles it has (neither emits, which reads its place and draws random numbers, nor
/// destroys its object). The two sides share nothing, so their order between one another does not
/// matter. Everything else keeps its place exactly: a batch is run out before a stepped-alone enemy
/// (contact damage may kill the player, a death pays out, spawns and draws random numbers) and before
/// any other component, and enemies after them are sorted into quiet or not only at their own turn,
/// so they see what those did, as they would one by one. A test compares the two orders.
/// </para>
/// </summary>
public sealed class EnemyCrowd : UpdateGroup
{
    /// <summary>The crowd of the game in <paramref name="engine"/>.</summary>
    public static EnemyCrowd Of(GameEngine engine) => GameWorld.Of(engine).enemyCrowd;

    /// <summary>Off: every enemy and every component between them is updated at its own turn, one by one (the order batches must match).</summary>
    internal bool batched = true;

    /// <summary>Quiet steps run through the arrays so far.</summary>
    internal long batchedSteps;

    // Quiet steps are run out every this many: the arrays stay small, and the enemies gathered are
    // still in the processor's caches when their moves are written back.
    private const int BatchSize = 64;
    private readonly Enemy[] quiet = new Enemy[BatchSize];
    private readonly Vector2[] here = new Vector2[BatchSize], to = new Vector2[BatchSize], next = new Vector2[BatchSize];
    private readonly float[] distance = new float[BatchSize], step = new float[BatchSize];
    private int quietCount;
    private Component[] passed = new Component[256];
    private int passedCount;

    protected override void UpdateRun(ReadOnlySpan<Component> members) => UpdateStretch(members);

    /// <summary>
    /// Goes on over enemies, animators, particle systems and whatever is off at its turn; stops before
    /// anything else, with every step it took in hand done.
    /// </summary>
    protected override int UpdateStretch(ReadOnlySpan<Component> rest)
    {
        var target = default(PlayerTarget);
        int i = 0;
        for (; i < rest.Length; i++)
        {
            var c = rest[i];
            if (!c.ReceivesUpdates) continue; // the engine would skip it here too
            if (c is Enemy enemy)
            {
                if (batched && TakeQuiet(enemy, ref target))
                {
                    if (quietCount == BatchSize) RunBatch();
                    continue;
                }
                RunBatch();
                enemy.Step(ref target);
            }
            else if (c is not (Animator or ParticleSystem)) break;
            else if (batched && KeepsToItself(c)) Pass(c);
            else
            {
                RunBatch();
                UpdateInPlace(c);
                target.Forget();
            }
        }
        RunBatch();
        return i;
    }

    /// <summary>Whether <paramref name="c"/>'s update shares nothing with a quiet enemy's step (see the class notes).</summary>
    internal static bool KeepsToItself(Component c) => c switch
    {
        Animator => true,
        ParticleSystem ps => !ps.destroyWhenFinished && !(ps.isPlaying && ps.emissionEnabled && ps.emissionRate > 0),
        _ => false,
    };

    // Takes the enemy's step into the batch if it is quiet; false leaves the step to the caller, at once.
    private bool TakeQuiet(Enemy enemy, ref PlayerTarget target)
    {
        target.Look(enemy);
        if (enemy.curHealth <= 0) return false;
        if (!target.alive) return true; // with the player gone a living enemy's step does nothing
        var t = enemy.transform;
        if (t.parent is not null) return false; // the facing reads the place back, exact only at the root
        var p = t.localPosition;
        var h = new Vector2(p.X, p.Y);
        float d = Vector2.Distance(h, target.at);
        if (d < Enemy.ContactRange) return false;
        int k = quietCount;
        quiet[k] = enemy;
        here[k] = h;
        to[k] = target.at;
        distance[k] = d;
        step[k] = enemy.speed * target.deltaTime;
        quietCount = k + 1;
        return true;
    }

    private void Pass(Component c)
    {
        if (passedCount == passed.Length) Array.Resize(ref passed, passed.Length * 2);
        passed[passedCount++] = c;
    }

    // The gathered quiet steps, then the components passed over with them, in their order.
    private void RunBatch()
    {
        int n = quietCount;
        batchedSteps += n;
        var h = here.AsSpan(0, n);
        var goal = to.AsSpan(0, n);
        var d = distance.AsSpan(0, n);
        var s = step.AsSpan(0, n);
        var moved = next.AsSpan(0, n);
        // The same arithmetic as Enemy.Step, so the places come out the same to the bit.
        for (int k = 0; k < moved.Length; k++)
            moved[k] = h[k] == goal[k] || (s[k] >= 0 && d[k] <= s[k]) ? goal[k] : h[k] + (goal[k] - h[k]) / d[k] * s[k];
        for (int k = 0; k < n; k++)
        {
            var enemy = quiet[k];
            var m = moved[k];
            enemy.transform.position = new Vector3(m.X, m.Y, 0);
            if (enemy.sr != null) enemy.sr.flipX = m.X > goal[k].X;
            quiet[k] = null!;
        }
        quietCount = 0;
        for (int k = 0; k < passedCount; k++)
        {
            UpdateInPlace(passed[k]);
            passed[k] = null!;
        }
        passedCount = 0;
    }
}

/// <summary>What an enemy's step reads of its player and of the frame, kept across the enemies of one stretch.</summary>
internal struct PlayerTarget
{
    private Player? script;
    private GameObject? player;
    private bool known;
    public bool alive;
    public Vector2 at;
    public float deltaTime;

    /// <summary>Makes the values current for <paramref name="enemy"/>'s player.</summary>
    public void Look(Enemy enemy)
    {
        if (known && ReferenceEquals(script, enemy.playerScript) && ReferenceEquals(player, enemy.Player)) return;
        script = enemy.playerScript;
        player = enemy.Player;
        alive = script != null && !script.isDead;
        var p = alive ? player!.transform.position : default;
        at = new Vector2(p.X, p.Y);
        deltaTime = enemy.Time.deltaTime;
        known = true;
    }

    /// <summary>Something happened that may have moved or killed the player or changed time: read them again.</summary>
    public void Forget() => known = false;
}
