using System.Collections;
using Whirlblade.Engine;

namespace Whirlblade.Game;

/// <summary>Stops game time for a moment measured in real time (a hit that lands feels heavier).</summary>
public sealed class HitFreeze : Component
{
    /// <summary>Real seconds the freeze lasts.</summary>
    public float duration;
    public float pendingFreezeDuration;
    public bool isFrozen;

    public HitFreeze() => RegisterOperation(nameof(Freeze), Freeze);

    public void Freeze()
    {
        pendingFreezeDuration = duration;
        StartCoroutine(DoFreeze());
    }

    private IEnumerator DoFreeze()
    {
        isFrozen = true;
        Time.timeScale = 0;
        yield return Wait.Realtime(duration);
        Time.timeScale = 1;
        pendingFreezeDuration = 0;
        isFrozen = false;
    }
}
