using System.Globalization;
using Whirlblade.Engine;

namespace Whirlblade.Game.Replays;

/// <summary>A replay's frames read one by one without playing them: their time steps, or a copy with some changed.</summary>
internal static class ReplayFrames
{
    /// <summary>The state the first frame is read against: the start state's last input and window.</summary>
    private static FrameCodec.State First(Replay r)
    {
        var s = new FrameCodec.State();
        s.Input.CopyFrom(r.Start.Engine.LastInput);
        s.Input.Clicks.Clear();
        s.Width = r.Start.WindowWidth;
        s.Height = r.Start.WindowHeight;
        s.IsFullscreen = r.Start.WindowFullscreen;
        return s;
    }

    /// <summary>
    /// Reads every frame's time step: each must lie within what a window produces
    /// (<see cref="Time.MinRealFrameSeconds"/> .. <see cref="Time.MaxRealFrameSeconds"/>) and together they
    /// may add up to at most <paramref name="maxSeconds"/>; stops at the first frame that breaks either.
    /// Null when all is well; <paramref name="seconds"/> is the sum read so far.
    /// </summary>
    public static (VerifyOutcome outcome, string why)? Measure(Replay r, double maxSeconds, out double seconds)
    {
        var reader = new ReplayReader(r.FrameData);
        var s = First(r);
        seconds = 0;
        for (int i = 0; i < r.FrameCount; i++)
        {
            FrameCodec.Read(reader, s);
            float dt = s.Delta;
            if (!(dt >= Time.MinRealFrameSeconds && dt <= Time.MaxRealFrameSeconds))
                return (VerifyOutcome.FrameTime, string.Create(CultureInfo.InvariantCulture,
                    $"frame {i + 1} takes {dt:0.#####} s; a window's frame takes {Time.MinRealFrameSeconds} to {Time.MaxRealFrameSeconds:0.###} s"));
            seconds += dt;
            if (seconds > maxSeconds)
                return (VerifyOutcome.TooLong, string.Create(CultureInfo.InvariantCulture,
                    $"by frame {i + 1} of {r.FrameCount} the run has taken {seconds:0.###} s, more than the {maxSeconds:0.###} s allowed"));
        }
        return null;
    }

    /// <summary>
    /// A copy of <paramref name="r"/> whose frames went through <paramref name="change"/> (by index and
    /// state, returning whether it changed that one), encoded again. <paramref name="frames"/> is the
    /// number of frames to write: more than the replay has repeats its last frame.
    /// </summary>
    public static Replay Rewrite(Replay r, Func<int, FrameCodec.State, bool> change, out bool changed, int? frames = null)
    {
        var reader = new ReplayReader(r.FrameData);
        var writer = new ReplayWriter();
        var read = First(r);
        var before = new FrameCodec.State();
        before.CopyFrom(read);
        var now = new FrameCodec.State();
        changed = false;
        int count = frames ?? r.FrameCount;
        for (int i = 0; i < count; i++)
        {
            if (i < r.FrameCount) FrameCodec.Read(reader, read);
            else read.Input.Clicks.Clear();
            now.CopyFrom(read);
            changed |= change(i, now);
            FrameCodec.Write(writer, before, now);
            before.CopyFrom(now);
        }
        return new Replay { Header = r.Header, Start = r.Start, FrameCount = count, FrameData = writer.ToArray() };
    }
}
