using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Core;
using Whirlblade.Game.Enemies;
using Whirlblade.Game.Scenes;
using Whirlblade.Game.Weapons;

namespace Whirlblade.Game.Autopilot;

/// <summary>What the player's own weapon shows on screen right now.</summary>
public enum ArmedState
{
    /// <summary>No weapon swings or fires.</summary>
    Unarmed,
    /// <summary>A melee weapon swings, untinted.</summary>
    Melee,
    /// <summary>A melee weapon swings, tinted red: it is near its end.</summary>
    MeleeWorn,
    /// <summary>A timed weapon runs; its countdown shows in the corner.</summary>
    Timed,
}

/// <summary>A pickup lying in view: where, which kind (its picture), and since when it has been seen.</summary>
public readonly record struct SeenPickup(Vector2 Position, int Kind, float Age);

/// <summary>An enemy in view: where, and how fast it was seen walking (world units per second; NaN: not yet seen long enough to tell).</summary>
public readonly record struct SeenEnemy(Vector2 Position, float Speed = float.NaN);

/// <summary>
/// A bomb in view and how long it has been rolling (counted since it first came into view). Sighting
/// tells one bomb from another across looks; Judged scales every distance kept from it (1: its true blast);
/// Speed is how fast it was seen rolling (NaN: not yet seen long enough to tell).
/// </summary>
public readonly record struct SeenBomb(Vector2 Position, float Age, int Sighting = 0, float Judged = 1f, float Speed = float.NaN);

/// <summary>
/// One look at the screen: only what a player can see in the camera's view (enemies, bombs, coins,
/// pickups, whole crates, the arena's walls) and what the player's weapon and the HUD show. It never
/// reads durability counts, timers of objects or anything off screen.
/// </summary>
public sealed class AutopilotSight
{
    /// <summary>How far beyond the view's edge a sprite still shows a part of itself, world units.</summary>
    private const float EdgeSlack = 0.4f;

    public Vector2 Player;
    public Vector2 ViewMin, ViewMax;
    /// <summary>Game seconds on the clock when the picture was taken.</summary>
    public float Time;
    /// <summary>
    /// Game seconds the decision on this picture allows for its being behind the game when the stick
    /// set on it acts: 0 for a live look acted on at once; more for a person's decision, whose picture
    /// was carried forward from a moment ago by what could be foreseen and whose stick is held until
    /// the next decision (<see cref="AutopilotSkill.AllowedLagSeconds"/>). The steering keeps that much more room.
    /// </summary>
    public float Lag;
    /// <summary>How much of the lag the decision allows for (<see cref="AutopilotSkill.Foresight"/>; 1 for a live look).</summary>
    public float Foresight = 1f;
    public readonly List<SeenEnemy> Enemies = new();
    public readonly List<SeenBomb> Bombs = new();
    public readonly List<Vector2> Coins = new();
    public readonly List<SeenPickup> Pickups = new();
    public readonly List<Vector2> Crates = new();
    /// <summary>Crates seen so far that should stand whole now: seen whole, or seen broken long enough ago to be back.</summary>
    public readonly List<Vector2> KnownCrates = new();
    public ArmedState Armed;
    /// <summary>The timed weapon's countdown as shown (whole seconds), or 0.</summary>
    public int TimedSecondsShown;
    public bool TimedIsBeam;
    /// <summary>Which timed weapon's icon shows: 0 throwing daggers, 1 shurikens, 2 ice staff, 3 flamethrower.</summary>
    public int TimedSlot;
    /// <summary>Which melee weapon swings (0 dagger, 1 sword, 2 axe, 3 baguette; the sword when several do), or -1.</summary>
    public int MeleeSlot = -1;

    /// <summary>
    /// Per object in view: when it was first seen, and its number among everything seen this run. Keyed by
    /// the object's life: a new copy the engine makes in a destroyed copy's body is a new sighting.
    /// </summary>
    private readonly Dictionary<ObjectHandle<GameObject>, (float at, int sighting)> firstSeen = new(ObjectHandle<GameObject>.ByLife);
    /// <summary>Per moving object in view: where it was at the last look, then, and how fast it was going (keyed by life too).</summary>
    private readonly Dictionary<ObjectHandle<GameObject>, (Vector2 at, float then, float speed)> lastPlace = new(ObjectHandle<GameObject>.ByLife);
    private int sightings;
    private readonly List<ObjectHandle<GameObject>> gone = new();
    private readonly List<Crate> crates = new();
    /// <summary>Per crate once seen: where it stands and since when it has been seen broken (NaN: whole when last seen).</summary>
    private readonly Dictionary<Crate, (Vector2 at, float brokenSince)> crateMemory = new(ReferenceEqualityComparer.Instance);
    private readonly List<ObjectHandle<PickUp>> pickups = new();
    private int sceneLoad = -1;
    private int framesToScan;
    private Camera? camera;

    /// <summary>Looks at the play scene; false when there is no player to steer.</summary>
    public bool Look(GameEngine engine)
    {
        var player = Game.Core.Player.Instance;
        var registry = GameController.Instance;
        if (player == null || registry == null) return false;
        if (sceneLoad != engine.Scenes.LoadCount)
        {
            sceneLoad = engine.Scenes.LoadCount;
            camera = null;
            firstSeen.Clear();
            lastPlace.Clear();
            sightings = 0;
            crates.Clear();
            crateMemory.Clear();
            foreach (var go in engine.AllObjects)
                if (go.GetComponent<Crate>() is { } c) crates.Add(c);
            framesToScan = 0;
        }
        camera ??= FindCamera(engine);
        if (camera == null) return false;
        (ViewMin, ViewMax) = camera.ViewBounds();
        var p = player.transform.position;
        Player = new Vector2(p.X, p.Y);
        float now = engine.Time.time;
        Time = now;
        Lag = 0f;
        Foresight = 1f;

        Enemies.Clear();
        foreach (var e in registry.activeEnemies)
            if (e != null && InView(e, out var at)) Enemies.Add(new SeenEnemy(at, Pace(e, at, now)));
        Coins.Clear();
        foreach (var c in registry.activeCoins)
            if (c != null && InView(c, out var at)) Coins.Add(at);
        Bombs.Clear();
        foreach (var b in registry.activeBombs)
            if (b != null && InView(b, out var at))
            {
                var (since, sighting) = Seen(b, now);
                Bombs.Add(new SeenBomb(at, now - since, sighting, Speed: Pace(b, at, now)));
            }

        // Pickups appear and vanish: a look over the scene ten times a second, as fast as an eye follows.
        if (--framesToScan <= 0)
        {
            framesToScan = 6;
            pickups.Clear();
            foreach (var go in engine.AllObjects)
                if (go.activeInHierarchy && !go.IsTemplate && go.IsAlive && go.GetComponent<PickUp>() is { } pu) pickups.Add(pu);
        }
        Pickups.Clear();
        foreach (var seenPickup in pickups)
            if (seenPickup.Target is { } pu && pu.gameObject.activeInHierarchy && InView(pu.gameObject, out var at))
                Pickups.Add(new SeenPickup(at, pu.weaponNumber, now - Seen(pu.gameObject, now).at));
        Crates.Clear();
        foreach (var c in crates)
        {
            if (c == null || !InView(c.gameObject, out var at)) continue;
            bool whole = c.shatterScript is { isShattered: false };
            if (whole) Crates.Add(at);
            float since = crateMemory.TryGetValue(c, out var known) ? known.brokenSince : float.NaN;
            crateMemory[c] = (at, whole ? float.NaN : float.IsNaN(since) ? now : since);
        }
        KnownCrates.Clear();
        foreach (var (at, brokenSince) in crateMemory.Values)
            if (float.IsNaN(brokenSince) || now - brokenSince > Crate.RestoreDelay) KnownCrates.Add(at);

        ReadWeapon(player);
        Forget();
        return true;
    }

    private static Camera? FindCamera(GameEngine engine)
    {
        var main = engine.FindWithTag("MainCamera");
        return main != null ? main.GetComponent<Camera>() ?? engine.FindObjectOfType<Camera>() : engine.FindObjectOfType<Camera>();
    }

    private bool InView(GameObject go, out Vector2 at)
    {
        var p = go.transform.position;
        at = new Vector2(p.X, p.Y);
        return at.X >= ViewMin.X - EdgeSlack && at.X <= ViewMax.X + EdgeSlack && at.Y >= ViewMin.Y - EdgeSlack && at.Y <= ViewMax.Y + EdgeSlack;
    }

    /// <summary>
    /// How fast <paramref name="go"/>, now at <paramref name="at"/>, moved since the last look (the last
    /// pace when no game time passed; NaN at its first look).
    /// </summary>
    private float Pace(GameObject go, Vector2 at, float now)
    {
        float speed = float.NaN;
        if (lastPlace.TryGetValue(go, out var last))
            speed = now > last.then ? Vector2.Distance(at, last.at) / (now - last.then) : last.speed;
        lastPlace[go] = (at, now, speed);
        return speed;
    }

    private (float at, int sighting) Seen(GameObject go, float now)
    {
        if (!firstSeen.TryGetValue(go, out var seen)) firstSeen[go] = seen = (now, ++sightings);
        return seen;
    }

    /// <summary>Makes this the same picture as <paramref name="other"/>'s last look (what it saw, not how it keeps track).</summary>
    public void CopyFrom(AutopilotSight other)
    {
        Player = other.Player;
        Time = other.Time;
        Lag = other.Lag;
        Foresight = other.Foresight;
        ViewMin = other.ViewMin;
        ViewMax = other.ViewMax;
        Copy(other.Enemies, Enemies);
        Copy(other.Bombs, Bombs);
        Copy(other.Coins, Coins);
        Copy(other.Pickups, Pickups);
        Copy(other.Crates, Crates);
        Copy(other.KnownCrates, KnownCrates);
        Armed = other.Armed;
        TimedSecondsShown = other.TimedSecondsShown;
        TimedIsBeam = other.TimedIsBeam;
        TimedSlot = other.TimedSlot;
        MeleeSlot = other.MeleeSlot;
    }

    private static void Copy<T>(List<T> from, List<T> to)
    {
        to.Clear();
        to.AddRange(from);
    }

    private void Forget()
    {
        Forget(firstSeen);
        Forget(lastPlace);
    }

    private void Forget<T>(Dictionary<ObjectHandle<GameObject>, T> seen)
    {
        if (seen.Count < 64) return;
        gone.Clear();
        foreach (var go in seen.Keys) if (!go.IsLive) gone.Add(go);
        foreach (var go in gone) seen.Remove(go);
    }

    /// <summary>The weapon as it shows: which one swings, whether it is tinted, the HUD's countdown.</summary>
    private void ReadWeapon(Player player)
    {
        Armed = ArmedState.Unarmed;
        TimedSecondsShown = 0;
        TimedIsBeam = false;
        MeleeSlot = -1;
        var manager = player.weaponManager;
        if (manager == null) return;
        for (int slot = 0; slot < manager.weapons.Count; slot++)
        {
            var go = manager.weapons[slot];
            if (go == null || !go.activeInHierarchy) continue;
            var w = go.GetComponent<Weapon>();
            if (w?.shatterScript is { isShattered: true }) continue;
            bool tinted = w?.sprinteRenderer is { } sr && sr.color.g < 0.99f;
            if (Armed != ArmedState.Melee) Armed = tinted ? ArmedState.MeleeWorn : ArmedState.Melee;
            if (MeleeSlot != Catalog.Sword.Slot) MeleeSlot = slot;
        }
        if (Armed != ArmedState.Unarmed) return;
        for (int i = 0; i < manager.rangedWeapons.Count; i++)
        {
            var go = manager.rangedWeapons[i];
            if (go == null || !go.activeInHierarchy) continue;
            var text = go.GetComponent<TimedThrower>()?.timeRemainingText ?? go.GetComponent<BeamWeapon>()?.timeRemainingText;
            if (text == null || string.IsNullOrEmpty(text.text) || !int.TryParse(text.text, System.Globalization.NumberStyles.None,
                System.Globalization.CultureInfo.InvariantCulture, out int shown)) continue;
            Armed = ArmedState.Timed;
            TimedSecondsShown = shown;
            TimedIsBeam = go.GetComponent<BeamWeapon>() != null;
            TimedSlot = i;
        }
    }

    /// <summary>The arena's inner walls (they are in the picture whenever they matter).</summary>
    public static Vector2 ArenaHalf => new(ArenaBuilder.ArenaWidth / 2, ArenaBuilder.ArenaHeight / 2);
}
