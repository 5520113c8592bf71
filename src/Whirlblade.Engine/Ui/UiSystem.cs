using System.Numerics;

namespace Whirlblade.Engine;

/// <summary>
/// Lays out and draws the canvases, and routes input to their buttons, sliders and toggles: pointer
/// hover and click, presses by object name (scripts), and keyboard / game-pad focus through the
/// input's bindings (the move actions move the focus, Confirm presses, left/right move a focused
/// slider, Back presses the topmost back button; by default arrows, WASD, the d-pad, Enter, Space,
/// A, Esc and B).
/// </summary>
public sealed class UiSystem
{
    private readonly GameEngine engine;
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> sorted = new();
    private readonly CanvasOrder canvasOrder = new();
    private readonly List<UiElement> selectables = new();
    private UiElement? hovered, pressed, focused;
    private Vector2 lastPointer;
    private bool pointerResting;

    internal UiSystem(GameEngine engine) => this.engine = engine;

    /// <summary>Elements that can be pressed, in drawing order, as drawn last frame.</summary>
    public IReadOnlyList<UiElement> Selectables => selectables;
    public UiElement? Focused => focused == null ? null : focused;
    public UiElement? Hovered => hovered == null ? null : hovered;

    /// <summary>The last button that was clicked (for a click sound, say).</summary>
    public event Action<Button>? Clicked;

    internal void AddCanvas(Canvas c) => canvases.Add(c);

    internal void NotifyClicked(Button b)
    {
        lastClicked = b;
        lastClickFrame = engine.Time.frameCount;
        Clicked?.Invoke(b);
    }

    private Button? lastClicked;
    private int lastClickFrame = -1;

    /// <summary>
    /// The control that opens a page now: the button pressed in this frame (by key, pointer or script),
    /// else the focused one. A page keeps it to hand the focus back when it closes.
    /// </summary>
    public UiElement? Opener => lastClicked != null && lastClickFrame == engine.Time.frameCount ? lastClicked : Focused;

    /// <summary>
    /// The pointer is over <paramref name="e"/> and is the last thing the player used: once the keys
    /// move the focus, a pointer resting on another button no longer lights it up.
    /// </summary>
    public bool IsHovered(UiElement e) => ReferenceEquals(hovered, e) && !pointerResting;
    public bool IsPressed(UiElement e) => ReferenceEquals(pressed, e);
    public bool IsFocused(UiElement e) => ReferenceEquals(focused, e);

    /// <summary>Puts the focus on <paramref name="e"/> (a page that opens); a resting pointer stops lighting another button.</summary>
    public void SetFocus(UiElement? e)
    {
        focused = e;
        if (e != null) pointerResting = true;
    }

    private UiElement? firstWhenShown, returnWhenShown;
    private int focusRequestFrame;

    /// <summary>Frames a focus request waits for its control to be drawn before it lapses.</summary>
    public const int FocusRequestFrames = 3;

    /// <summary>
    /// A page that opens: <paramref name="e"/> (its first control) takes the focus as soon as it has been
    /// drawn, unless a control that a closing page hands back is shown by then.
    /// </summary>
    public void FocusWhenShown(UiElement? e)
    {
        if (e is null) return;
        firstWhenShown = e;
        focusRequestFrame = engine.Time.frameCount;
    }

    /// <summary>
    /// A page that closes hands the focus back to <paramref name="e"/>, the control that opened it; this
    /// wins over the first control of the page shown again, provided it is shown and can be pressed.
    /// </summary>
    public void ReturnFocusWhenShown(UiElement? e)
    {
        if (e is null) return;
        returnWhenShown = e;
        focusRequestFrame = engine.Time.frameCount;
    }

    private void ApplyFocusRequests()
    {
        if (firstWhenShown is null && returnWhenShown is null) return;
        var target = Takes(returnWhenShown) ? returnWhenShown : Takes(firstWhenShown) ? firstWhenShown : null;
        if (target is not null) SetFocus(target);
        if (target is not null || engine.Time.frameCount - focusRequestFrame > FocusRequestFrames)
            firstWhenShown = returnWhenShown = null;
    }

    private bool Takes(UiElement? e) => e is not null && !e.destroyed && selectables.Contains(e) && IsNavigable(e);

    /// <summary>Presses the button on the active object named <paramref name="objectName"/>; false if none could be pressed.</summary>
    public bool ClickByName(string objectName)
    {
        foreach (var go in engine.ObjectsNamed(objectName))
        {
            if (!go.live || go.destroyed || !go.activeInHierarchyCached) continue;
            var b = go.GetComponent<Button>();
            // Of several buttons with the name (a screen shown beneath another), the one that can be pressed.
            if (b is null || !OnShownCanvas(b) || !b.interactable) continue;
            return b.Click();
        }
        return false;
    }

    private static bool OnShownCanvas(UiElement e)
    {
        var c = e.gameObject.GetComponentInParent<Canvas>();
        return c is null || c.isActiveAndEnabled;
    }

    // A plain loop rather than RemoveAll with a lambda: the lambda would capture the frame and allocate every frame.
    private void DropUnseenSelectables(int lastFrame)
    {
        int w = 0;
        for (int r = 0; r < selectables.Count; r++)
        {
            var e = selectables[r];
            if (e.destroyed || !e.isActiveAndEnabled || e.lastDrawnFrame < lastFrame) continue;
            selectables[w++] = e;
        }
        selectables.RemoveRange(w, selectables.Count - w);
    }

    /// <summary>Lets go of destroyed canvases and buttons (the engine's sweep).</summary>
    internal void Sweep()
    {
        canvases.RemoveAll(static c => c.destroyed);
        selectables.RemoveAll(static e => e.destroyed);
    }

    internal void ProcessInput()
    {
        canvases.RemoveAll(static c => c.destroyed);
        var input = engine.Input;
        var frame = input.Current;
        foreach (var name in frame.Clicks) ClickByName(name);

        // The layout of the last drawn frame is what the player saw and pointed at.
        DropUnseenSelectables(engine.Time.frameCount - 1);
        if (focused != null && !selectables.Contains(focused)) focused = null;

        hovered = null;
        var p = input.PointerPosition;
        for (int i = selectables.Count - 1; i >= 0; i--)
            if (selectables[i].raycastTarget && selectables[i].lastRect.Contains(p)) { hovered = selectables[i]; break; }

        bool pointerMoved = p != lastPointer || input.GetMouseButtonDown(0);
        lastPointer = p;
        if (pointerMoved)
        {
            pointerResting = false;
            // Focus follows the pointer, so keys and pointer never light up two buttons at once.
            if (hovered != null && IsNavigable(hovered)) focused = hovered;
        }

        if (input.GetMouseButtonDown(0)) pressed = hovered;
        if (pressed != null && input.GetMouseButton(0) && pressed is Slider drag && drag.interactable && drag.lastRect.width > 0)
            drag.normalizedValue = (p.X - drag.lastRect.x) / drag.lastRect.width;
        if (input.GetMouseButtonUp(0))
        {
            if (pressed != null && ReferenceEquals(pressed, hovered)) Activate(pressed);
            pressed = null;
        }

        var joystick = input.ActiveJoystick;
        if (joystick is null) input.Drag.Cancel();
        else
        {
            // A press on a button is the button's; anywhere else it grabs the joystick, while the run runs.
            bool mayStart = hovered == null && engine.Time.timeScale > 0f;
            input.Drag.Update(input.GetMouseButtonDown(0), input.GetMouseButton(0), p, mayStart, joystick.WindowRadius);
        }

        // A page listening for a key to bind takes the keys itself; the pointer still works.
        if (KeysCaptured) return;
        Navigate(input);
        PressBack(input);
    }

    /// <summary>
    /// Set while a page listens for a key to bind: the keys then neither move the focus, press,
    /// go back nor pause. Lapses by itself when the page is not drawn (a scene load, a page hidden).
    /// </summary>
    /// <summary>Size of all interface text against its reference size (1 = 100 %).</summary>
    public float TextScale { get; set; } = 1f;

    /// <summary>A text's wanted size in window pixels with <see cref="TextScale"/>; the painter fits it to its box.</summary>
    internal float ScaledFont(float size) => size * MathF.Max(1f, TextScale);

    /// <summary>The size below which a grown text never shrinks to fit (0: the text is not grown).</summary>
    internal float FontFloor(float size) => TextScale > 1f ? size : 0f;

    public bool KeysCaptured => captureFrame >= engine.Time.frameCount - 1;

    private int captureFrame = -10;

    /// <summary>Holds the keys for this frame and the next; call every frame while listening.</summary>
    public void CaptureKeys() => captureFrame = engine.Time.frameCount;

    private int backPressFrame = -1;

    /// <summary>Esc or B pressed a back button in this frame: the same key's other use (the pause toggle) must leave it be.</summary>
    public bool BackPressUsedThisFrame => backPressFrame == engine.Time.frameCount;

    /// <summary>
    /// Esc or the pad's B presses the back button of the topmost page: of the back buttons drawn last
    /// frame that can be pressed, the one drawn last.
    /// </summary>
    private void PressBack(Input input)
    {
        if (!input.GetActionDown(InputAction.Back)) return;
        for (int i = selectables.Count - 1; i >= 0; i--)
        {
            if (selectables[i] is not Button { isBack: true } b || !b.interactable || !b.isActiveAndEnabled) continue;
            if (b.Click()) backPressFrame = engine.Time.frameCount;
            return;
        }
    }

    /// <summary>
    /// Where the canvases are laid out, in window pixels: over the world's letterboxed picture, so the
    /// interface sits on the game and never in the bars of a window of another shape.
    /// </summary>
    public Rect CanvasArea
    {
        get
        {
            var r = engine.Rendering;
            var vp = Viewport.Fit(engine.Screen.width, engine.Screen.height, r.VirtualWidth, r.VirtualHeight);
            return new Rect(vp.X, vp.Y, vp.Width, vp.Height);
        }
    }

    private int keyPressFrame = -1;

    internal void Capture(EngineCarryOver c)
    {
        c.UiLastPointer = lastPointer;
        c.UiPointerResting = pointerResting;
        c.UiKeyPressFrame = keyPressFrame;
        c.UiBackPressFrame = backPressFrame;
        c.UiLastClickFrame = lastClickFrame;
        c.UiFocusRequestFrame = focusRequestFrame;
    }

    internal void Restore(EngineCarryOver c)
    {
        lastPointer = c.UiLastPointer;
        pointerResting = c.UiPointerResting;
        keyPressFrame = c.UiKeyPressFrame;
        backPressFrame = c.UiBackPressFrame;
        lastClickFrame = c.UiLastClickFrame;
        focusRequestFrame = c.UiFocusRequestFrame;
    }

    /// <summary>
    /// Enter, Space or A pressed the focused control in this frame: a shortcut on the same key (the
    /// death menu's Space / A) must leave that press to the control.
    /// </summary>
    public bool KeyPressUsedThisFrame => keyPressFrame == engine.Time.frameCount;

    /// <summary>True while the pointer is over something pressable (the on-screen joystick then stays away).</summary>
    public bool PointerOverUi => hovered != null || pressed != null;

    private void Navigate(Input input)
    {
        Vector2 dir = Vector2.Zero;
        if (input.GetActionDown(InputAction.MoveUp)) dir = new Vector2(0, -1);
        else if (input.GetActionDown(InputAction.MoveDown)) dir = new Vector2(0, 1);
        else if (input.GetActionDown(InputAction.MoveLeft)) dir = new Vector2(-1, 0);
        else if (input.GetActionDown(InputAction.MoveRight)) dir = new Vector2(1, 0);

        var candidates = NavigableSelectables();
        if (dir != Vector2.Zero && candidates.Count > 0)
        {
            if (focused is Slider s && dir.Y == 0 && s.interactable)
                s.normalizedValue += dir.X * 0.1f;
            else
                focused = focused == null ? candidates[0] : Neighbour(focused, dir, candidates) ?? focused;
            pointerResting = true;
        }
        bool press = input.GetActionDown(InputAction.Confirm);
        if (press && focused != null)
        {
            Activate(focused);
            keyPressFrame = engine.Time.frameCount;
        }
    }

    private readonly List<UiElement> navigable = new();

    private List<UiElement> NavigableSelectables()
    {
        navigable.Clear();
        foreach (var e in selectables)
            if (IsNavigable(e)) navigable.Add(e);
        return navigable;
    }

    private static bool IsNavigable(UiElement e)
    {
        var canvas = e.gameObject.GetComponentInParent<Canvas>();
        if (canvas is not null && !canvas.navigable) return false;
        return e is not Button { interactable: false };
    }

    /// <summary>The nearest element whose centre lies in <paramref name="dir"/> from <paramref name="from"/>.</summary>
    internal static UiElement? Neighbour(UiElement from, Vector2 dir, List<UiElement> candidates)
    {
        var c0 = from.lastRect.center;
        UiElement? best = null;
        float bestScore = float.MaxValue;
        foreach (var e in candidates)
        {
            if (ReferenceEquals(e, from)) continue;
            var d = e.lastRect.center - c0;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(dir.X != 0 ? d.Y : d.X);
            float score = along + across * 2f;
            if (score < bestScore) { bestScore = score; best = e; }
        }
        return best;
    }

    private static void Activate(UiElement e)
    {
        switch (e)
        {
            case Button b: b.Click(); break;
            case Toggle t when t.interactable: t.isOn = !t.isOn; break;
        }
    }

    /// <summary>Lays out the canvases (what presses and focus go by) and, with a list, records what they draw.</summary>
    internal void AppendDraws(List<ScreenDraw>? into)
    {
        sorted.Clear();
        foreach (var c in canvases)
            if (!c.destroyed && c.isActiveAndEnabled && c.owner.live) sorted.Add(c);
        canvasOrder.Sort(sorted);
        selectables.Clear();
        int frame = engine.Time.frameCount;
        var screen = CanvasArea;
        // Every canvas's scale factor is the one of this area.
        float scale = MathF.Min(screen.width / Canvas.ReferenceWidth, screen.height / Canvas.ReferenceHeight);
        foreach (var c in sorted)
        {
            var kids = c.transform.children;
            for (int i = 0; i < kids.Count; i++) DrawTree(kids[i].owner, screen, scale, into, frame);
        }
        // A page that opened in this frame is drawn now: its focus is in place before the next frame's keys.
        ApplyFocusRequests();
    }

    private void DrawTree(GameObject go, Rect parent, float scale, List<ScreenDraw>? into, int frame)
    {
        if (!go.activeInHierarchyCached) return;
        Rect own = parent;
        bool first = true;
        foreach (var comp in go.components)
        {
            if (comp is not UiElement e || e.destroyed || !e.enabledSelf) continue;
            var r = e.Layout(parent, scale);
            if (first) { own = r; first = false; }
            e.lastRect = r;
            e.lastDrawnFrame = frame;
            if (into is not null) e.Draw(into, r, scale, this);
            if (e is Button or Slider or Toggle) selectables.Add(e);
        }
        var kids = go.transform.children;
        for (int i = 0; i < kids.Count; i++) DrawTree(kids[i].owner, own, scale, into, frame);
    }
}
