using Whirlblade.Engine;
using Whirlblade.Game.Scenes;

namespace Whirlblade.Game;

/// <summary>Puts the game into an engine: its scenes, its class-wide values, its settings.</summary>
public static class GameSetup
{
    public static void Install(GameEngine engine, GameSettings? settings = null)
    {
        GameSettings.Current = settings ?? new GameSettings();
        GameStatics.Reset();
        GameStatics.Register(engine.Statics);
        StoredValues.MakeSafe(engine.Prefs, engine.Log);
        engine.Rendering.VirtualWidth = 320;
        engine.Rendering.VirtualHeight = 180;
        engine.Rendering.PixelsPerUnit = Art.GameArt.PixelsPerUnit;
        engine.Scenes.Register(0, TitleScene.Name, TitleScene.Build);
        // Title, then the any-key screen, then the run; the attract screen follows an idle title.
        engine.Scenes.Register(1, ReadyScene.Name, ReadyScene.Build);
        engine.Scenes.Register(2, BaseGameScene.Name, BaseGameScene.Build);
        engine.Scenes.Register(3, AttractScene.Name, AttractScene.Build);
        Ui.PlayerSettings.Install(engine);
        Replays.RunRecorder.Install(engine, GameSettings.Current);
    }
}
