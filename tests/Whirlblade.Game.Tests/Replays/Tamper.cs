using Whirlblade.Game.Replays;

namespace Whirlblade.Game.Tests.Replays;

/// <summary>Replays changed in one place, the way a cheat or a damaged copy would change them.</summary>
internal static class Tamper
{
    public static Replay With(Replay r, ReplayHeader? header = null, RunStartState? start = null, byte[]? frames = null, int? frameCount = null) => new()
    {
        Header = header ?? r.Header,
        Start = start ?? r.Start,
        FrameCount = frameCount ?? r.FrameCount,
        FrameData = frames ?? r.FrameData,
    };

    public static ReplayHeader Header(ReplayHeader h, int? score = null, ulong? seed = null, int? frames = null, string? version = null) => new()
    {
        GameVersion = version ?? h.GameVersion, Board = h.Board, Ticket = h.Ticket, Seed = seed ?? h.Seed, Score = score ?? h.Score,
        Frames = frames ?? h.Frames, SurvivedSeconds = h.SurvivedSeconds, Kills = h.Kills, StateHash = h.StateHash, Ending = h.Ending,
        RecordedAtUtc = h.RecordedAtUtc, FromWindow = h.FromWindow,
    };

    /// <summary>Decodes every frame, lets <paramref name="change"/> alter one (by index and state), and encodes them again.</summary>
    public static Replay Frames(Replay r, Func<int, FrameCodec.State, bool> change)
    {
        bool done = false;
        var changed = ReplayFrames.Rewrite(r, (i, s) => !done && (done = change(i, s)), out _);
        Assert.True(done, "nothing to change");
        return changed;
    }

    /// <summary>The first time a movement key goes down (after the first second), it goes down a frame late... by being held the other way.</summary>
    /// <summary>
    /// The held move key turned round from the first frame after 1 s that holds one, for a third of a
    /// second: one frame alone may fall in a hit freeze (no physics step), where the input changes nothing.
    /// </summary>
    public static Func<int, FrameCodec.State, bool> FlipMoveKeysFor(int frames)
    {
        int first = -1;
        return (frame, s) =>
        {
            if (first >= 0 && frame >= first + frames) return true;
            if (!FlipFirstKeyChange(frame, s)) return false;
            if (first < 0) first = frame;
            return frame >= first + frames - 1;
        };
    }

    public static bool FlipFirstKeyChange(int frame, FrameCodec.State s)
    {
        if (frame < 60) return false;
        int[] moves = [(int)Engine.Key.W, (int)Engine.Key.A, (int)Engine.Key.S, (int)Engine.Key.D];
        foreach (var k in moves)
        {
            if (!s.Input.Held[k]) continue;
            s.Input.Held[k] = false;
            s.Input.Held[k == (int)Engine.Key.W ? (int)Engine.Key.S
                : k == (int)Engine.Key.S ? (int)Engine.Key.W
                : k == (int)Engine.Key.A ? (int)Engine.Key.D
                : (int)Engine.Key.A] = true;
            return true;
        }
        return false;
    }

    public static bool LongerStep(int frame, FrameCodec.State s)
    {
        if (frame != 120) return false;
        s.Delta += 0.01f;
        return true;
    }
}
