namespace Whirlblade.Game.Core;

/// <summary>The names of the objects the game's components search for at run time.</summary>
public static class ObjectNames
{
    public const string Player = "Player";
    public const string ExperienceBar = "Experience_Bar";
}
