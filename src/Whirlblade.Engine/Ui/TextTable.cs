namespace Whirlblade.Engine;

/// <summary>
/// The texts of the numbers from 0 to <see cref="Count"/> - 1 in one format, made a block of numbers at
/// a time, the first time one of the block is asked for, and then shared: a display that shows a
/// growing number (a score, a clock) allocates once per block, not once per new number. Numbers out of
/// the range are formatted each time. Safe from several threads: two may fill the same block, with
/// the same texts, and either block stays.
/// </summary>
public sealed class TextTable
{
    private readonly string[]?[] blocks;
    private readonly int blockSize;
    private readonly Func<int, string> format;

    public TextTable(int count, int blockSize, Func<int, string> format)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(blockSize);
        Count = count;
        this.blockSize = blockSize;
        this.format = format;
        blocks = new string[]?[(count + blockSize - 1) / blockSize];
    }

    public int Count { get; }

    /// <summary>Whether <paramref name="value"/> is one of the numbers whose texts are shared.</summary>
    public bool Holds(int value) => (uint)value < (uint)Count;

    public string Of(int value)
    {
        if ((uint)value >= (uint)Count) return format(value);
        int b = value / blockSize;
        var texts = Volatile.Read(ref blocks[b]) ?? Fill(b);
        return texts[value - b * blockSize];
    }

    private string[] Fill(int b)
    {
        int first = b * blockSize;
        var texts = new string[Math.Min(blockSize, Count - first)];
        for (int i = 0; i < texts.Length; i++) texts[i] = format(first + i);
        Volatile.Write(ref blocks[b], texts);
        return texts;
    }
}
