using Whirlblade.Engine;

namespace Whirlblade.Game.Weapons;

/// <summary>The ice staff: a beam weapon holding an ice beam at its fire point.</summary>
public sealed class Staff : BeamWeapon
{
    [Required] public GameObject? staffEffect;
    [Required] public AudioClip? beamSoundEffect;
    [Required] public GameObject? staff;
    [Required] public GameObject? staffUI;
    /// <summary>The beam spawned last; a handle, so a beam destroyed and its body reused reads as gone.</summary>
    public ObjectHandle<GameObject> beam;
    public bool staffEnabled;
    public bool beamFired;

    protected internal override GameObject? EffectTemplate { get => staffEffect; set => staffEffect = value; }
    protected internal override AudioClip? StartSound { get => beamSoundEffect; set => beamSoundEffect = value; }
    protected internal override GameObject? WeaponObject { get => staff; set => staff = value; }
    protected internal override GameObject? Indicator { get => staffUI; set => staffUI = value; }
    protected override GameObject? EffectCopy { get => beam; set => beam = value; }
    protected override bool WeaponEnabled { get => staffEnabled; set => staffEnabled = value; }
    protected override bool Fired { get => beamFired; set => beamFired = value; }
}
