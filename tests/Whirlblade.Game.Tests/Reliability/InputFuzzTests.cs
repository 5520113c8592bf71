/*
 * Plays games on seeded random input and checks that no frame throws and that equal seeds end in
 * equal snapshots. InputFuzzer changes the input just before each Step, so a failure depends only
 * on the scene, the seed and the frame number.
 */
using Whirlblade.Engine;

namespace Whirlblade.Game.Tests.Reliability;

/// <summary>Random input in every scene must never throw, and the same seed must give the same game.</summary>
public sealed class InputFuzzTests
{
    private const int FramesPerRun = 3000;

    public static TheoryData<string, ulong> ScenesAndSeeds()
    {
        using var engine = new GameEngine(new EngineOptions());
        GameSetup.Install(engine);
        var data = new TheoryData<string, ulong>();
        // Cases come from the registered scenes, so a new scene is covered without a change here.
        foreach (var (_, name) in engine.Scenes.Registered)
        {
            data.Add(name, 1);
            data.Add(name, 77);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ScenesAndSeeds))]
    public void Random_keys_sticks_pointer_and_clicks_never_throw(string scene, ulong seed)
    {
        using var game = new GameHarness(scene, seed: seed);
        var fuzz = new InputFuzzer(seed);
        for (int frame = 0; frame < FramesPerRun; frame++)
        {
            fuzz.Next(game.Engine, game.Input);
            try
            {
                game.Step();
            }
            catch (Exception e)
            {
                // The active scene is named because a click may have led away from the starting
                // one.
                throw new Xunit.Sdk.XunitException($"frame {frame} in scene {game.Engine.Scenes.ActiveSceneName} (seed {seed}) threw: {e}");
            }
        }
        Assert.Equal(FramesPerRun, game.Time.frameCount);
    }

    [Fact]
    public void The_same_seed_and_input_give_the_same_game_frame_for_frame()
    {
        // Each call builds its own harness and fuzzer, so both runs begin at the start of the
        // random sequence.
        string Run()
        {
            using var game = new GameHarness("BASEGAME", seed: 5, seedStore: GameHarness.NotFirstStart);
            var fuzz = new InputFuzzer(5);
            for (int frame = 0; frame < 900; frame++)
            {
                fuzz.Next(game.Engine, game.Input);
                game.Step();
            }
            return Snapshot.Write(game.Engine);
        }
        Assert.Equal(Run(), Run());
    }
}
