using Whirlblade.Engine;
using Whirlblade.Game.Core;
using Whirlblade.Game.Scenes;

namespace Whirlblade.Game.Tests;

/// <summary>
/// Whole runs of the game in which template copies are made in the bodies of destroyed copies: they
/// play exactly as runs where every copy is new, and with the engine's kept-reference check on no live
/// component, input source or world value still holds a plain reference into a body when it becomes a
/// new copy (such a reference would come back to life with the new copy).
/// </summary>
public class ReusedCopiesRunTests
{
    private static GameEngine Run(ulong seed, IInputSource? input, string? scene, int frames, bool reuse = true)
    {
        var engine = new GameEngine(new EngineOptions
        {
            Seed = seed, InputSource = input ?? new NullInputSource(), CheckKeptReferences = reuse, RecordSounds = false, ReuseCopies = reuse,
        });
        engine.World.MakeCurrent();
        GameSetup.Install(engine);
        engine.Prefs.SetInt(PrefKeys.FIRSTTIMEOPENING, 0);
        if (input is null) engine.InputSource = new Autopilot.Autopilot(engine, Autopilot.AutopilotSkill.Default) { PlayAgain = true };
        if (scene is null) engine.Scenes.LoadSceneImmediately(0);
        else engine.Scenes.LoadSceneImmediately(scene);
        for (int i = 0; i < frames; i++) engine.RunFrame(1f / 60f);
        return engine;
    }

    private static InputScript WholeLoop() => InputScript.Parse(File.ReadAllText(Path.Combine(RepoRoot(), ".ci", "whole-loop.script")));

    [Fact]
    public void A_run_with_reused_copies_ends_in_the_same_state_as_one_with_new_copies()
    {
        using var reusing = Run(7, WholeLoop(), null, 10000);
        using var fresh = Run(7, WholeLoop(), null, 10000, reuse: false);
        Assert.True(reusing.BodiesReused > 0, "no copy was made in a reused body");
        Assert.Equal(0, fresh.BodiesReused);
        Assert.Equal(Snapshot.Write(fresh), Snapshot.Write(reusing));
    }

    [Fact]
    public void A_long_standing_run_with_its_deaths_and_shops_keeps_no_plain_reference_into_a_reused_body()
    {
        using var engine = Run(1, WholeLoop(), null, 10000);
        Assert.True(engine.BodiesReused > 0, "no copy was made in a reused body");
        Assert.Empty(engine.KeptReferences);
    }

    [Fact]
    public void Autopilot_runs_keep_no_plain_reference_into_a_reused_body()
    {
        using var engine = Run(3, null, BaseGameScene.Name, 20000);
        Assert.True(engine.BodiesReused > 0, "no copy was made in a reused body");
        Assert.Empty(engine.KeptReferences);
    }

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Whirlblade.slnx"))) return d.FullName;
        throw new InvalidOperationException("no repository above the test's folder");
    }
}
