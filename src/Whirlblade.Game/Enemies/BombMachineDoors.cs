using Whirlblade.Engine;
using Whirlblade.Game.Art;

namespace Whirlblade.Game.Enemies;

/// <summary>
/// Closes a bomb machine's hatch a moment after it opened, so the next bomb opens it again (the
/// opening plays only from the closed state).
/// </summary>
public sealed class BombMachineDoors : Component
{
    [Required] public Animator? anim;
    /// <summary>Seconds the hatch stays open, its opening included.</summary>
    public float openSeconds = 1f;

    protected override void Awake() => anim ??= GetComponent<Animator>();

    protected override void Update()
    {
        if (anim != null && anim.IsPlaying(GameArt.BombMachineOpenState) && anim.stateTime >= openSeconds)
            anim.Play(GameArt.BombMachineIdleState);
    }
}
