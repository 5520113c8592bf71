using Whirlblade.Engine;
using Whirlblade.Game.Core;
using Whirlblade.Game.Economy;
using Whirlblade.Game.Scenes;

namespace Whirlblade.Game;

/// <summary>Puts the game into an engine: its scenes, its class-wide values, its settings.</summary>
public static class GameSetup
{
    public static void Install(GameEngine engine, GameSettings? settings = null)
    {
        using var entered = engine.Enter();
        var world = GameWorld.Of(engine);
        world.settings = settings ?? new GameSettings();
        StoredValues.MakeSafe(engine.Prefs, engine.Log);
        engine.Rendering.VirtualWidth = 320;
        engine.Rendering.VirtualHeight = 180;
        engine.Rendering.PixelsPerUnit = Art.GameArt.PixelsPerUnit;
        // Title, then the any-key screen, then the run; the attract screen follows an idle title. Each
        // build ends with the check of its required references: a scene that leaves one empty does not load.
        engine.Scenes.Register(0, TitleScene.Name, SceneCheck.Checked(TitleScene.Name, TitleScene.Build));
        engine.Scenes.Register(1, ReadyScene.Name, SceneCheck.Checked(ReadyScene.Name, ReadyScene.Build));
        engine.Scenes.Register(2, BaseGameScene.Name, SceneCheck.Checked(BaseGameScene.Name, BaseGameScene.Build));
        engine.Scenes.Register(3, AttractScene.Name, SceneCheck.Checked(AttractScene.Name, AttractScene.Build));
        foreach (var action in Ui.GameActions.All) engine.Input.Bindings.Add(action);
        var kept = Ui.PlayerSettings.Install(engine);
        var online = StartOnlineLeaderboard(engine, world, kept);
        if (online is not null) world.settings.RunTickets ??= online;
        var recorder = Replays.RunRecorder.Install(engine, world.settings);
        world.daily.Follow(engine);
        if (online is not null)
        {
            online.Follow(recorder);
            online.SubmissionAnswered += (board, answer) => world.daily.Answered(engine, online, board, answer);
        }
        if (engine.InputSource is not Autopilot.AttractDemoInput)
            engine.InputSource = new Autopilot.AttractDemoInput(engine, engine.InputSource);
    }

    /// <summary>Before the session ends: the last death's report gets a few seconds to reach the server.</summary>
    public static void EndSession(GameEngine engine) => GameWorld.Of(engine).online?.Settle(TimeSpan.FromSeconds(10));

    /// <summary>
    /// With a leaderboard server, its client lives as long as the program: it signs in now, so that the
    /// first run already has a ticket from the server, and keeps the next run's ticket ready.
    /// </summary>
    private static OnlineGamesService? StartOnlineLeaderboard(GameEngine engine, GameWorld world, Ui.PlayerSettings kept)
    {
        var settings = world.settings;
        string? url = settings.LeaderboardUrl;
        if (url is not null) kept.KeepLeaderboardUrl(url);
        else if (settings.UseKeptLeaderboardUrl) url = kept.leaderboardUrl;
        else return null; // a replay played again, a test: never the server
        world.online?.Dispose();
        world.online = null;
        if (string.IsNullOrEmpty(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https")) return null;
        if (!uri.AbsolutePath.EndsWith('/')) uri = new Uri(uri + "/");
        string user = Environment.UserName;
        var local = new LocalGamesService(engine.DataDirectory, user, engine.Log.Write, failures: engine.Log.WriteFailures);
        var online = new OnlineGamesService(uri, engine.DataDirectory, user, local, engine.Log.Write,
            offlineSeed: () => ((ulong)engine.Random.NextUInt() << 32) | engine.Random.NextUInt())
        {
            DebugLogEnabled = true,
            ScreenLeaderboardId = settings.LeaderboardId,
            RunBoard = settings.LeaderboardId,
        };
        world.online = online;
        online.BeginSignIn();
        return online;
    }
}
