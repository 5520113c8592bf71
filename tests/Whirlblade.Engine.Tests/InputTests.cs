/*
 * Checks scripted input from its text to the values a game reads, and the repeatability of Rng.
 * InputScript.Parse turns timed lines into an input source, which is either polled directly or
 * given to a GameEngine that runs frames of 1/60 s. Frames are counted from 1, so frame f sees
 * script time f/60, and expected frame numbers follow from the times in the script. The engine
 * tests load an empty scene before the first frame.
 */
using System.Numerics;
using Whirlblade.Engine;

namespace Whirlblade.Engine.Tests;

public class InputTests
{
    /// <summary>
    /// A null error marks text that must parse. Any other value is either part of the message or
    /// "line N", compared with the line number carried by the exception. Cases with leading line
    /// breaks have their fault on a later line.
    /// </summary>
    [Theory]
    [InlineData("1 down Q", null)]
    [InlineData("0.5 tap Space\n1 stick 0.5 -1\n2 click StartGame\n3 quit # done", null)]
    [InlineData("x down A", "line 1")]
    [InlineData("1 jump A", "unknown action 'jump'")]
    [InlineData("1 down Shift", "unknown key 'Shift'")]
    [InlineData("1 stick 2 0", "not a number in -1..1")]
    [InlineData("\n\n1 down", "takes 1 argument")]
    [InlineData("-1 down A", "line 1")]
    [InlineData("1..3 every 0.5 click Continue", null)]
    [InlineData("1..3 click Continue", "must be followed by 'every STEP'")]
    [InlineData("1..3 every 0 click Continue", "must be more than 0")]
    [InlineData("3..1 every 1 click Continue", "ends before it starts")]
    [InlineData("-1..3 every 1 click Continue", "not a time")]
    [InlineData("1..x every 1 click Continue", "'x' is not a time")]
    [InlineData("0..100000 every 0.001 click Continue", "repeats more than")]
    [InlineData("\n1..2 every 1 click", "takes 1 argument")]
    public void Script_lines_are_checked(string text, string? error)
    {
        if (error is null)
        {
            InputScript.Parse(text);
            return;
        }
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text));
        Assert.True(e.Message.Contains(error) || $"line {e.Line}" == error, $"{e.Line}: {e.Message}");
    }

    [Fact]
    public void A_repeated_line_is_the_same_as_its_lines_written_out()
    {
        // Polls 400 frames, up to about 6.65 s, which is past the last event at 5.2 s. The clicks
        // are copied with ToList because one InputFrame is reused for every poll.
        static List<List<string>> Clicks(string text)
        {
            var script = InputScript.Parse(text);
            var frames = new List<List<string>>();
            var frame = new InputFrame();
            for (int i = 0; i < 400; i++)
            {
                script.Poll(frame, i / 60f);
                frames.Add(frame.Clicks.ToList());
            }
            return frames;
        }
        // Both ends of a range count: 0.2 to 5.2 gives six clicks on B and 1.0 to 5.0 gives five
        // on A, the 11 checked below.
        var repeated = Clicks("0.2..5.2 every 1 click B\n1.0..5.0 every 1 click A\n# between\n2.5 click C");
        // The generator also yields an A at 6.0, which the range does not reach, so that line is
        // dropped. The C line comes last although its time is earlier, so events need not be
        // written in time order.
        var written = Clicks(string.Join("\n", Enumerable.Range(0, 6).SelectMany(k => new[] { $"{k}.2 click B", $"{k + 1}.0 click A" })
            .Where(l => !l.StartsWith("6.0")).Append("2.5 click C")));
        Assert.Equal(written, repeated);
        Assert.Equal(11, repeated.Sum(f => f.Count(c => c != "C")));
    }

    [Fact]
    public void Script_events_apply_at_the_first_frame_that_reaches_their_time()
    {
        var engine = new GameEngine(new EngineOptions { InputSource = InputScript.Parse("1.0 down D\n1.5 up D\n2 tap Escape") });
        engine.Scenes.Register(0, "Empty", _ => { });
        engine.Scenes.LoadSceneImmediately(0);
        int downAt = -1, upAt = -1, escDown = 0, escHeldFrames = 0;
        for (int f = 1; f <= 150; f++)
        {
            engine.RunFrame(1f / 60f);
            if (engine.Input.GetKeyDown(Key.D)) downAt = f;
            if (engine.Input.GetKeyUp(Key.D)) upAt = f;
            if (engine.Input.GetKeyDown(Key.Escape)) escDown++;
            if (engine.Input.GetKey(Key.Escape)) escHeldFrames++;
        }
        // 1.0 s is 60 frames and 1.5 s is 90, so an event takes effect in the very frame whose
        // time equals its own.
        Assert.Equal(60, downAt);
        Assert.Equal(90, upAt);
        Assert.Equal(1, escDown);
        // A tap counts as held for a single frame, the same one that reports the press.
        Assert.Equal(1, escHeldFrames);
    }

    /// <summary>
    /// Frame 60 is at 1.0 s and frame 61 at about 1.0167 s, so events at 1.001, 1.005 and 1.009 all
    /// arrive in the one poll of frame 61.
    /// </summary>
    [Theory]
    // A press and release between two frames (1/60 s apart): down in the first frame, up in the next.
    [InlineData("1.001 down D\n1.009 up D", 61, 62)]
    // Released again in the same poll and pressed once more: still held, released where the script says.
    [InlineData("1.001 down D\n1.005 up D\n1.009 down D\n1.5 up D", 61, 90)]
    // Held from an earlier frame: the release lands in the frame it is written for.
    [InlineData("0.5 down D\n1.001 up D\n", 30, 61)]
    public void A_key_down_and_up_within_one_frame_is_a_press_that_frame_and_a_release_the_next(string text, int downAt, int upAt)
    {
        var engine = new GameEngine(new EngineOptions { InputSource = InputScript.Parse(text) });
        engine.Scenes.Register(0, "Empty", _ => { });
        engine.Scenes.LoadSceneImmediately(0);
        // Every edge is collected, so a press or release reported twice fails as well as one in
        // the wrong frame.
        var downs = new List<int>();
        var ups = new List<int>();
        for (int f = 1; f <= 120; f++)
        {
            engine.RunFrame(1f / 60f);
            if (engine.Input.GetKeyDown(Key.D)) downs.Add(f);
            if (engine.Input.GetKeyUp(Key.D)) ups.Add(f);
        }
        Assert.Equal([downAt], downs);
        Assert.Equal([upAt], ups);
    }

    [Fact]
    public void Smoothed_axis_rises_toward_the_key_and_snaps_back_to_zero()
    {
        var script = InputScript.Parse("0 down D\n0.5 up D");
        var engine = new GameEngine(new EngineOptions { InputSource = script });
        engine.Scenes.Register(0, "Empty", _ => { });
        engine.Scenes.LoadSceneImmediately(0);
        engine.RunFrame(1f / 60f);
        Assert.Equal(1f, engine.Input.GetAxisRaw("Horizontal"));
        // One frame at 3 units per second gives 3/60 = 0.05, while the raw axis is already at 1.
        Assert.InRange(engine.Input.GetAxis("Horizontal"), 0.01f, 0.1f);
        // This ends at frame 29, just before the release at 0.5 s in frame 30.
        for (int i = 0; i < 28; i++) engine.RunFrame(1f / 60f);
        Assert.Equal(1f, engine.Input.GetAxis("Horizontal")); // 3 units per second: full after 1/3 s
        // Frame 69 is some 39 frames after the release, which leaves the smoothed value time to
        // return to exactly 0.
        for (int i = 0; i < 40; i++) engine.RunFrame(1f / 60f);
        Assert.Equal(0f, engine.Input.GetAxisRaw("Horizontal"));
        Assert.Equal(0f, engine.Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void Pad_stick_drives_the_axes_outside_its_dead_zone()
    {
        var engine = new GameEngine(new EngineOptions { InputSource = InputScript.Parse("0 pad 0.1 -0.8") });
        engine.Scenes.Register(0, "Empty", _ => { });
        engine.Scenes.LoadSceneImmediately(0);
        engine.RunFrame(1f / 60f);
        Assert.Equal(0f, engine.Input.GetAxisRaw("Horizontal"));
        // The value beyond the dead zone comes through as written, not rescaled from the zone's
        // edge.
        Assert.Equal(-0.8f, engine.Input.GetAxisRaw("Vertical"), 4);
    }

    [Fact]
    public void Rng_is_the_same_for_the_same_seed_and_ranges_stay_inside()
    {
        var a = new Rng(42);
        var b = new Rng(42);
        for (int i = 0; i < 1000; i++)
        {
            Assert.Equal(a.NextUInt(), b.NextUInt());
            int r = a.Range(3, 7);
            // The results from b are discarded, but the calls are needed: both generators must
            // make the same draws in the same order, or the next NextUInt comparison would drift
            // apart.
            b.Range(3, 7);
            // The upper limit is exclusive, so Range(3, 7) yields 3 to 6.
            Assert.InRange(r, 3, 6);
            float f = a.NextFloat();
            b.NextFloat();
            Assert.InRange(f, 0f, 0.9999999f);
        }
        Assert.NotEqual(new Rng(1).NextUInt(), new Rng(2).NextUInt());
    }
}
