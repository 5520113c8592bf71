/*
 * Covers two parts of the menus. AttractTests runs the moving screen with its background set to
 * DriftOverArena, samples the camera once a second, and checks its limits, its movement and its
 * repeatability. TitlePageTests opens and closes the options page and watches two texts on the
 * title.
 */
using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Scenes;

namespace Whirlblade.Game.Tests.Menus;

public class AttractTests
{
    /// <summary>
    /// Background must be set in setup: the harness calls it once this engine's world is current
    /// and before the scene loads.
    /// </summary>
    private static GameHarness WithoutDemo() => new(scene: AttractScene.Name, setup: () => AttractScene.Background = AttractScene.DriftOverArena);

    [Fact]
    public void Without_the_demo_the_view_drifts_over_the_arena_floor_and_never_past_it()
    {
        using var h = WithoutDemo();
        var cam = h.Engine.Rendering.MainCamera!;
        var seen = new List<Vector3>();
        for (int s = 0; s < 40; s++)
        {
            h.StepSeconds(1f);
            seen.Add(cam.transform.position);
            var (min, max) = cam.ViewBounds();
            // The view's edges must lie on either side of 0 and within the floor, so the arena's
            // centre stays in view too.
            Assert.InRange(min.X, -AttractScene.FloorHalfColumns, 0);
            Assert.InRange(max.X, 0, AttractScene.FloorHalfColumns);
            Assert.InRange(min.Y, -AttractScene.FloorHalfRows, 0);
            Assert.InRange(max.Y, 0, AttractScene.FloorHalfRows);
        }
        Assert.True(seen.Max(p => p.X) - seen.Min(p => p.X) > 8f, "the view hardly moved");
        // seen[5] was taken after the sixth second, hence 6 for the second game.
        Assert.Equal(seen[5], RunAgain(6));

        // Any key still starts a run from the moving screen.
        h.Input.Tap(Key.Space);
        // RunAgain made its own game's world current; Step switches back to this one before
        // running frames.
        h.Step(3);
        Assert.Equal(BaseGameScene.Name, h.Engine.Scenes.ActiveSceneName);
    }

    // The same seconds show the same picture.
    private static Vector3 RunAgain(int seconds)
    {
        using var h = WithoutDemo();
        for (int s = 0; s < seconds; s++) h.StepSeconds(1f);
        return h.Engine.Rendering.MainCamera!.transform.position;
    }
}

public class TitlePageTests
{
    [Fact]
    public void The_hint_and_tagline_hide_under_a_page_and_return_after_it()
    {
        using var h = new GameHarness(scene: TitleScene.Name, seedStore: GameHarness.NotFirstStart);
        h.Step();
        var hint = h.Get<Text>("NavHint");
        var tagline = h.Get<Text>("Tagline");
        // Both must show here, while the check under the page fails if either one does.
        Assert.True(hint.enabled && tagline.enabled);
        h.Click(nameof(Ui.MainMenu.OptionsMenu));
        h.Step();
        Assert.False(hint.enabled || tagline.enabled);
        h.Click(nameof(Ui.MainMenu.BackToMenu));
        h.Step();
        Assert.True(hint.enabled && tagline.enabled);
    }
}
