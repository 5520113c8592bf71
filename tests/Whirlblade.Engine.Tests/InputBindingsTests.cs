/*
 * Checks how keys are assigned to actions and that input queries follow the assignment. Bind puts
 * one key on an action and swaps it with any action that would otherwise lose it, Set replaces an
 * action's whole list, and ResetToDefaults undoes both. The last test drives a real engine through
 * HandInput to see the bindings reach the axes, the actions and the last used device.
 */
using Whirlblade.Engine;

namespace Whirlblade.Engine.Tests;

public class InputBindingsTests
{
    /// <summary>An action of a game's own, beside the engine's (as the death menu's continue is the game's).</summary>
    private static readonly InputAction Continue = new(nameof(Continue), Key.Space, Key.PadA);

    /// <summary>
    /// Continue shares Space and PadA with Confirm, which gives the swap cases a key held by two
    /// actions at once.
    /// </summary>
    private static InputBindings WithGameAction() => new([.. InputAction.EngineActions, Continue]);

    /// <summary>
    /// Keys shared by several actions collapse into one entry, so comparing this set before and
    /// after shows whether a key has vanished altogether, not how often it is bound.
    /// </summary>
    private static SortedSet<Key> AllBound(InputBindings b) => new(b.Actions.SelectMany(a => b[a]));

    /// <summary>
    /// In the first row MoveRight gives up D, its first keyboard key, for W, and MoveUp receives D
    /// in the place where W was. The second row shows that a pad button is exchanged for a pad
    /// button, leaving the keyboard keys alone.
    /// </summary>
    public static TheoryData<InputAction, Key, InputAction, Key[], Key[]> Swaps => new()
    {
        // action, new key, the action that held it, its keys and the bound action's keys afterwards
        { InputAction.MoveRight, Key.W, InputAction.MoveUp, [Key.D, Key.Up, Key.PadUp], [Key.W, Key.Right, Key.PadRight] },
        { InputAction.MoveUp, Key.PadDown, InputAction.MoveDown, [Key.S, Key.Down, Key.PadUp], [Key.W, Key.Up, Key.PadDown] },
        // Space is Confirm's second key and Continue's first: each of them gets Escape, Pause's old key.
        { InputAction.Pause, Key.Space, Continue, [Key.Escape, Key.PadA], [Key.Space, Key.PadStart] },
        // Back held Escape too: it keeps it, and loses nothing.
        { InputAction.Confirm, Key.Escape, InputAction.Pause, [Key.Enter, Key.PadStart], [Key.Escape, Key.Space, Key.PadA] },
    };

    [Theory]
    [MemberData(nameof(Swaps))]
    public void A_key_taken_from_another_action_is_swapped_and_no_key_is_lost(InputAction action, Key key, InputAction other, Key[] otherAfter, Key[] ownAfter)
    {
        var b = WithGameAction();
        var before = AllBound(b);
        Assert.True(b.Bind(action, key));
        Assert.Equal(ownAfter, b[action]);
        Assert.Equal(otherAfter, b[other]);
        Assert.Equal(before, AllBound(b));
        foreach (var a in b.Actions) Assert.NotEmpty(b[a]);
    }

    [Fact]
    public void A_new_key_replaces_the_first_of_its_kind_a_key_already_held_changes_nothing_and_reset_brings_the_defaults()
    {
        var b = new InputBindings();
        int v = b.Version;
        Assert.False(b.Bind(InputAction.MoveLeft, Key.Left));
        // A bind that changes nothing must leave Version alone, so that code comparing versions
        // sees no change.
        Assert.Equal(v, b.Version);
        Assert.True(b.Bind(InputAction.MoveLeft, Key.J));
        Assert.True(b.Bind(InputAction.MoveLeft, Key.PadX));
        // J took the place of the first keyboard key and PadX that of the pad button, while the
        // second keyboard key, Left, stayed.
        Assert.Equal([Key.J, Key.Left, Key.PadX], b[InputAction.MoveLeft]);
        b.Set(InputAction.Back, [Key.B]);
        Assert.True(b.Bind(InputAction.Back, Key.PadY)); // no pad button yet: added
        Assert.Equal([Key.B, Key.PadY], b[InputAction.Back]);
        b.Set(InputAction.Pause, []);
        // An empty list must leave the action at its defaults and not without keys.
        Assert.True(b.IsDefault(InputAction.Pause));
        b.ResetToDefaults();
        foreach (var a in b.Actions) Assert.True(b.IsDefault(a), a.ToString());
    }

    [Fact]
    public void The_named_axes_and_the_menus_follow_the_bindings()
    {
        var hand = new HandInput();
        using var engine = new GameEngine(new EngineOptions { InputSource = hand });
        var input = engine.Input;
        input.Bindings.Add(Continue);
        input.Bindings.Set(InputAction.MoveRight, [Key.L]);
        hand.Hold(Key.D);
        engine.RunFrame(1f / 60f);
        // D is held but no longer bound to MoveRight, so the axis stays at rest.
        Assert.Equal(0f, input.GetAxisRaw("Horizontal"));
        hand.Hold(Key.L);
        engine.RunFrame(1f / 60f);
        Assert.Equal(1f, input.GetAxisRaw("Horizontal"));
        Assert.Equal(InputDevice.Keyboard, input.LastDevice);
        hand.Tap(Key.PadA);
        engine.RunFrame(1f / 60f);
        // D and L are still held, so the last device follows the newest press and not the keys
        // that stay down.
        Assert.Equal(InputDevice.Pad, input.LastDevice);
        Assert.True(input.GetActionDown(InputAction.Confirm));
        // One tap of PadA triggers both actions, because both list it.
        Assert.True(input.GetActionDown(Continue));
        // Moving the pointer is enough to change the device; no button is pressed.
        hand.Pointer = new System.Numerics.Vector2(10, 10);
        engine.RunFrame(1f / 60f);
        Assert.Equal(InputDevice.Pointer, input.LastDevice);
    }
}
