using System.Collections;
using Whirlblade.Engine;

namespace Whirlblade.Game.Core;

/// <summary>
/// Stops game time for a moment measured in real time (a hit that lands feels heavier). The end gives
/// back the time scale found at the start (a slow motion stays slow), unless something else stopped the
/// run meanwhile: a pause, the death or the tutorial is never ended by a freeze.
/// </summary>
public sealed class HitFreeze : Component
{
    /// <summary>Real seconds the freeze lasts.</summary>
    public float duration;
    public float pendingFreezeDuration;
    public bool isFrozen;

    // Freezes under way (a second hit during a freeze starts another) and the scale before the first.
    [NotCopied] private int running;
    [NotCopied] private float scaleBefore = 1f;

    public HitFreeze() => RegisterOperation(nameof(Freeze), Freeze);

    /// <summary>Freezes for <see cref="duration"/>, unless the player turned hit freeze off.</summary>
    public void Freeze()
    {
        if (!Ui.PlayerSettings.Current.hitFreeze) return;
        pendingFreezeDuration = duration;
        StartCoroutine(DoFreeze());
    }

    private IEnumerator DoFreeze()
    {
        if (running++ == 0) scaleBefore = Time.timeScale;
        isFrozen = true;
        Time.timeScale = 0;
        yield return Wait.Realtime(duration);
        if (--running > 0) yield break;
        pendingFreezeDuration = 0;
        isFrozen = false;
        var player = Player.Instance;
        bool heldByAnother = Time.timeScale != 0 || (player != null && player.HoldsTimeStopped);
        if (!heldByAnother) Time.timeScale = scaleBefore;
    }
}
