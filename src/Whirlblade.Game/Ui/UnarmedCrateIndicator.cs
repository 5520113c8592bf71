using Whirlblade.Engine;
using Whirlblade.Game.Core;
using Whirlblade.Game.Weapons;

namespace Whirlblade.Game.Ui;

/// <summary>
/// A crate's edge icon shows only while the player has no weapon (no melee weapon whole in hand, no
/// timed weapon running), the run goes on and the crate stands whole: then a crate is what the player is looking for.
/// </summary>
public sealed class UnarmedCrateIndicator : Component
{
    [Required] public ScreenIndicator? indicator;
    public WeaponManager? weaponManager;
    public Player? player;
    public SpriteShatter? shatter;

    protected override void Awake()
    {
        shatter = GetComponent<SpriteShatter>();
        if (indicator != null) indicator.enabled = false;
    }

    protected override void LateUpdate()
    {
        bool whole = shatter == null || !shatter.isShattered;
        bool playing = player == null || !player.isDead;
        indicator!.enabled = whole && playing && weaponManager != null && Unarmed(weaponManager);
    }

    /// <summary>No melee weapon in hand that has not shattered, and no timed weapon switched on.</summary>
    public static bool Unarmed(WeaponManager manager)
    {
        foreach (var go in manager.weapons)
        {
            if (go == null || !go.activeInHierarchy) continue;
            var w = go.GetComponent<Weapon>();
            if (w == null || w.shatterScript == null || !w.shatterScript.isShattered) return false;
        }
        foreach (var go in manager.rangedWeapons)
            if (go != null && go.activeInHierarchy) return false;
        return true;
    }
}
