using System.Diagnostics;
using System.Globalization;
using Whirlblade.Engine;
using Whirlblade.Game;
using Whirlblade.Game.Autopilot;
using Whirlblade.Game.Core;
using Whirlblade.Game.Economy;
using Whirlblade.Game.Enemies;
using Whirlblade.Game.Scenes;

namespace Whirlblade.Bench;

/// <summary>
/// The balance report: seeded runs of the play scene per loadout, played by the autopilot at one of
/// its levels (and by a player who stands still, the floor), each to its death or to
/// <see cref="MaxSeconds"/>; the free loadout is also played at the other levels. Each run plays in an
/// engine of its own, so the workers are threads of this process, each taking the next run until none
/// is left.
/// </summary>
public static class Balance
{
    /// <summary>Game seconds after which a run is stopped and counted as lasting this long.</summary>
    public const float MaxSeconds = 600f;
    private const float FrameSeconds = 1f / 60f;

    /// <summary>The loadout every player starts with: played at every level.</summary>
    public const string FreeLoadout = "knight-sword";
    /// <summary>The <c>--skill</c> that plays every loadout at every level.</summary>
    public const string AllLevels = "all";

    /// <summary>One way to start a run: what the store holds, and whether anyone plays.</summary>
    public sealed record Loadout(string Name, bool Standing, int Price, params (string key, int value)[] Store);

    /// <summary>
    /// Standing, the free loadout, then from the catalog: each character that is bought with the sword, the
    /// Knight with each weapon that is bought, and the Knight with each one-run item that changes how a run
    /// plays (double score only doubles the score of the same runs). Named as replays name a loadout.
    /// </summary>
    public static readonly Loadout[] Loadouts = new[] { new Loadout("standing", true, 0), new Loadout(FreeLoadout, false, 0) }
        .Concat(Catalog.Characters.Where(c => c.Goods.PurchasedKey != null).Select(c => new Loadout(
            $"{c.Goods.Slug}-{Catalog.Sword.Goods!.Slug}", false, c.Goods.Price,
            (c.Goods.PurchasedKey!, 1), (PrefKeys.IsKnightActive, 0), (c.Goods.ActiveKey, 1))))
        .Concat(Catalog.WeaponGoods.Where(g => g.PurchasedKey != null).Select(g => new Loadout(
            $"{Catalog.Knight.Goods.Slug}-{g.Slug}", false, g.Price, (g.PurchasedKey!, 1), (g.ActiveKey, 1))))
        .Concat(Catalog.Items.Where(i => i != Catalog.DoubleScore).Select(i => new Loadout(
            $"{Catalog.Knight.Goods.Slug}-{i.Slug}", false, i.Price, (i.ActiveKey, 1))))
        .ToArray();

    /// <summary>One set of runs of a report: a loadout and the level of the autopilot that plays it (none for standing).</summary>
    public sealed record Entry(AutopilotSkill? Skill, Loadout Loadout)
    {
        public string SkillName => Skill?.Name ?? "none";
    }

    /// <summary>
    /// What a report at <paramref name="skill"/> (a level's name or <see cref="AllLevels"/>) plays:
    /// standing once, every other loadout at the level (at every level for all), and the free loadout
    /// at the other levels too; only <paramref name="only"/> when it names a loadout. Null: no such level.
    /// </summary>
    public static List<Entry>? Plan(string skill, string? only)
    {
        var level = AutopilotSkill.Find(skill);
        if (level is null && skill != AllLevels) return null;
        var plan = new List<Entry>();
        foreach (var l in AutopilotSkill.Levels)
            foreach (var loadout in Loadouts)
            {
                bool played = loadout.Standing ? l == AutopilotSkill.Levels[0] : level is null || l == level || loadout.Name == FreeLoadout;
                if (played && (only is null || loadout.Name == only)) plan.Add(new Entry(loadout.Standing ? null : l, loadout));
            }
        // The report's own level first, then the free loadout at the others.
        return level is null ? plan : plan.OrderBy(e => e.Skill is null || e.Skill == level ? 0 : 1).ToList();
    }

    /// <summary>What one run came to. Kill and spawn times are game seconds.</summary>
    public sealed record RunResult(string Skill, string Loadout, int Index, float Survival, int Score, int Kills, int Gold, int Waves, bool Capped,
        List<float> KillTimes, List<float> SpawnTimes);

    // ------------------------------------------------------------------ one run

    /// <summary>Plays one run headless in this process, with a store in memory, the autopilot at <paramref name="skill"/> (standing: nobody).</summary>
    public static RunResult Play(Loadout loadout, int index, ulong seed, AutopilotSkill skill)
    {
        using var engine = new GameEngine(new EngineOptions { Seed = seed, RecordSounds = false });
        using var entered = engine.Enter(); // the class-wide values read between frames are this run's
        GameSetup.Install(engine);
        engine.Prefs.SetInt(PrefKeys.FIRSTTIMEOPENING, 0);
        engine.Prefs.SetInt(PrefKeys.IsKnightActive, 1);
        foreach (var (key, value) in loadout.Store) engine.Prefs.SetInt(key, value);
        if (!loadout.Standing) engine.InputSource = new Game.Autopilot.Autopilot(engine, skill) { PlayAgain = false };
        engine.Scenes.LoadSceneImmediately(BaseGameScene.Name);

        var kills = new List<float>();
        var spawns = new List<float>();
        float survival = -1;
        int lastScore = ScoreManager.Score, lastAlive = 0;
        int maxFrames = (int)(MaxSeconds / FrameSeconds) + 120;
        for (int frame = 0; frame < maxFrames; frame++)
        {
            engine.RunFrame(FrameSeconds);
            float t = engine.Time.time;
            int score = ScoreManager.Score;
            int newKills = score - lastScore;
            for (int k = 0; k < newKills; k++) kills.Add(t);
            lastScore = score;
            int alive = GameController.Instance != null ? GameController.Instance.activeEnemies.Count : 0;
            for (int k = 0; k < alive - lastAlive + newKills; k++) spawns.Add(t);
            lastAlive = alive;
            var player = Player.Instance;
            if (survival < 0 && player != null && player.curHealth <= 0) survival = t;
            if (RunWatch.PlayerHasDied || (survival < 0 && t >= MaxSeconds)) break;
        }
        bool capped = survival < 0;
        if (capped) survival = MathF.Min(engine.Time.time, MaxSeconds);
        var waves = engine.AllObjects.Select(o => o.GetComponent<Game.Ui.WaveCallout>()).FirstOrDefault(w => w != null);
        return new RunResult(loadout.Standing ? "none" : skill.Name, loadout.Name, index, survival, ScoreManager.Score, kills.Count, GoldScript.goldThisRun,
            waves?.Wave ?? 0, capped, kills, spawns);
    }

    /// <summary>Seed of run <paramref name="index"/>: the same for every loadout, so they meet the same arenas.</summary>
    public static ulong RunSeed(ulong seed, int index) => seed * 1_000_003UL + (ulong)index;

    // ------------------------------------------------------------------ the report

    public static int Run(int runs, ulong seed, int workers, string outDir, string skill, string? only)
    {
        var plan = Plan(skill, only) ?? throw new ArgumentException($"no level '{skill}'");
        Directory.CreateDirectory(outDir);
        var clock = Stopwatch.StartNew();
        var jobs = plan.SelectMany(e => Enumerable.Range(0, runs).Select(i => (e, i))).ToArray();
        var results = new List<RunResult>();
        var failures = new List<string>();
        int taken = -1;
        void Work()
        {
            for (int j; (j = Interlocked.Increment(ref taken)) < jobs.Length;)
            {
                try
                {
                    var (entry, index) = jobs[j];
                    var r = Play(entry.Loadout, index, RunSeed(seed, index), entry.Skill ?? AutopilotSkill.Expert);
                    lock (results) results.Add(r);
                }
                catch (Exception e)
                {
                    lock (failures) failures.Add($"{jobs[j].e.SkillName} {jobs[j].e.Loadout.Name} run {jobs[j].i}: {e}");
                }
            }
        }
        // Each worker plays whole games: give it the main thread's stack size.
        var threads = Enumerable.Range(0, workers).Select(_ => new Thread(Work, 8 * 1024 * 1024)).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        foreach (var f in failures) Console.Error.WriteLine("balance: " + f);
        if (failures.Count > 0) return 1;

        var byEntry = plan
            .Select(e => (e, rs: results.Where(r => r.Skill == e.SkillName && r.Loadout == e.Loadout.Name).OrderBy(r => r.Index).ToList())).ToList();
        if (byEntry.Any(x => x.rs.Count != runs))
        {
            Console.Error.WriteLine("balance: runs are missing");
            return 1;
        }
        foreach (var (e, rs) in byEntry)
        {
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bench balance skill={e.SkillName} loadout={e.Loadout.Name} runs={rs.Count} " +
                $"survival_median_s={Median(rs.Select(r => r.Survival)):0.0} survival_p90_s={Percentile(rs.Select(r => r.Survival), 0.9):0.0} " +
                $"score_median={Median(rs.Select(r => (float)r.Score)):0.#} kills_median={Median(rs.Select(r => (float)r.Kills)):0.#} " +
                $"gold_median={Median(rs.Select(r => (float)r.Gold)):0.#} gold_p90={Percentile(rs.Select(r => (float)r.Gold), 0.9):0.#}"));
        }
        foreach (var (e, rs) in byEntry.Where(x => x.e.Loadout.Name == FreeLoadout))
        {
            int price = FirstPurchasePrice;
            var needed = RunsToGather(rs.Select(r => r.Gold).ToList(), price);
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bench balance-gold skill={e.SkillName} loadout={e.Loadout.Name} first_purchase_g={price} " +
                $"first_purchase_runs_median={Median(needed.Select(n => (float)n)):0.#} " +
                $"first_purchase_runs_p90={Percentile(needed.Select(n => (float)n), 0.9):0.#} " +
                $"waves_median={Median(rs.Select(r => (float)r.Waves)):0.#} waves_p90={Percentile(rs.Select(r => (float)r.Waves), 0.9):0.#} " +
                $"how=\"runs of the free loadout, one after another from each run of the report, until their gold together pays for the cheapest " +
                $"lasting good (the Wizard or the throwing daggers)\""));
        }
        foreach (var (e, rs) in byEntry.Where(x => x.e.Loadout.Name == FreeLoadout))
            Console.Out.WriteLine("bench balance-arc skill=" + e.SkillName + " loadout=" + e.Loadout.Name + " " + Arc(rs) +
                " how=\"per minute of play, over the runs still alive at that minute's end: enemies that came in and score made\"");
        int capped = results.Count(r => r.Capped);
        string chart = Path.Combine(outDir, "balance.png");
        var chartLevel = AutopilotSkill.Find(skill) ?? AutopilotSkill.Default;
        BalanceChart.Write(chart, chartLevel.Name, byEntry.Where(x => x.e.Skill is null || x.e.Skill == chartLevel || x.e.Loadout.Name == FreeLoadout)
            .Select(x => new BalanceChart.Curve(x.e.Loadout.Name, x.e.Skill?.Name, x.rs.Select(r => r.Survival).ToList())).ToList(), MaxSeconds);
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench balance-done skill={skill} runs={results.Count} capped_at_{MaxSeconds:0}s={capped} workers={workers} " +
            $"wall_s={clock.Elapsed.TotalSeconds:0.0} chart={chart} how=\"seeded runs (seed {seed}, run i uses the same seed for every loadout and level), " +
            $"headless, autopilot input at the level named (standing: none), a run ends at the player's death\""));
        return 0;
    }

    /// <summary>Price of the cheapest good that lasts (a character or a weapon), the first a new player saves for.</summary>
    public static int FirstPurchasePrice => Catalog.LastingGoods[0].Price;

    /// <summary>
    /// For each run i: how many runs from i on (i, i + 1, ..., wrapping round) it takes until their gold
    /// adds up to <paramref name="price"/>; a list whose gold never gets there counts its length plus one.
    /// </summary>
    public static List<int> RunsToGather(IReadOnlyList<int> gold, int price)
    {
        var needed = new List<int>(gold.Count);
        for (int start = 0; start < gold.Count; start++)
        {
            int sum = 0, n = 0;
            while (sum < price && n < gold.Count) sum += gold[(start + n++) % gold.Count];
            needed.Add(sum >= price ? n : gold.Count + 1);
        }
        return needed;
    }

    /// <summary>Enemies per minute and score per minute for minutes 1, 2, ... while at least a tenth of the runs live through them.</summary>
    private static string Arc(List<RunResult> rs)
    {
        var parts = new List<string>();
        for (int m = 0; m < (int)(MaxSeconds / 60); m++)
        {
            var alive = rs.Where(r => r.Survival >= (m + 1) * 60f).ToList();
            if (alive.Count < Math.Max(1, rs.Count / 10)) break;
            double enemies = alive.Average(r => r.SpawnTimes.Count(t => t >= m * 60f && t < (m + 1) * 60f));
            double score = alive.Average(r => r.KillTimes.Count(t => t >= m * 60f && t < (m + 1) * 60f));
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"m{m + 1}={enemies:0}/{score:0}"));
        }
        return "enemies/score=" + string.Join(',', parts);
    }

    public static float Median(IEnumerable<float> xs) => Percentile(xs, 0.5);

    /// <summary>The value below which the fraction <paramref name="q"/> of the values lie (linear between neighbours).</summary>
    public static float Percentile(IEnumerable<float> xs, double q)
    {
        var s = xs.OrderBy(x => x).ToArray();
        if (s.Length == 0) return 0;
        double pos = q * (s.Length - 1);
        int lo = (int)Math.Floor(pos), hi = Math.Min(lo + 1, s.Length - 1);
        return (float)(s[lo] + (s[hi] - s[lo]) * (pos - lo));
    }
}
