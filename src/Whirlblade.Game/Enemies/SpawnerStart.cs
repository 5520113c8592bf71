using Whirlblade.Engine;

namespace Whirlblade.Game.Enemies;

/// <summary>
/// Switches a spawner on once the run has lasted <see cref="startAfter"/> seconds of scaled time, so
/// that a new kind of enemy joins later in the run (a pause or a death holds the count).
/// </summary>
public sealed class SpawnerStart : Component
{
    [Required] public SpawnManager? spawner;
    /// <summary>Seconds of the run before the spawner starts.</summary>
    public float startAfter;
    public float elapsed;

    protected override void Update()
    {
        if (spawner == null || spawner.enabled) return;
        elapsed += Time.deltaTime;
        if (elapsed >= startAfter) spawner.enabled = true;
    }
}
