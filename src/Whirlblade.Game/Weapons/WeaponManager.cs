using Whirlblade.Engine;

namespace Whirlblade.Game;

/// <summary>
/// The player's weapon set: the melee weapons (0 dagger, 1 sword, 2 axe, 3 baguette) and the timed
/// weapons (0 throwing dagger, 1 shuriken, 2 staff, 3 flamethrower), as a rule one of them on.
/// </summary>
public sealed class WeaponManager : Component
{
    public List<GameObject> weapons = new();
    public List<GameObject> rangedWeapons = new();

    /// <summary>Switches every weapon off.</summary>
    public void DisableWeapons()
    {
        foreach (var w in weapons) if (w != null) w.SetActive(false);
        foreach (var w in rangedWeapons) if (w != null) w.SetActive(false);
    }
}
