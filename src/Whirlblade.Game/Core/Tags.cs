namespace Whirlblade.Game.Core;

/// <summary>The tags the game sets on its objects and tests or searches for.</summary>
public static class Tags
{
    public const string Player = "Player";
    public const string Enemy = "Enemy";
    /// <summary>The melee weapons' trigger areas.</summary>
    public const string Weapon = "Weapon";
    /// <summary>Projectiles, the ice beam and the flame.</summary>
    public const string RangedWeapon = "RangedWeapon";
    /// <summary>The crates.</summary>
    public const string Box = "Box";
    public const string MainCamera = "MainCamera";
    public const string ScoreManager = "ScoreManager";
    public const string PickUpManager = "PickUpManager";
    /// <summary>The persistent music object, which also holds the swing sounds.</summary>
    public const string Music = "Music";
    /// <summary>Tags the pickup manager looks for and nothing in the scene carries.</summary>
    public const string PickupDagger = "pickup_Dagger", PickupSword = "pickup_Sword", PickupAxe = "pickup_Axe";
}
