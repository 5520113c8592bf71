using Whirlblade.Engine;
using Whirlblade.Game.Core;
using Whirlblade.Game.Weapons;

namespace Whirlblade.Game.Ui;

/// <summary>
/// On the HUD: the melee weapon in hand and how worn it is, as a row of pips that empty as its
/// durability runs down (before the blade's red tint says the same, late). Hidden while no melee
/// weapon is in hand. Full is the most durability seen since the weapon was last made whole.
/// From <see cref="warnAt"/> hits before the blade breaks the lit pips flash (steady with REDUCE
/// FLASHING) and a short sound plays once; <see cref="toughBadge"/> shows while the run has TOUGH BLADE.
/// </summary>
public sealed class MeleeWearDisplay : Component
{
    public WeaponManager? weaponManager;
    public Image? icon;
    public List<Image> pips = new();
    public Color fullColor = Color.White, wornColor = Color.White, emptyColor = Color.White;
    /// <summary>At or below this durability the pips take <see cref="wornColor"/> (the blade turns red there too).</summary>
    public int wornAt = 5;
    /// <summary>Hits left (the breaking one counted) at which the warning starts: the contact at durability 1 breaks the blade.</summary>
    public int warnAt = 3;
    public Color warnColor = Color.White;
    /// <summary>Flashes per second of the warning.</summary>
    public float flashHz = 4f;
    public AudioClip? warningSound;
    /// <summary>Shown while the run's blades have double durability (the one-run upgrade).</summary>
    public GameObject? toughBadge;
    /// <summary>Whether the warning has sounded for the blade in hand.</summary>
    public bool warned;

    private Weapon? shown;
    private int full;

    protected override void Start()
    {
        if (toughBadge != null) toughBadge.SetActive(Prefs.GetInt(PrefKeys.DoubleDurability) == 1);
    }

    protected override void Update()
    {
        var weapon = InHand();
        bool any = weapon != null;
        if (icon != null) icon.enabled = any;
        foreach (var pip in pips) pip.enabled = any;
        if (weapon == null) { shown = null; return; }
        if (weapon != shown || weapon.durability > full)
        {
            full = weapon.durability;
            warned = false;
        }
        shown = weapon;
        if (icon != null && weapon.sprinteRenderer != null) icon.sprite = weapon.sprinteRenderer.sprite;
        int lit = Lit(weapon.durability, full, pips.Count);
        var on = weapon.durability <= wornAt ? wornColor : fullColor;
        if (weapon.durability <= warnAt && weapon.durability > 0)
        {
            if (!warned)
            {
                warned = true;
                var cam = Engine.Rendering.MainCamera;
                if (warningSound != null) Audio.PlayClipAtPoint(warningSound, cam != null ? cam.transform.position : weapon.transform.position, 1f);
            }
            bool steady = PlayerSettings.Current.reduceFlashing;
            bool bright = steady || MathF.Floor(Time.unscaledTime * flashHz * 2f) % 2 == 0;
            on = bright ? warnColor : wornColor;
        }
        for (int i = 0; i < pips.Count; i++) pips[i].color = i < lit ? on : emptyColor;
    }

    /// <summary>Pips lit for <paramref name="durability"/> of <paramref name="full"/>: rounded up, so the last point still shows one.</summary>
    public static int Lit(int durability, int full, int pipCount)
    {
        if (full <= 0 || durability <= 0) return 0;
        return Math.Clamp((int)Math.Ceiling(durability * (double)pipCount / full), 0, pipCount);
    }

    private Weapon? InHand()
    {
        if (weaponManager == null) return null;
        foreach (var go in weaponManager.weapons)
            if (go != null && go.activeInHierarchy)
            {
                var w = go.GetComponent<Weapon>();
                if (w != null) return w;
            }
        return null;
    }
}
