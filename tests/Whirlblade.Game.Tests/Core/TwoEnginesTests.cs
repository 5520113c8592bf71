/*
 * Runs complete sessions side by side and compares their final snapshots with those of the same
 * seeds run alone. Any class-wide value leaking from one engine to another would alter a score, a
 * position or some other part of the snapshot text. A session is fixed by its seed, which sets the
 * engine's random numbers, the input script and the starting gold, so equal seeds must give equal
 * text. The last test checks the boundary directly, through Engine.Enter and a thread that has
 * entered no engine.
 */
using Whirlblade.Engine;
using Whirlblade.Game.Core;
using Whirlblade.Game.Economy;
using Whirlblade.Game.Tests.Replays;

namespace Whirlblade.Game.Tests.Core;

/// <summary>
/// Two games in one process never see each other: each engine's class-wide values live in its own
/// world, so two sessions stepped in turn, or on two threads, end exactly as each ends alone.
/// </summary>
public sealed class TwoEnginesTests
{
    /// <summary>
    /// 45 seconds at 60 frames a second, 2700 frames; the input script is generated for the same 45
    /// seconds.
    /// </summary>
    private const int Frames = 60 * 45;

    /// <summary>A session with its own seed and script: wandering, deaths, the shop and continues.</summary>
    private sealed class Session : IDisposable
    {
        public readonly GameEngine Engine;

        public Session(ulong seed)
        {
            var script = InputScript.Parse(ReplayFixture.WanderingScript(seed, Frames / 60f));
            Engine = new GameEngine(new EngineOptions { Seed = seed, InputSource = script, RecordSounds = false });
            GameSetup.Install(Engine);
            // Gold differs with the seed as well: seed 3 starts with 43 and seed 8 with 48.
            Engine.Prefs.SetInt(PrefKeys.GoldAmount, 40 + (int)seed);
            Engine.Scenes.LoadSceneImmediately("BASEGAME");
        }

        public void Step() => Engine.RunFrame(1f / 60f);

        public string Snapshot() => Whirlblade.Engine.Snapshot.Write(Engine);

        public void Dispose() => Engine.Dispose();
    }

    private static string Alone(ulong seed)
    {
        using var s = new Session(seed);
        for (int i = 0; i < Frames; i++) s.Step();
        return s.Snapshot();
    }

    [Fact]
    public void Two_sessions_stepped_frame_by_frame_in_turn_each_end_as_they_end_alone()
    {
        string aloneA = Alone(3), aloneB = Alone(8);
        // The two baselines must differ, or sessions that had mixed their values could still match
        // them.
        Assert.NotEqual(aloneA, aloneB);
        Assert.Contains("games service: score", aloneA); // the script's deaths are in the picture

        using var a = new Session(3);
        using var b = new Session(8);
        for (int i = 0; i < Frames; i++)
        {
            a.Step();
            b.Step();
        }

        Assert.Equal(aloneA, a.Snapshot());
        Assert.Equal(aloneB, b.Snapshot());
    }

    [Fact]
    public void Two_sessions_on_two_threads_each_end_as_they_end_alone()
    {
        string aloneA = Alone(5), aloneB = Alone(11);
        // Each thread writes only its own slot, and the slots are read after both joins, so no
        // lock is needed.
        var together = new string[2];
        var threads = new[] { 5ul, 11ul }.Select((seed, i) => new Thread(() => together[i] = Alone(seed))).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        Assert.Equal(aloneA, together[0]);
        Assert.Equal(aloneB, together[1]);
    }

    [Fact]
    public void A_component_outside_every_engine_is_told_so_and_a_new_engine_starts_clean()
    {
        // Leaves non-default values behind in one engine. The entered scope is disposed before the
        // session, as using declarations unwind in reverse order.
        using (var first = new Session(3))
        {
            using var entered = first.Engine.Enter();
            ScoreManager.Score = 17;
            Player.isPaused = true;
        }

        // A fresh thread has entered no engine. The exception is recorded inside it, because one
        // escaping from a thread would end the test process.
        Exception? outside = null;
        var thread = new Thread(() => outside = Record.Exception(() => ScoreManager.Score));
        thread.Start();
        thread.Join();
        Assert.IsType<InvalidOperationException>(outside);

        using var second = new Session(3);
        using (second.Engine.Enter())
        {
            Assert.Equal(0, ScoreManager.Score);
            Assert.False(Player.isPaused);
        }
    }
}
