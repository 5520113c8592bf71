using Whirlblade.Engine;

namespace Whirlblade.Game.Ui;

/// <summary>
/// On the HUD: the melee weapon in hand and how worn it is, as a row of pips that empty as its
/// durability runs down (before the blade's red tint says the same, late). Hidden while no melee
/// weapon is in hand. Full is the most durability seen since the weapon was last made whole.
/// </summary>
public sealed class MeleeWearDisplay : Component
{
    public WeaponManager? weaponManager;
    public Image? icon;
    public List<Image> pips = new();
    public Color fullColor = Color.White, wornColor = Color.White, emptyColor = Color.White;
    /// <summary>At or below this durability the pips take <see cref="wornColor"/> (the blade turns red there too).</summary>
    public int wornAt = 5;

    private Weapon? shown;
    private int full;

    protected override void Update()
    {
        var weapon = InHand();
        bool any = weapon != null;
        if (icon != null) icon.enabled = any;
        foreach (var pip in pips) pip.enabled = any;
        if (weapon == null) { shown = null; return; }
        if (weapon != shown || weapon.durability > full) full = weapon.durability;
        shown = weapon;
        if (icon != null && weapon.sprinteRenderer != null) icon.sprite = weapon.sprinteRenderer.sprite;
        int lit = Lit(weapon.durability, full, pips.Count);
        var on = weapon.durability <= wornAt ? wornColor : fullColor;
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
