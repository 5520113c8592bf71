using Whirlblade.Engine;

namespace Whirlblade.Game;

/// <summary>The ice staff: a beam weapon holding an ice beam at its fire point.</summary>
public sealed class Staff : BeamWeapon
{
    public GameObject? staffEffect;
    public AudioClip? beamSoundEffect;
    public GameObject? staff;
    public GameObject? staffUI;
    public GameObject? beam;
    public bool staffEnabled;
    public bool beamFired;

    protected override GameObject? EffectTemplate => staffEffect;
    protected override AudioClip? StartSound => beamSoundEffect;
    protected override GameObject? WeaponObject => staff;
    protected override GameObject? Indicator => staffUI;
    protected override GameObject? EffectCopy { get => beam; set => beam = value; }
    protected override bool WeaponEnabled { get => staffEnabled; set => staffEnabled = value; }
    protected override bool Fired { get => beamFired; set => beamFired = value; }
}
