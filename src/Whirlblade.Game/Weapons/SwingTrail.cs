using System.Numerics;
using Whirlblade.Engine;

namespace Whirlblade.Game.Weapons;

/// <summary>
/// Fading after-images of a whirling weapon: each ghost shows the weapon where it was a few frames ago
/// on its orbit, so the swing reads as a blur and a faster swing draws a longer arc. Poses are kept
/// relative to the orbit's centre, so walking does not smear the trail. Ghosts take the weapon's tint
/// and vanish while it is broken.
/// </summary>
public sealed class SwingTrail : Component
{
    /// <summary>Ghost renderers, nearest first; children of the weapon, set in the scene.</summary>
    [Required] public List<SpriteRenderer> ghosts = new();
    /// <summary>Frames between two ghosts.</summary>
    public int framesApart = 2;
    /// <summary>Opacity of the nearest ghost; each further one fades towards 0.</summary>
    public float startAlpha = 0.45f;

    [NotCopied] private (Vector3 position, float rotation)[] history = Array.Empty<(Vector3, float)>();
    [NotCopied] private int head, filled;
    [NotCopied] private SpriteRenderer? blade;

    protected override void Awake() => blade = GetComponent<SpriteRenderer>();

    // A weapon switched on again starts its trail afresh instead of drawing where it was before.
    protected override void OnEnable()
    {
        filled = 0;
        foreach (var g in ghosts) if (g != null) g.enabled = false;
    }

    protected override void LateUpdate()
    {
        int needed = ghosts.Count * Math.Max(1, framesApart) + 1;
        if (history.Length != needed) { history = new (Vector3, float)[needed]; filled = 0; }
        var t = transform;
        head = (head + 1) % history.Length;
        history[head] = (t.localPosition, t.localRotation);
        filled = Math.Min(filled + 1, history.Length);

        var parent = t.parent;
        bool shown = blade != null && blade.enabled && blade.sprite is not null;
        for (int i = 0; i < ghosts.Count; i++)
        {
            var g = ghosts[i];
            if (g == null) continue;
            int back = (i + 1) * Math.Max(1, framesApart);
            g.enabled = shown && back < filled;
            if (!g.enabled) continue;
            var (pos, rot) = history[(head - back + history.Length) % history.Length];
            g.transform.position = parent != null ? parent.TransformPoint(pos) : pos;
            g.transform.rotation = (parent != null ? parent.rotation : 0f) + rot;
            g.sprite = blade!.sprite;
            var c = blade.color;
            g.color = new Color(Math.Min(c.r, 1f), Math.Min(c.g, 1f), Math.Min(c.b, 1f), startAlpha * (1f - i / (float)ghosts.Count));
        }
    }
}
