using System.Globalization;
using System.Text;
using Whirlblade.Engine;
using Whirlblade.Game.Replays;

namespace Whirlblade.Game.Tests.Replays;

/// <summary>Sessions that record their runs, for the replay tests.</summary>
internal static class ReplayFixture
{
    /// <summary>
    /// A scripted session input: a player who wanders with keys and the pad stick, and every couple of
    /// seconds walks the death route (popup, death menu, shop and a buy, back, continue); presses on
    /// buttons not shown do nothing, so the same cycle serves a live and a dead player.
    /// </summary>
    public static string WanderingScript(ulong seed, float seconds)
    {
        var rng = new Rng(seed);
        string[] keys = ["W", "A", "S", "D", "Up", "Left"];
        var sb = new StringBuilder();
        void At(float t, string what) => sb.Append(t.ToString("0.###", CultureInfo.InvariantCulture)).Append(' ').AppendLine(what);
        At(0.5f, "click TutorialPopupMenuDisable");
        string? held = null;
        for (float t = 1f; t < seconds; t += 0.25f)
        {
            if (rng.NextFloat() < 0.3f)
            {
                if (held is not null) At(t, "up " + held);
                held = keys[rng.Range(0, keys.Length)];
                At(t, "down " + held);
            }
            if (rng.NextFloat() < 0.05f) At(t, $"pad {rng.Range(-1f, 1f):0.00} {rng.Range(-1f, 1f):0.00}".Replace(',', '.'));
            if ((int)(t * 4) % 12 == 0)
            {
                At(t, "click ShowDeathMenu");
                At(t + 0.05f, "click openShop");
                At(t + 0.1f, "click OpenWeaponShop");
                At(t + 0.12f, "click PurchaseThrowingDaggerWeapon");
                At(t + 0.14f, "click backToShopMenu");
                At(t + 0.15f, "click exitShop");
                At(t + 0.2f, "click Continue");
            }
        }
        return sb.ToString();
    }

    /// <summary>Runs a session of <paramref name="frames"/> frames and returns every run's replay, in order.</summary>
    public static List<FinishedRun> Session(string script, int frames, ulong seed = 1, string? dataDir = null, Action<PreferenceStore>? seedStore = null,
        Func<int, float>? frameSeconds = null)
    {
        var runs = new List<FinishedRun>();
        var engine = new GameEngine(new EngineOptions { DataDirectory = dataDir, Seed = seed, InputSource = InputScript.Parse(script), RecordSounds = false });
        try
        {
            GameSetup.Install(engine);
            seedStore?.Invoke(engine.Prefs);
            var recorder = RunRecorder.Of(engine)!;
            recorder.RunFinished += runs.Add;
            engine.Scenes.LoadSceneImmediately("BASEGAME");
            for (int i = 0; i < frames && !engine.QuitRequested; i++) engine.RunFrame(frameSeconds?.Invoke(i) ?? 1f / 60f);
            recorder.EndSession();
            engine.Shutdown();
        }
        finally
        {
            engine.Dispose();
        }
        return runs;
    }
}
