namespace Whirlblade.Game.Sound;

/// <summary>The raw shapes a <see cref="Voice"/> can play.</summary>
public enum Waveform
{
    Square,
    Triangle,
    Saw,
    Sine,
    /// <summary>Sample-and-hold noise: a new random level each period, so the frequency sets its colour.</summary>
    Noise,
}
