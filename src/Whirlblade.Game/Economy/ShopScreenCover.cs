using Whirlblade.Engine;

namespace Whirlblade.Game.Economy;

/// <summary>
/// Keeps the buttons of a screen out of reach while another screen is shown over it: the gold screen
/// opened from the weapon screen leaves the weapon screen shown beneath, and its buttons must take
/// neither the pointer nor the keyboard and pad focus meanwhile.
/// </summary>
public sealed class ShopScreenCover : Component
{
    /// <summary>The screens and popups that cover this one when shown (their own buttons stay as they are, also when they are children of this one).</summary>
    [Required] public List<GameObject> covers = new();

    private readonly List<Button> buttons = new();

    protected override void Start() => Collect(gameObject);

    private void Collect(GameObject go)
    {
        if (covers.Contains(go)) return;
        var b = go.GetComponent<Button>();
        if (b != null) buttons.Add(b);
        for (int i = 0; i < go.transform.childCount; i++) Collect(go.transform.GetChild(i).gameObject);
    }

    // Also at once when the screen is shown again: its buttons kept the state of when it was hidden, and
    // the first button of the screen is picked before this frame's late update.
    protected override void OnEnable() => Refresh();

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        bool covered = false;
        foreach (var c in covers)
            if (c != null && c.activeSelf) covered = true;
        foreach (var b in buttons) b.interactable = !covered;
    }
}
