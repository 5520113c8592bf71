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
        var first = NumberText.Of(1234);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) Assert.Same(first, NumberText.Of(1234));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
