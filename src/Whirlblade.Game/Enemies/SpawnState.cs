namespace Whirlblade.Game.Enemies;

/// <summary>The wave spawner's phase; carried for the scene, no step reads it.</summary>
public enum SpawnState
{
    SPAWNING = 0,
    WAITING = 1,
    COUNTING = 2,
}
