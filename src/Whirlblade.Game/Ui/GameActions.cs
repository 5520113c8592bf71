using Whirlblade.Engine;

namespace Whirlblade.Game.Ui;

/// <summary>The game's own actions beside the engine's, and the one list of them all that its bindings hold.</summary>
public static class GameActions
{
    /// <summary>Plays on from the death menu: Space or the pad's A.</summary>
    public static readonly InputAction Continue = new(nameof(Continue), Key.Space, Key.PadA);

    /// <summary>Every action the game binds, in the order the settings file, a replay and the controls page list them.</summary>
    public static readonly IReadOnlyList<InputAction> All = [.. InputAction.EngineActions, Continue];

    /// <summary>Bindings of every action, each on its default keys.</summary>
    public static InputBindings NewBindings() => new(All);

    /// <summary>The action a stored binding names (names are matched exactly); null for none.</summary>
    public static InputAction? Named(string name)
    {
        foreach (var a in All)
            if (a.Name == name) return a;
        return null;
    }
}
