using Whirlblade.Engine;

namespace Whirlblade.Game;

/// <summary>The flamethrower: a beam weapon holding a flame at its fire point.</summary>
public sealed class Flamethrower : BeamWeapon
{
    public GameObject? flamethrowerEffect;
    public AudioClip? flamethrowerSoundEffect;
    public GameObject? flamethrower;
    public GameObject? flamethrowerUI;
    public GameObject? flame;
    public bool flamethrowerEnabled;
    public bool flamethrowerFired;

    protected override GameObject? EffectTemplate => flamethrowerEffect;
    protected override AudioClip? StartSound => flamethrowerSoundEffect;
    protected override GameObject? WeaponObject => flamethrower;
    protected override GameObject? Indicator => flamethrowerUI;
    protected override GameObject? EffectCopy { get => flame; set => flame = value; }
    protected override bool WeaponEnabled { get => flamethrowerEnabled; set => flamethrowerEnabled = value; }
    protected override bool Fired { get => flamethrowerFired; set => flamethrowerFired = value; }
}
