/*
 * Checks the two pointers to things out of view and the display of timed weapons. Scene builds a
 * world with only a camera, and Indicated adds an object with a ScreenIndicator, whose Placement
 * is in pixels of a 1280 x 720 reference picture. The tests compare that with the icon in the last
 * drawn frame, which is in window pixels. OffScreenIndicator is checked through its arrow's
 * position and turn in the world, and the weapon test uses the real play scene.
 */
using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Core;
using Whirlblade.Game.Ui;

namespace Whirlblade.Game.Tests.Menus;

public class IndicatorTests
{
    /// <summary>An empty scene: a camera at (0, 0, -10) and the window size asked for.</summary>
    private static GameHarness Scene(int width, int height)
    {
        var h = new GameHarness(scene: null);
        // The window is swapped before the scene loads, so nothing in the scene starts with
        // another size.
        h.Engine.Window = new FixedWindow(width, height);
        h.Engine.Scenes.Register(90, "IndicatorTest", e =>
        {
            var cam = e.CreateObject("Main Camera");
            cam.tag = "MainCamera";
            cam.transform.localPosition = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>();
        });
        h.Engine.Scenes.LoadSceneImmediately("IndicatorTest");
        return h;
    }

    /// <summary>
    /// The indicator's fields are set before the first step, and the two steps let it start and be
    /// drawn, so callers can read both Placement and the last frame at once.
    /// </summary>
    private static ScreenIndicator Indicated(GameHarness h, Vector3 at)
    {
        var go = h.Engine.CreateObject("Target");
        go.transform.position = at;
        go.AddComponent<SpriteRenderer>().sprite = Whirlblade.Game.Art.GameArt.Shared.Bomb;
        var ind = go.AddComponent<ScreenIndicator>();
        ind.icon = Whirlblade.Game.Art.GameArt.Shared.IndicatorArrow.Texture;
        ind.gooey = new GuiStyle();
        h.Step(2);
        return ind;
    }

    [Theory]
    [InlineData(0f, 20f, 0f)]   // straight above: centre column, above the centre
    [InlineData(30f, 0f, 90f)]  // straight right: centre row, right of the centre
    public void Icon_sits_toward_the_object_and_points_at_it(float x, float y, float expectedAngle)
    {
        using var h = Scene(1280, 720);
        var ind = Indicated(h, new Vector3(x, y, 0));
        Assert.False(ind.visible);
        // The direction runs from the camera at z = -10, hence the 10. For (30, 0) the length is
        // √1000 ≈ 31.62 and n.X ≈ 0.949; with a reach of 533.5 the icon sits at x ≈ 640 + 506.1 =
        // 1146.1. Y is subtracted because the screen counts downward and the world upward.
        var d = new Vector3(x, y, 10);
        var n = d / d.Length();
        var (pos, angle) = ind.Placement();
        Assert.Equal(640 + n.X * ind.indRange.X, pos.X, 3);
        Assert.Equal(360 - n.Y * ind.indRange.Y, pos.Y, 3);
        Assert.Equal(expectedAngle, angle, 3);

        // The scene draws no other texture on the screen layer, so the first one is the icon. At
        // this window size one reference pixel is one window pixel, and the drawn position must
        // equal Placement exactly.
        var icon = h.Engine.Rendering.LastFrame.screen.First(s => s.kind == ScreenDrawKind.Texture);
        Assert.Equal((pos.X, pos.Y), (icon.x, icon.y));
        Assert.Equal(expectedAngle, icon.rotation, 3);
        Assert.Equal(ind.scaleRes * ind.iconSize, icon.width);
    }

    /// <summary>
    /// The bars are half of what the picture leaves over. At 1366 x 768 the scale stays 1, giving
    /// (1366 - 1280) / 2 = 43 and (768 - 720) / 2 = 24. At 480 x 270 the picture is 320 x 180, a
    /// quarter of the reference, with bars of 80 and 45.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0f, 0f, 1f)]
    [InlineData(1920, 1080, 0f, 0f, 1.5f)]
    [InlineData(1366, 768, 43f, 24f, 1f)]   // letterboxed: the icon sits on the picture, not in the bars
    [InlineData(480, 270, 80f, 45f, 0.25f)]  // smaller: a picture of whole texels, the icon shrinks with it
    public void Reach_and_size_are_reference_pixels_of_the_picture_whatever_the_window(int w, int hgt, float barX, float barY, float scale)
    {
        using var h = Scene(w, hgt);
        var ind = Indicated(h, new Vector3(30, 0, 0));
        // Reach and scaleRes must be the same in all four cases; the window's size enters only
        // when the icon is drawn, as bar + position × scale.
        Assert.Equal(new Vector2(533.5f, 309f), ind.indRange);
        Assert.Equal(2f, ind.scaleRes);
        var (pos, _) = ind.Placement();
        var icon = h.Engine.Rendering.LastFrame.screen.First(s => s.kind == ScreenDrawKind.Texture);
        Assert.Equal(barX + pos.X * scale, icon.x, 3);
        Assert.Equal(barY + pos.Y * scale, icon.y, 3);
        Assert.Equal(ind.scaleRes * ind.iconSize * scale, icon.width, 3);
    }

    [Fact]
    public void A_window_resized_after_start_keeps_one_ring_and_one_size_on_the_picture()
    {
        using var h = Scene(640, 360);
        var ind = Indicated(h, new Vector3(30, 0, 0));
        // The window changes after the indicator has started, so a size remembered from 640 x 360
        // would show up in the width or the position below.
        h.Engine.Window = new FixedWindow(1280, 720);
        h.Step();
        var icon = h.Engine.Rendering.LastFrame.screen.First(s => s.kind == ScreenDrawKind.Texture);
        Assert.Equal(32f, icon.width, 3); // the same as an icon started at 1280 x 720
        Assert.Equal(640 + ind.indRange.X * (30 / MathF.Sqrt(900 + 100)), icon.x, 2);
    }

    [Fact]
    public void Nothing_is_drawn_while_the_object_is_in_view()
    {
        using var h = Scene(1280, 720);
        var ind = Indicated(h, new Vector3(1, 1, 0));
        Assert.True(ind.visible);
        Assert.DoesNotContain(h.Engine.Rendering.LastFrame.screen, s => s.kind == ScreenDrawKind.Texture);
    }

    [Fact]
    public void Arrow_rests_on_a_bomb_in_view_on_the_border_for_one_beyond_it_and_stays_put_without_one()
    {
        using var h = Scene(1280, 720);
        var arrow = h.Engine.CreateObject("Arrow");
        var sr = arrow.AddComponent<SpriteRenderer>();
        arrow.AddComponent<OffScreenIndicator>().arrowRenderer = sr;
        // The arrow is given no reference to the bomb, and the bomb has no component that marks
        // it: its name is what the arrow finds it by.
        var bomb = h.Engine.CreateObject("Bomb");
        bomb.transform.position = new Vector3(3, 2, 0);
        h.Step(2);
        Assert.Equal(3f, arrow.transform.position.X, 4);
        Assert.Equal(2f, arrow.transform.position.Y, 4);
        Assert.True(sr.enabled);

        bomb.transform.position = new Vector3(40, 3, 0); // the view is 20 wide: its right border is x = 10
        h.Step();
        Assert.Equal(10f, arrow.transform.position.X, 4);
        Assert.Equal(3f, arrow.transform.position.Y, 4);
        // The turn is checked one step later, when the arrow already stands on the border at (10,
        // 3). World rotation counts counter-clockwise from up, so right is -90 here, while the
        // screen icon's angle for right is +90.
        h.Step();
        // From the border toward the bomb: right, a little down (3 - 3 = 0), so a turn of -90.
        Assert.Equal(-90f, arrow.transform.rotation, 3);

        var (pos, rot) = (arrow.transform.position, arrow.transform.rotation);
        // With no bomb left the arrow must be hidden but keep its last position and turn, and not
        // jump elsewhere.
        h.Engine.Destroy(bomb);
        h.Step(3);
        Assert.Equal(pos, arrow.transform.position);
        Assert.Equal(rot, arrow.transform.rotation);
        Assert.False(sr.enabled);
    }

    [Fact]
    public void No_timed_weapon_countdown_or_indicator_shows_without_a_timed_weapon()
    {
        using var h = new GameHarness(); // the tutorial holds the run before the loadout
        h.Step(5);
        Assert.True(h.FindAny("TutorialPopup").activeSelf);
        foreach (var weapon in new[] { "Dagger", "Shuriken", "Staff", "Flamethrower" })
        {
            Assert.Equal("", h.Get<Text>(weapon + "TimeText").text);
            // activeInHierarchy is also false when only a parent is switched off, so either way of
            // hiding the indicator passes.
            Assert.False(h.FindAny(weapon + "UI").activeInHierarchy, weapon + "'s indicator shows");
        }
        // Closing the tutorial lets the run go on, so the second loop checks that the countdowns
        // stay empty in play too, not just while the popup holds the run.
        h.Click(nameof(Player.TutorialPopupMenuDisable));
        h.Step(60);
        foreach (var weapon in new[] { "Dagger", "Shuriken", "Staff", "Flamethrower" })
            Assert.Equal("", h.Get<Text>(weapon + "TimeText").text);
    }
}
