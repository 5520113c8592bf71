using Whirlblade.Engine;

namespace Whirlblade.Game.Ui;

/// <summary>Silences the persistent music when the scene that holds this component starts.</summary>
public sealed class StopMusic : Component
{
    protected override void Start()
    {
        var music = Engine.FindWithTag(DontDestroyMusic.MusicTag);
        if (music == null) return;
        var player = music.GetComponent<MenuMusic>();
        if (player != null) player.StopMusic();
    }
}
