using Whirlblade.Engine;

namespace Whirlblade.Game.Weapons;

/// <summary>The flamethrower: a beam weapon holding a flame at its fire point.</summary>
public sealed class Flamethrower : BeamWeapon
{
    [Required] public GameObject? flamethrowerEffect;
    [Required] public AudioClip? flamethrowerSoundEffect;
    [Required] public GameObject? flamethrower;
    [Required] public GameObject? flamethrowerUI;
    /// <summary>The flame spawned last; a handle, so a flame destroyed and its body reused reads as gone.</summary>
    public ObjectHandle<GameObject> flame;
    public bool flamethrowerEnabled;
    public bool flamethrowerFired;

    protected internal override GameObject? EffectTemplate { get => flamethrowerEffect; set => flamethrowerEffect = value; }
    protected internal override AudioClip? StartSound { get => flamethrowerSoundEffect; set => flamethrowerSoundEffect = value; }
    protected internal override GameObject? WeaponObject { get => flamethrower; set => flamethrower = value; }
    protected internal override GameObject? Indicator { get => flamethrowerUI; set => flamethrowerUI = value; }
    protected override GameObject? EffectCopy { get => flame; set => flame = value; }
    protected override bool WeaponEnabled { get => flamethrowerEnabled; set => flamethrowerEnabled = value; }
    protected override bool Fired { get => flamethrowerFired; set => flamethrowerFired = value; }
}
