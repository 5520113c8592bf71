using Whirlblade.Engine;

namespace Whirlblade.Game.Ui;

/// <summary>
/// The controls page: one row per action with its keys and pad buttons. Pressing a row listens for
/// the next key or pad button, which replaces the action's first key of that kind (an action that
/// held it gets the replaced one). Esc or B, or a click, stops listening without binding; the
/// window's keys (<see cref="WindowKeys"/>) stay its own. While it listens the keys reach nothing
/// else (no focus move, no pause).
/// </summary>
public sealed class ControlsPage : Component
{
    public const string ListenText = "PRESS THE NEW KEY OR BUTTON FOR {0}    (ESC / B: CANCEL)";
    public const string IdleText = "CHOOSE AN ACTION, THEN PRESS ITS NEW KEY OR PAD BUTTON";

    /// <summary>Row buttons, in the order of <see cref="GameActions.All"/>.</summary>
    public readonly List<Button> rows = new();
    public readonly List<Text> keyLabels = new(), padLabels = new();
    public Text? prompt;

    [NotCopied] private InputAction? listening;
    [NotCopied] private int listenFrame;
    [NotCopied] private int shownVersion = -1;

    public InputAction? Listening => listening;

    public static string Title(InputAction a) => a.Name switch
    {
        nameof(InputAction.MoveUp) => "MOVE UP",
        nameof(InputAction.MoveDown) => "MOVE DOWN",
        nameof(InputAction.MoveLeft) => "MOVE LEFT",
        nameof(InputAction.MoveRight) => "MOVE RIGHT",
        _ => a.Name.ToUpperInvariant(),
    };

    /// <summary>Bound to a row: listen for the row's new key.</summary>
    public void Listen(InputAction action)
    {
        listening = action;
        listenFrame = Time.frameCount;
        Engine.Ui.CaptureKeys();
        Show();
    }

    public void ResetToDefaults()
    {
        listening = null;
        PlayerSettings.Current.ResetBindings(Time.unscaledTime);
        Show();
    }

    protected override void OnEnable()
    {
        listening = null;
        shownVersion = -1;
        Show();
    }

    protected override void OnDisable()
    {
        listening = null;
        PlayerSettings.Current.Flush();
    }

    protected override void Update()
    {
        if (listening is InputAction action)
        {
            Engine.Ui.CaptureKeys();
            // The key or click that chose the row is not its new key.
            if (Time.frameCount > listenFrame)
            {
                var key = Input.FirstKeyDown();
                if (key is Key.Escape or Key.PadB || Input.GetMouseButtonDown(0)) Stop();
                else if (key != Key.None && !WindowKeys.IsReserved(key))
                {
                    PlayerSettings.Current.Bind(action, key, Time.unscaledTime);
                    Stop();
                }
            }
        }
        if (Input.Bindings.Version != shownVersion) Show();
    }

    private void Stop()
    {
        int at = listening is InputAction a ? IndexOf(a) : -1;
        var row = at >= 0 && at < rows.Count ? rows[at] : null;
        listening = null;
        if (row != null) Engine.Ui.SetFocus(row);
        Show();
    }

    private static int IndexOf(InputAction a)
    {
        for (int i = 0; i < GameActions.All.Count; i++)
            if (GameActions.All[i] == a) return i;
        return -1;
    }

    private void Show()
    {
        var b = Input.Bindings;
        shownVersion = b.Version;
        for (int i = 0; i < GameActions.All.Count; i++)
        {
            var a = GameActions.All[i];
            bool asked = listening == a;
            if (i < keyLabels.Count) keyLabels[i].text = asked ? "PRESS A KEY" : b.Describe(a, InputDevice.Keyboard, 3);
            if (i < padLabels.Count) padLabels[i].text = asked ? "OR A BUTTON" : b.Describe(a, InputDevice.Pad, 2);
        }
        if (prompt != null) prompt.text = listening is InputAction l ? string.Format(ListenText, Title(l)) : IdleText;
    }
}
