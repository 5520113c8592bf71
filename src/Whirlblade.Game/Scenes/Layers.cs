using Whirlblade.Engine;

namespace Whirlblade.Game.Scenes;

/// <summary>Physics layers of the play scene and which of them touch.</summary>
public static class Layers
{
    public const int Default = 0;
    /// <summary>The player's trigger: touched by pickups, coins, explosions.</summary>
    public const int Player = 1;
    /// <summary>The body that walks and is kept inside the walls.</summary>
    public const int PlayerBody = 2;
    public const int Enemy = 3;
    public const int Weapon = 4;
    public const int Wall = 5;
    public const int Pickup = 6;
    /// <summary>Slowing areas (the Phantom's aura): they only look for enemies.</summary>
    public const int SlowArea = 7;
    /// <summary>Crates: broken by melee weapons and projectiles, walked through by everyone.</summary>
    public const int Box = 8;
    /// <summary>Thrown projectiles, the ice beam and the flame.</summary>
    public const int Projectile = 9;

    public static void Configure(Physics2D physics)
    {
        for (int i = 0; i < Physics2D.LayerCount; i++)
        {
            physics.SetLayerCollision(PlayerBody, i, i == Wall);
            physics.SetLayerCollision(Wall, i, i == PlayerBody);
        }
        for (int i = 0; i < Physics2D.LayerCount; i++) physics.SetLayerCollision(SlowArea, i, i == Enemy);
        // A crowd of enemies must not test itself pair by pair.
        physics.SetLayerCollision(Enemy, Enemy, false);
        physics.SetLayerCollision(Weapon, Weapon, false);
        physics.SetLayerCollision(Pickup, Pickup, false);
        // Weapons only need enemies, crates and bombs; crates only need what breaks them.
        foreach (int w in new[] { Weapon, Projectile })
        {
            physics.SetLayerCollision(w, Player, false);
            physics.SetLayerCollision(w, Pickup, false);
            physics.SetLayerCollision(w, Wall, false);
        }
        physics.SetLayerCollision(Weapon, Projectile, false);
        physics.SetLayerCollision(Projectile, Projectile, false);
        physics.SetLayerCollision(Box, Box, false);
        physics.SetLayerCollision(Box, Enemy, false);
        physics.SetLayerCollision(Box, Player, false);
        physics.SetLayerCollision(Box, Pickup, false);
    }
}
