using Whirlblade.Engine;

namespace Whirlblade.Game.Ui;

/// <summary>Plays and stops the looping music source on the music object.</summary>
public sealed class MenuMusic : Component
{
    public AudioSource? _audioSource;

    protected override void Awake() => _audioSource = GetComponent<AudioSource>();

    /// <summary>Starts the music unless it is already playing: a playing loop is never restarted.</summary>
    public void PlayMusic()
    {
        if (_audioSource != null && !_audioSource.isPlaying) _audioSource.Play();
    }

    public void StopMusic()
    {
        if (_audioSource != null) _audioSource.Stop();
    }
}
