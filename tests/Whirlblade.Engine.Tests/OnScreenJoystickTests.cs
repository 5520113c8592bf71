/*
 * Checks the on-screen joystick, from the plain drag formula up to whole frames of input. The
 * frame tests build a Stage with a joystick, a button and a hand-driven pointer, change the hand,
 * step the world and then read the drag, the vector or the draws. A change of the hand is seen
 * only by the next step, so a press and the move after it need a step each: the press fixes the
 * base from which the later pointer is measured. Pointer positions have y down, the resulting
 * vector has y up.
 */
using System.Numerics;
using Whirlblade.Engine;

namespace Whirlblade.Engine.Tests;

public class OnScreenJoystickTests
{
    /// <summary>
    /// The drag is divided by the radius, its y is flipped and the length is capped at 1. (-28, 42)
    /// over 70 gives (-0.4, -0.6); (100, 100) is about 141 long, so it shrinks to 0.70711 on each
    /// axis.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 35, 0, 70, 0.5, 0)]            // inside the radius: proportional
    [InlineData(100, 100, 100, 65, 70, 0, 0.5)]      // screen-up is positive
    [InlineData(0, 0, -28, 42, 70, -0.4, -0.6)]
    [InlineData(0, 0, 140, 0, 70, 1, 0)]             // outside: capped at length 1
    [InlineData(0, 0, 100, 100, 70, 0.70711, -0.70711)]
    [InlineData(5, 5, 5, 5, 70, 0, 0)]
    [InlineData(0, 0, 50, 0, 0, 0, 0)]               // no radius, no vector
    public void Vector_from_a_drag(float sx, float sy, float cx, float cy, float radius, float ex, float ey)
    {
        var v = OnScreenJoystick.VectorFromDrag(new Vector2(sx, sy), new Vector2(cx, cy), radius);
        Assert.Equal(ex, v.X, 4);
        Assert.Equal(ey, v.Y, 4);
        // The small slack is for float rounding in the capped cases.
        Assert.True(v.Length() <= 1.0001f);
    }

    /// <summary>
    /// Owns the world, so a test disposes the stage and not the world. The scene callback fills in
    /// the joystick and the button.
    /// </summary>
    private sealed class Stage : IDisposable
    {
        public readonly TestWorld World;
        public readonly HandInput Hand = new();
        public OnScreenJoystick Joystick = null!;
        public Button Button = null!;
        public int Clicks;
        public readonly Sprite BaseSprite, KnobSprite;

        public Stage()
        {
            var tex = new Texture2D("joy", new ImageData(4, 4));
            BaseSprite = Sprite.FromTexture(tex, 16);
            KnobSprite = Sprite.FromTexture(tex, 16);
            World = new TestWorld(e =>
            {
                Joystick = e.CreateObject("Joystick").AddComponent<OnScreenJoystick>();
                Joystick.radius = 70;
                Joystick.baseSprite = BaseSprite;
                Joystick.knobSprite = KnobSprite;
                var canvas = e.CreateObject("Canvas");
                canvas.AddComponent<Canvas>();
                Button = canvas.CreateChild("Pause").AddComponent<Button>();
                Button.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
                Button.onClick.AddListener(() => Clicks++);
            });
            World.Engine.InputSource = Hand;
            // A press is tested against the button's rectangle, so the layout has to exist before
            // the first press of a test.
            World.Step(); // lays the button out at 540..740 x 310..410
        }

        /// <summary>
        /// Two while a drag is held, one for the base and one for the knob, and none otherwise.
        /// </summary>
        public int JoystickDraws() => World.Engine.Rendering.LastFrame.screen.Count(d => d.sprite == BaseSprite || d.sprite == KnobSprite);

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void A_press_away_from_the_interface_places_the_base_and_the_knob_follows_within_the_radius()
    {
        using var s = new Stage();
        var input = s.World.Engine.Input;
        s.Hand.Pointer = new Vector2(200, 600);
        s.Hand.MouseDown = true;
        s.World.Step();
        Assert.True(input.Drag.Active);
        Assert.Equal(new Vector2(200, 600), input.Drag.Base);
        Assert.Equal(Vector2.Zero, input.JoystickVector);
        Assert.Equal(2, s.JoystickDraws());

        s.Hand.Pointer = new Vector2(200, 565); // half the radius up
        s.World.Step();
        Assert.Equal(0.5f, s.Joystick.Vertical, 4);
        Assert.Equal(0f, s.Joystick.Horizontal, 4);

        // 280 pixels right is four radii, so the vector is capped at 1 and the knob stops at 200 +
        // 70 = 270.
        s.Hand.Pointer = new Vector2(480, 600); // far to the right: capped, the knob stops at the rim
        s.World.Step();
        Assert.Equal(new Vector2(1, 0), input.JoystickVector);
        Assert.Equal(new Vector2(270, 600), input.Drag.Knob);

        s.Hand.MouseDown = false;
        s.World.Step();
        Assert.False(input.Drag.Active);
        Assert.Equal(Vector2.Zero, input.JoystickVector);
        Assert.Equal(0, s.JoystickDraws());
        Assert.Equal(0, s.Clicks);
    }

    [Fact]
    public void The_radius_scales_with_the_window_like_the_interface()
    {
        using var s = new Stage();
        // The radius becomes 70 x 1.5 = 105 window pixels, so 52.5 gives 0.5, and a pointer 300
        // pixels away leaves the knob at 300 + 105 = 405.
        s.World.Engine.Window = new FixedWindow(1920, 1080); // 1.5 times the reference size
        var input = s.World.Engine.Input;
        s.Hand.Pointer = new Vector2(300, 800);
        s.Hand.MouseDown = true;
        s.World.Step();
        s.Hand.Pointer = new Vector2(300 + 52.5f, 800); // half of 70 x 1.5
        s.World.Step();
        Assert.Equal(0.5f, input.JoystickVector.X, 4);
        s.Hand.Pointer = new Vector2(600, 800);
        s.World.Step();
        Assert.Equal(new Vector2(405, 800), input.Drag.Knob);
    }

    [Fact]
    public void A_press_on_a_button_clicks_it_and_never_grabs_the_joystick()
    {
        using var s = new Stage();
        s.Hand.Pointer = new Vector2(640, 360);
        s.Hand.MouseDown = true;
        s.World.Step();
        // Still inside the button, so the release counts as a click; the 60 pixels moved would
        // give a clear vector had the joystick taken the press.
        s.Hand.Pointer = new Vector2(700, 380);
        s.World.Step();
        Assert.False(s.World.Engine.Input.Drag.Active);
        Assert.Equal(Vector2.Zero, s.World.Engine.Input.JoystickVector);
        s.Hand.MouseDown = false;
        s.World.Step();
        Assert.Equal(1, s.Clicks);
    }

    [Fact]
    public void While_time_stands_still_no_drag_starts_and_the_scripted_vector_is_used_without_a_drag()
    {
        using var s = new Stage();
        s.World.Engine.Time.timeScale = 0;
        // Handed on as it is, without the y flip that a drag gets.
        s.Hand.ScriptedJoystick = new Vector2(0.3f, -0.4f);
        s.Hand.Pointer = new Vector2(100, 100);
        s.Hand.MouseDown = true;
        s.World.Step(2);
        Assert.False(s.World.Engine.Input.Drag.Active);
        Assert.Equal(new Vector2(0.3f, -0.4f), s.Joystick.Direction);

        // The button is let go for a step while time still stands, so that the next one counts as
        // a new press and not as the old one still held.
        s.Hand.MouseDown = false;
        s.World.Step();
        s.World.Engine.Time.timeScale = 1;
        s.Hand.MouseDown = true;
        s.Hand.Pointer = new Vector2(100, 100);
        s.World.Step();
        // 70 pixels left is the full radius at this window size, hence exactly (-1, 0).
        s.Hand.Pointer = new Vector2(30, 100);
        s.World.Step();
        Assert.Equal(new Vector2(-1, 0), s.Joystick.Direction); // the drag overrides the script while held
    }
}
