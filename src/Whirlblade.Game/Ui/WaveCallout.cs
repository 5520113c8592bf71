using Whirlblade.Engine;
using Whirlblade.Game.Enemies;

namespace Whirlblade.Game.Ui;

/// <summary>Calls out "WAVE n" when the wave spawner starts its n-th wave (its count of enemies has grown).</summary>
public sealed class WaveCallout : Component
{
    /// <summary>Seconds the call-out stays.</summary>
    public const float CalloutSeconds = 2f;

    [Required] public WaveSpawner? spawner;
    [Required] public Callout? callout;
    public Color color = Color.White;
    /// <summary>The spawner's count of enemies when it was last looked at.</summary>
    public int seenWaveCount = 1;

    protected override void LateUpdate()
    {
        int count = spawner!.waveCount;
        if (count == seenWaveCount) return;
        seenWaveCount = count;
        // The spawner starts at one enemy and adds one per wave: wave n has n + 1.
        int wave = count - 1;
        if (wave >= 1) callout!.Show("WAVE " + wave, CalloutSeconds, color);
    }

    /// <summary>The number of the last wave started (0 before the first).</summary>
    public int Wave => Math.Max(0, seenWaveCount - 1);
}
