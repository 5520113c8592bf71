using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game;
using Whirlblade.Game.Core;
using Whirlblade.Game.Enemies;
using Whirlblade.Game.Scenes;
using Whirlblade.Game.Weapons;

namespace Whirlblade.Bench;

/// <summary>
/// The play scene on the headless host (fixed 1/60 s frames, no window, no sound), past its first start,
/// with a player that walks in a slow circle. Optionally the player cannot be hurt, its melee weapons
/// never wear out (so the crowd keeps dying), and the crowd of enemies is kept at a given size: the
/// replacements for the enemies killed in a frame are copied from the scene's own enemy template at
/// the start of the next <see cref="Frame"/>, inside whatever times it.
/// </summary>
/// <remarks>
/// With <c>steadyArrivals</c> the player stands in the middle of the arena, replacements start at its
/// walls in any direction and the first crowd is spread evenly along the way in: they walk in (by the
/// game's own rule) and reach the whirling blade one after another, so
/// kills come in every frame rather than in bursts. Anywhere else the crowd gathers into one point on
/// the player and one sweep clears a pile of it, which leaves most frames without a kill. The blade
/// hits only in physics steps (50 a second: one frame in six at 60 frames a second has none), so an
/// enemy that gets past it to <see cref="KillRingRadius"/> is dealt its death through the enemy's own
/// <c>DealDamage</c> in the frame it arrives: a kill the game's own death steps carry out as any other.
/// </remarks>
public sealed class PlayScene : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    public GameEngine Engine { get; }
    private readonly GameObject? enemyTemplate;
    private readonly List<(GameObject body, Enemy enemy)> crowd = new();
    private bool filled;

    /// <summary>World units from the player: an enemy of the steady crowd this close has got past the blade.</summary>
    public const float KillRingRadius = 2.2f;

    /// <summary>Enemies of the steady crowd dealt their death at the kill ring in the last frame (part of <see cref="LastKills"/>).</summary>
    public int LastRingKills { get; private set; }
    private readonly Rng placement = new(99);
    private readonly List<Weapon> weapons = new();

    private readonly bool steadyArrivals;

    public PlayScene(ulong seed = 1, IInputSource? input = null, bool recordSounds = false, IRenderer? renderer = null, IWindow? window = null,
        bool steadyArrivals = false)
    {
        this.steadyArrivals = steadyArrivals;
        var standStill = steadyArrivals ? new NullInputSource() : null;
        Engine = new GameEngine(new EngineOptions
        {
            Seed = seed, InputSource = input ?? (IInputSource?)standStill ?? new CircleWalk(), RecordSounds = recordSounds,
            Renderer = renderer, Window = window,
        });
        Engine.World.MakeCurrent(); // the benchmark reads the game's class-wide values between frames
        GameSetup.Install(Engine);
        Engine.Prefs.SetInt(PrefKeys.FIRSTTIMEOPENING, 0);
        Engine.Scenes.LoadSceneImmediately(BaseGameScene.Name);
        var spawner = Engine.FindObjectOfType<SpawnManager>();
        enemyTemplate = spawner != null ? spawner.Enemy : null;
        foreach (var go in Engine.AllObjects)
            foreach (var c in go.Components)
                if (c is Weapon w) weapons.Add(w);
    }

    public bool HasEnemies => enemyTemplate != null;

    /// <summary>Keeps the player from being hurt, so the run never ends (enemies still test their contact).</summary>
    public bool Invincible { get; set; }

    /// <summary>Enemies kept alive at all times (0: only what the scene spawns itself).</summary>
    public int CrowdSize { get; set; }

    public int LiveEnemies
    {
        get
        {
            using var entered = Engine.Enter();
            return GameController.Instance != null ? GameController.Instance.activeEnemies.Count : 0;
        }
    }

    /// <summary>Enemies of the kept crowd that died in the last frame (counted by <see cref="Prepare"/>).</summary>
    public int LastKills { get; private set; }

    /// <summary>
    /// Work done between two timed frames (call it before each <see cref="Frame"/>): the player stays
    /// unhurt and its melee weapons whole (a few field writes); the kept crowd's dead are counted and
    /// let go, and the steady crowd's enemies past the blade are dealt their death, which the next
    /// frame carries out. Nothing is spawned here.
    /// </summary>
    public void Prepare()
    {
        using var entered = Engine.Enter(); // the game's class-wide names read this engine's world
        if (Invincible && Game.Core.Player.Instance != null)
        {
            Game.Core.Player.Instance.isInvincible = true;
            Game.Core.Player.Instance.invincibleTimer = 1f;
            foreach (var w in weapons) w.durability = Math.Max(w.durability, 1000);
        }
        if (CrowdSize <= 0) return;
        int before = crowd.Count;
        crowd.RemoveAll(static e => e.body == null);
        LastKills = before - crowd.Count;
        if (steadyArrivals && Game.Core.Player.Instance != null)
        {
            var p = Game.Core.Player.Instance.transform.position;
            DealRingKills(new Vector2(p.X, p.Y));
        }
    }

    /// <summary>Copies replacements for the enemies of the kept crowd that died (part of the frame's work).</summary>
    private void TopUp()
    {
        using var entered = Engine.Enter();
        if (CrowdSize <= 0 || enemyTemplate == null) return;
        var centre = Game.Core.Player.Instance != null ? Game.Core.Player.Instance.transform.position : Vector3.Zero;
        bool first = !filled;
        filled = true;
        while (crowd.Count < CrowdSize)
        {
            var body = Engine.Instantiate(enemyTemplate, steadyArrivals ? OnItsWayIn(centre, first) : AnywhereButOnThePlayer(centre), 0f);
            crowd.Add((body, body.GetComponent<Enemy>()!));
        }
    }

    private void DealRingKills(Vector2 centre)
    {
        int ring = 0;
        foreach (var (body, enemy) in crowd)
        {
            var p = body.transform.position;
            if (enemy.curHealth > 0 && Vector2.DistanceSquared(new Vector2(p.X, p.Y), centre) < KillRingRadius * KillRingRadius)
            {
                enemy.DealDamage(1);
                ring++;
            }
        }
        LastRingKills = ring;
    }

    /// <summary>Anywhere in the arena (36 x 22 units) but not on top of the player.</summary>
    private Vector3 AnywhereButOnThePlayer(Vector3 centre)
    {
        Vector3 at;
        do at = new Vector3(placement.Range(-17.5f, 17.5f), placement.Range(-10.5f, 10.5f), 0);
        while (Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(centre.X, centre.Y)) < 4f);
        return at;
    }

    /// <summary>
    /// In any direction on the ellipse through the arena's walls (17 x 10 units from the middle), as the
    /// game's own spawners put enemies at its edge; the first crowd (<paramref name="first"/>) at an even
    /// share of the way in from there instead, so that along every direction the crowd is spread evenly
    /// from the first frame on, as it stays: the walk-in times, and with them the arrivals at the
    /// blade, are steady.
    /// </summary>
    private Vector3 OnItsWayIn(Vector3 centre, bool first)
    {
        float angle = placement.Range(0f, MathF.Tau);
        float share = first ? placement.Range(0.1f, 1f) : 1f;
        return new Vector3(centre.X + MathF.Cos(angle) * 17f * share, centre.Y + MathF.Sin(angle) * 10f * share, 0);
    }

    /// <summary>One frame: the kept crowd's replacements, then the engine's frame.</summary>
    public void Frame()
    {
        TopUp();
        Engine.RunFrame(FrameSeconds);
    }

    public void Dispose() => Engine.Dispose();
}

/// <summary>The game pad's stick turning once every eight seconds: the player walks a circle. Allocates nothing.</summary>
public sealed class CircleWalk : IInputSource
{
    public void Poll(InputFrame frame, float unscaledTime)
    {
        frame.Clicks.Clear();
        float a = unscaledTime * MathF.Tau / 8f;
        frame.PadStick = new Vector2(MathF.Cos(a), MathF.Sin(a));
    }
}
