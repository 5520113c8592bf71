using System.Numerics;
using Whirlblade.Engine;

namespace Whirlblade.Engine.Tests;

public class UiNavigationTests
{
    /// <summary>
    /// A menu column Top / Middle / Gone (not interactable) / Bottom with Side to the right of Middle,
    /// and a HUD canvas (not navigable) with a button of its own.
    /// </summary>
    private sealed class Menu : IDisposable
    {
        public readonly TestWorld World;
        public readonly HandInput Hand = new();
        public readonly List<string> Pressed = new();
        public readonly Dictionary<string, Button> Buttons = new();

        /// <param name="drawing">False: the passes of a re-simulation, which lay the canvases out without recording what they draw.</param>
        public Menu(bool drawing = true)
        {
            World = new TestWorld(e =>
            {
                var hud = e.CreateObject("Hud");
                hud.AddComponent<Canvas>().navigable = false;
                Add(hud, "HudButton", new Vector2(0, -300));
                var menu = e.CreateObject("Menu");
                menu.AddComponent<Canvas>().sortingOrder = 10;
                Add(menu, "Top", new Vector2(0, -150));
                Add(menu, "Middle", new Vector2(0, 0));
                Add(menu, "Gone", new Vector2(0, 75)).interactable = false;
                Add(menu, "Bottom", new Vector2(0, 150));
                Add(menu, "Side", new Vector2(300, 10));
            });
            World.Engine.InputSource = Hand;
            World.Engine.Rendering.Drawing = drawing;
            World.Step();
        }

        private Button Add(GameObject canvas, string name, Vector2 offset)
        {
            var b = canvas.CreateChild(name).AddComponent<Button>();
            b.Place(new Vector2(0.5f, 0.5f), offset, new Vector2(200, 50), new Vector2(0.5f, 0.5f));
            b.onClick.AddListener(() => Pressed.Add(name));
            Buttons[name] = b;
            return b;
        }

        public string? Focused => (World.Engine.Ui.Focused as Button)?.gameObject.name;

        public void Tap(Key k)
        {
            Hand.Tap(k);
            World.Step();
            World.Step(); // the key is up again, so the next tap goes down anew
        }

        public void Dispose() => World.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Arrows_and_the_pad_move_the_focus_to_the_nearest_element_that_way_skipping_what_cannot_be_pressed(bool drawing)
    {
        using var m = new Menu(drawing);
        Assert.Null(m.Focused);
        var steps = new (Key key, string expected)[]
        {
            (Key.Down, "Top"),        // the first press focuses the menu's first button (the HUD is not navigable)
            (Key.Down, "Middle"),
            (Key.Down, "Bottom"),     // "Gone" is not interactable
            (Key.Down, "Bottom"),     // nothing further down: the focus stays
            (Key.PadUp, "Middle"),
            (Key.Right, "Side"),
            (Key.PadLeft, "Middle"),
            (Key.Up, "Top"),
            (Key.Up, "Top"),
        };
        foreach (var (key, expected) in steps)
        {
            m.Tap(key);
            Assert.Equal(expected, m.Focused);
        }
        Assert.Empty(m.Pressed);
        Assert.Equal(drawing, m.World.Engine.Rendering.LastFrame.screen.Count > 0);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    [InlineData(Key.PadA)]
    public void The_press_keys_click_the_focused_button_once(Key press)
    {
        using var m = new Menu();
        m.Tap(Key.Down);
        m.Tap(Key.Down);
        m.Tap(press);
        Assert.Equal(new[] { "Middle" }, m.Pressed);
    }

    [Fact]
    public void Without_focus_a_press_key_clicks_nothing_and_a_hidden_button_loses_the_focus()
    {
        using var m = new Menu();
        m.Tap(Key.Enter);
        Assert.Empty(m.Pressed);
        m.Tap(Key.Down);
        Assert.Equal("Top", m.Focused);
        m.Buttons["Top"].gameObject.SetActive(false);
        m.World.Step(2);
        Assert.Null(m.Focused);
        m.Tap(Key.Space);
        Assert.Empty(m.Pressed);
    }

    [Fact]
    public void Focus_follows_the_moving_pointer_and_keys_take_the_highlight_from_a_resting_one()
    {
        using var m = new Menu();
        var ui = m.World.Engine.Ui;
        m.Hand.Pointer = m.Buttons["Side"].ScreenRect.center;
        m.World.Step();
        Assert.Equal("Side", m.Focused);
        Assert.True(ui.IsHovered(m.Buttons["Side"]));

        m.Tap(Key.Left);
        Assert.Equal("Middle", m.Focused);
        Assert.False(ui.IsHovered(m.Buttons["Side"]), "a resting pointer must not light up a second button");
        Assert.Same(m.Buttons["Side"], ui.Hovered); // still under the pointer: a click goes to it

        m.Hand.Pointer = m.Buttons["Side"].ScreenRect.center + new Vector2(4, 0); // the pointer moves and lights Side again...
        m.World.Step();
        Assert.True(ui.IsHovered(m.Buttons["Side"]));
        ui.SetFocus(m.Buttons["Bottom"]); // ...until a page that opens puts the focus elsewhere
        m.World.Step();
        Assert.False(ui.IsHovered(m.Buttons["Side"]), "an opened page's focus and a resting pointer must not light two buttons");

        m.Hand.Pointer = m.Buttons["HudButton"].ScreenRect.center; // not navigable: hovered, focus stays
        ui.SetFocus(m.Buttons["Middle"]);
        m.World.Step();
        Assert.True(ui.IsHovered(m.Buttons["HudButton"]));
        Assert.Equal("Middle", m.Focused);
        m.Hand.Pointer = m.Buttons["Top"].ScreenRect.center;
        m.World.Step();
        Assert.Equal("Top", m.Focused);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_pointer_hovers_and_clicks_in_window_pixels_from_the_top_left(bool drawing)
    {
        using var m = new Menu(drawing);
        var side = m.Buttons["Side"];
        var r = side.ScreenRect;
        Assert.Equal(new Rect(840, 345, 200, 50), r); // 640 + 300 - 100, 360 + 10 - 25
        m.Hand.Pointer = new Vector2(845, 350);
        m.World.Step();
        Assert.Same(side, m.World.Engine.Ui.Hovered);
        m.Hand.MouseDown = true;
        m.World.Step();
        m.Hand.MouseDown = false;
        m.World.Step();
        Assert.Equal(new[] { "Side" }, m.Pressed);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.PadB)]
    public void Esc_and_B_press_the_back_button_drawn_last_and_one_that_cannot_be_pressed_is_passed_over(Key key)
    {
        using var m = new Menu();
        m.Buttons["Top"].isBack = true;
        m.Buttons["Bottom"].isBack = true;
        m.Tap(key);
        Assert.Equal(new[] { "Bottom" }, m.Pressed); // drawn after Top: the topmost page's

        m.Buttons["Bottom"].interactable = false; // a page covered by another
        m.World.Step();
        m.Tap(key);
        Assert.Equal(new[] { "Bottom", "Top" }, m.Pressed);

        m.Buttons["Top"].isBack = false;
        m.Tap(key);
        Assert.Equal(2, m.Pressed.Count); // no back button shown: nothing
    }

    [Fact]
    public void A_control_handed_back_wins_over_the_first_control_of_a_page_when_it_is_shown()
    {
        using var m = new Menu();
        var ui = m.World.Engine.Ui;
        ui.FocusWhenShown(m.Buttons["Top"]);
        ui.ReturnFocusWhenShown(m.Buttons["Side"]);
        m.World.Step();
        Assert.Equal("Side", m.Focused);

        // Handed back to a control that cannot be pressed (under a cover): the page's first control instead.
        ui.FocusWhenShown(m.Buttons["Top"]);
        ui.ReturnFocusWhenShown(m.Buttons["Gone"]);
        m.World.Step();
        Assert.Equal("Top", m.Focused);

        // A request for a control that is never drawn lapses and leaves the focus where it is.
        m.Buttons["Bottom"].gameObject.SetActive(false);
        ui.FocusWhenShown(m.Buttons["Bottom"]);
        for (int i = 0; i < UiSystem.FocusRequestFrames + 2; i++) m.World.Step();
        m.Buttons["Bottom"].gameObject.SetActive(true);
        m.World.Step();
        Assert.Equal("Top", m.Focused);
    }
}
