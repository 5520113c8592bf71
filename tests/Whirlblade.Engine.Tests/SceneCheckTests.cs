/*
 * Loads one small scene through SceneCheck.Checked, with a different required reference left empty
 * in each case, and checks that the load fails with a message naming it. Build runs as the scene's
 * builder and skips or spoils the one assignment its leave argument names; an empty string spoils
 * nothing, so that load must succeed. The launcher hangs under the turret, which puts a path in
 * the message.
 */
using Whirlblade.Engine;

namespace Whirlblade.Engine.Tests;

public class SceneCheckTests
{
    private sealed class Launcher : Component
    {
        [Required] public GameObject? shot;
        [Required] public List<Transform> muzzles = new();
        public GameObject? target = null; // found at run time: not checked
    }

    private sealed class Shot : Component
    {
        [Required] public GameObject? hitEffect;
    }

    /// <summary>A launcher whose shot is a template; <paramref name="leave"/> names what the build leaves empty.</summary>
    private static void Build(GameEngine e, string leave)
    {
        var shot = e.CreateTemplate("Shot");
        var s = shot.AddComponent<Shot>();
        if (leave != "hitEffect") s.hitEffect = e.CreateTemplate("Spark");
        var launcher = e.CreateObject("Turret").CreateChild("Launcher").AddComponent<Launcher>();
        if (leave != "shot") launcher.shot = shot;
        if (leave != "muzzles") launcher.muzzles.Add(launcher.transform);
        // The list now holds one good entry and one null, so having entries is not enough to pass.
        if (leave == "absent muzzle") launcher.muzzles.Add(null!);
    }

    [Theory]
    [InlineData("", null)]
    [InlineData("shot", "Launcher.shot on \"Turret/Launcher\"")]
    [InlineData("muzzles", "Launcher.muzzles on \"Turret/Launcher\"")]
    [InlineData("absent muzzle", "Launcher.muzzles on \"Turret/Launcher\"")]
    [InlineData("hitEffect", "Shot.hitEffect on \"Shot\"")] // a template, reached through the launcher
    public void A_scene_that_leaves_a_required_reference_empty_fails_to_load_naming_it(string leave, string? named)
    {
        using var e = new GameEngine(new EngineOptions());
        e.Scenes.Register(0, "Range", SceneCheck.Checked("Range", engine => Build(engine, leave)));
        if (named is null)
        {
            e.Scenes.LoadSceneImmediately("Range");
            Assert.NotNull(e.Find("Launcher"));
            return;
        }
        var error = Assert.Throws<SceneBuildException>(() => e.Scenes.LoadSceneImmediately("Range"));
        // The whole text is compared, so a single gap must be counted once.
        Assert.Equal($"scene \"Range\" left 1 required reference empty: {named}", error.Message);
    }
}
