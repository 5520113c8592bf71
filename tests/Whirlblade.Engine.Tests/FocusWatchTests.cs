using Whirlblade.Engine;

namespace Whirlblade.Engine.Tests;

public class FocusWatchTests
{
    [Theory]
    // start focused, start minimised, then (focused, minimised) per frame, then the frames that report a loss
    [InlineData(true, false, "TF FF FF TF FF", "1 4")]           // each loss of focus once, again after it came back
    [InlineData(true, false, "TF FT FT TF", "1")]                // minimising takes the focus too: one loss
    [InlineData(false, false, "FF FF FT FF", "2")]               // never focused (a virtual display): only minimising counts
    [InlineData(false, false, "FF TF TF", "")]                   // gaining focus is no loss
    [InlineData(true, true, "TT TF FF", "2")]                    // restored, then unfocused
    public void Reports_the_frames_where_the_window_is_left(bool focused, bool minimised, string frames, string expected)
    {
        var watch = new FocusWatch(focused, minimised);
        var lost = new List<int>();
        var steps = frames.Split(' ');
        for (int i = 0; i < steps.Length; i++)
            if (watch.Lost(steps[i][0] == 'T', steps[i][1] == 'T')) lost.Add(i);
        Assert.Equal(expected, string.Join(' ', lost));
    }
}
