namespace Whirlblade.Engine;

/// <summary>
/// Something the player does, apart from which key does it: the game reads these, never raw keys. The
/// engine has the ones its axes and menus read (and the pause every game has); a game defines its own
/// with their default keys and gives its bindings the whole list (<see cref="InputBindings(IEnumerable{InputAction})"/>).
/// The name is the action's in stored bindings: keep it.
/// </summary>
public sealed class InputAction(string name, params Key[] defaults)
{
    public string Name { get; } = name;
    public IReadOnlyList<Key> Defaults { get; } = defaults;

    public override string ToString() => Name;

    public static readonly InputAction MoveUp = new(nameof(MoveUp), Key.W, Key.Up, Key.PadUp);
    public static readonly InputAction MoveDown = new(nameof(MoveDown), Key.S, Key.Down, Key.PadDown);
    public static readonly InputAction MoveLeft = new(nameof(MoveLeft), Key.A, Key.Left, Key.PadLeft);
    public static readonly InputAction MoveRight = new(nameof(MoveRight), Key.D, Key.Right, Key.PadRight);
    public static readonly InputAction Pause = new(nameof(Pause), Key.Escape, Key.PadStart);
    public static readonly InputAction Confirm = new(nameof(Confirm), Key.Enter, Key.Space, Key.PadA);
    public static readonly InputAction Back = new(nameof(Back), Key.Escape, Key.PadB);

    /// <summary>The engine's actions, in the order bindings list them before a game's own.</summary>
    public static readonly IReadOnlyList<InputAction> EngineActions = [MoveUp, MoveDown, MoveLeft, MoveRight, Pause, Confirm, Back];
}
