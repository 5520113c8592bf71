using Whirlblade.Engine;
using Whirlblade.Game.Scenes;

namespace Whirlblade.Game.Ui;

/// <summary>The attract screen: any key, pad button or press starts the play scene and the music again.</summary>
public sealed class AttractionMode : Component
{
    private readonly AnyKeyPress press = new();

    protected override void Update()
    {
        if (press.Held(Input)) StartGame();
    }

    private void StartGame()
    {
        Engine.Scenes.LoadScene(BaseGameScene.Name);
        var music = Engine.FindWithTag(DontDestroyMusic.MusicTag);
        if (music == null) return;
        var player = music.GetComponent<MenuMusic>();
        if (player != null) player.PlayMusic();
    }
}
