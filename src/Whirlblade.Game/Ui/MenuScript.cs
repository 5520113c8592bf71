using Whirlblade.Engine;

namespace Whirlblade.Game.Ui;

/// <summary>A start button outside the main menu: it takes the same way into a run (build index 1).</summary>
public sealed class MenuScript : Component
{
    public void StartGame() => Engine.Scenes.LoadScene(1);
}
