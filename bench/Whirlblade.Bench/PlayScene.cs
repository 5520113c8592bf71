using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game;
using Whirlblade.Game.Scenes;

namespace Whirlblade.Bench;

/// <summary>
/// The play scene on the headless host (fixed 1/60 s frames, no window, no sound), past its first start,
/// with a player that walks in a slow circle. Optionally the player cannot be hurt, its melee weapons
/// never wear out (so the crowd keeps dying), and the crowd of enemies is kept at a given size: the
/// replacements for the enemies killed in a frame are copied from the scene's own enemy template at
/// the start of the next <see cref="Frame"/>, inside whatever times it.
/// </summary>
public sealed class PlayScene : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    public GameEngine Engine { get; }
    private readonly GameObject? enemyTemplate;
    private readonly List<GameObject> crowd = new();
    private readonly Rng placement = new(99);
    private readonly List<Weapon> weapons = new();

    public PlayScene(ulong seed = 1, IInputSource? input = null, bool recordSounds = false, IRenderer? renderer = null, IWindow? window = null, bool crossArena = false)
    {
        var walk = crossArena ? new ArenaCrossing() : null;
        Engine = new GameEngine(new EngineOptions { Seed = seed, InputSource = input ?? (IInputSource?)walk ?? new CircleWalk(), RecordSounds = recordSounds, Renderer = renderer, Window = window });
        Engine.World.MakeCurrent(); // the benchmark reads the game's class-wide values between frames
        if (walk is not null) walk.Player = () => Game.Player.Instance != null ? Game.Player.Instance.transform.position : Vector3.Zero;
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

    public int LiveEnemies => GameController.Instance != null ? GameController.Instance.activeEnemies.Count : 0;

    /// <summary>Enemies of the kept crowd that died in the last frame.</summary>
    public int LastKills { get; private set; }

    /// <summary>
    /// Work done between two timed frames: the player stays unhurt and its melee weapons whole (a few
    /// field writes). Nothing is spawned here.
    /// </summary>
    public void Prepare()
    {
        if (Invincible && Game.Player.Instance != null)
        {
            Game.Player.Instance.isInvincible = true;
            Game.Player.Instance.invincibleTimer = 1f;
            foreach (var w in weapons) w.durability = Math.Max(w.durability, 1000);
        }
    }

    /// <summary>Copies replacements for the enemies of the kept crowd that died (part of the frame's work).</summary>
    private void TopUp()
    {
        if (CrowdSize <= 0 || enemyTemplate == null) return;
        int before = crowd.Count;
        crowd.RemoveAll(static e => e == null);
        LastKills = before - crowd.Count;
        var centre = Game.Player.Instance != null ? Game.Player.Instance.transform.position : Vector3.Zero;
        while (crowd.Count < CrowdSize)
        {
            // Anywhere in the arena (36 x 22 units) but not on top of the player.
            Vector3 at;
            do at = new Vector3(placement.Range(-17.5f, 17.5f), placement.Range(-10.5f, 10.5f), 0);
            while (Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(centre.X, centre.Y)) < 4f);
            crowd.Add(Engine.Instantiate(enemyTemplate, at, 0f));
        }
    }

    /// <summary>One frame: the kept crowd's replacements, then the engine's frame.</summary>
    public void Frame()
    {
        TopUp();
        Engine.RunFrame(FrameSeconds);
    }

    public void Dispose() => Engine.Dispose();
}

/// <summary>
/// The game pad's stick steering the player from corner to corner of the arena, each leg through its
/// middle, so that a crowd that gathers anywhere meets the blade (a circle walk leaves the crowd
/// bunched inside the circle, out of reach, and the kills dwindle). Allocates nothing.
/// </summary>
public sealed class ArenaCrossing : IInputSource
{
    private static readonly Vector2[] corners = [new(-13, -7), new(13, 7), new(-13, 7), new(13, -7)];
    private int next;
    public Func<Vector3>? Player;

    public void Poll(InputFrame frame, float unscaledTime)
    {
        frame.Clicks.Clear();
        var p3 = Player?.Invoke() ?? Vector3.Zero;
        var to = corners[next] - new Vector2(p3.X, p3.Y);
        if (to.Length() < 1.5f)
        {
            next = (next + 1) % corners.Length;
            to = corners[next] - new Vector2(p3.X, p3.Y);
        }
        frame.PadStick = to.Length() > 0 ? Vector2.Normalize(to) : Vector2.Zero;
    }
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
