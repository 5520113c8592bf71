using Whirlblade.Engine;
using Whirlblade.Game.Scenes;

namespace Whirlblade.Game.Ui;

/// <summary>The controls screen before a run: any key, pad button or press starts the play scene.</summary>
public sealed class TutorialMenu : Component
{
    private readonly AnyKeyPress press = new();

    protected override void Update()
    {
        if (press.Held(Input)) StartGame();
    }

    private void StartGame() => Engine.Scenes.LoadScene(BaseGameScene.Name);
}
