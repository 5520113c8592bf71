/*
 * Checks how numbers become display text, both as strings from NumberText.Of and through a Text
 * component given a number by SetNumber. Displays builds a canvas with one text set by number and
 * one set by string, and steps the world once so that a drawn frame exists to compare. The
 * allocation tests read the current thread's byte counter before and after a loop, so whatever may
 * allocate the first time has to happen before the first reading.
 */
namespace Whirlblade.Engine.Tests;

public sealed class NumberTextTests
{
    [Theory]
    [InlineData(0, "0")]
    [InlineData(7, "7")]
    [InlineData(9999, "9999")]
    [InlineData(10000, "10000")]
    [InlineData(-1, "-1")]
    [InlineData(int.MinValue, "-2147483648")]
    [InlineData(int.MaxValue, "2147483647")]
    public void Numbers_read_as_plain_invariant_digits(int value, string text) => Assert.Equal(text, NumberText.Of(value));

    [Fact]
    public void A_display_set_every_frame_gets_the_same_text_and_allocates_nothing()
    {
        // Fetched before the counter is read, since the first request may create the string.
        // Assert.Same then demands the very same object, not just equal digits.
        var first = NumberText.Of(1234);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) Assert.Same(first, NumberText.Of(1234));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

/// <summary>
/// A text showing a number set with <see cref="Text.SetNumber"/>: read, drawn, copied and written to a
/// snapshot as if its string had been set.
/// </summary>
[Collection(WholeProcess.Name)]
public sealed class NumberDisplayTests
{
    // Two texts on one canvas: one set by number, one by the number's string.
    private static (TestWorld world, Text byNumber) Displays(int value)
    {
        // Filled in by the scene callback, so it is set only once the world has been built.
        Text? byNumber = null;
        var world = new TestWorld(e =>
        {
            var hud = e.CreateObject("Hud");
            hud.AddComponent<Canvas>();
            byNumber = hud.CreateChild("ByNumber").AddComponent<Text>();
            byNumber.Place(new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(0, -100), new System.Numerics.Vector2(300, 50),
                new System.Numerics.Vector2(0.5f, 0.5f));
            byNumber.SetNumber(value);
            hud.CreateChild("ByString").AddComponent<Text>().text = NumberText.Of(value);
        });
        world.Step();
        return (world, byNumber!);
    }

    /// <summary>
    /// Covers a short number, a longer one and negatives. int.MinValue has no positive counterpart
    /// in an int, so digits made by negating the value first would go wrong there.
    /// </summary>
    [Theory]
    [InlineData(42)]
    [InlineData(12_345)]
    [InlineData(-7)]
    [InlineData(int.MinValue)]
    public void Reads_draws_and_snapshots_as_its_string(int value)
    {
        var (world, byNumber) = Displays(value);
        using var owned = world;
        string expected = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var drawn = world.Engine.Rendering.LastFrame.screen.Where(d => d.kind == ScreenDrawKind.Text).ToList();
        Assert.Equal(2, drawn.Count);
        Assert.All(drawn, d => Assert.Equal(expected, d.text));
        // A draw offers its text both as a string and as characters, and the two must agree.
        Assert.All(drawn, d => Assert.Equal(expected, new string(d.Chars)));
        Assert.Equal(expected, byNumber.text);
        string snapshot = Snapshot.Write(world.Engine);
        // Splitting on the exact key and value gives one piece more than there are matches, so 2
        // means each text was written once.
        Assert.Equal(2, snapshot.Split($"\"text\": \"{expected}\"").Length - 1);
    }

    [Fact]
    public void The_last_of_a_number_and_a_string_is_shown_and_a_copy_shows_the_same()
    {
        var (world, byNumber) = Displays(50_000);
        using var owned = world;
        byNumber.text = "GAME OVER";
        Assert.Equal("GAME OVER", byNumber.text);
        byNumber.SetNumber(50_001);
        Assert.Equal("50001", byNumber.text);
        // Not read back before the copy is made, so the copy has to take over the number itself
        // and can't rely on a string left by an earlier read.
        byNumber.SetNumber(50_002);
        var copy = world.Engine.Instantiate(byNumber.gameObject).GetComponent<Text>()!;
        Assert.Equal("50002", copy.text);
        world.Step();
        Assert.Contains(world.Engine.Rendering.LastFrame.screen, d => d.kind == ScreenDrawKind.Text && d.text == "50002");
    }

    [Fact]
    public void A_rising_number_past_the_shared_texts_draws_without_allocating()
    {
        var (world, byNumber) = Displays(20_000);
        using var owned = world;
        // Warm-up: 200 frames let buffers and first-time work settle before measuring. All values
        // up to 20399 have five digits, so the text never grows during the measured half.
        for (int i = 0; i < 200; i++)
        {
            byNumber.SetNumber(20_000 + i);
            world.Step();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 200; i < 400; i++)
        {
            byNumber.SetNumber(20_000 + i);
            world.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Read only after the measurement, because asking for the string may allocate it.
        Assert.Equal("20399", byNumber.text);
    }
}
