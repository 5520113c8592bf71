using Whirlblade.Engine;

namespace Whirlblade.Game.Weapons;

/// <summary>Holds the swing sounds the melee weapons play: 0 dagger, 1 sword, 2 axe.</summary>
public sealed class AudioManager : Component
{
    [Required] public List<AudioClip> weaponSounds = new();
}
