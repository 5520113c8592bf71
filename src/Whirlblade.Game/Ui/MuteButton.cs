using Whirlblade.Engine;

namespace Whirlblade.Game.Ui;

/// <summary>
/// Mute and unmute through the listener's volume, which silences the music and every one-shot effect.
/// Deliberately not stored: each start of the game begins with sound on.
/// </summary>
public sealed class MuteButton : Component
{
    public void Mute() => Audio.ListenerVolume = 0f;

    public void UnMute() => Audio.ListenerVolume = 1f;
}
