using System.Globalization;

namespace Whirlblade.Engine.Tests.Reliability;

/// <summary>
/// The child process of <see cref="InterruptedWriteTests"/>: saves the store in a tight loop and reports
/// each finished save on its standard output, until it is killed.
/// </summary>
public static class StoreWriter
{
    public const string Command = "write-store-loop";
    public const string HoldLockCommand = "hold-lock";
    public const string CounterKey = "Counter";
    public const string HalfKey = "Half";
    /// <summary>Extra keys that make every write long enough for a kill to land inside it.</summary>
    public const int PaddingKeys = 400;

    public static int Run(string prefsPath)
    {
        var store = new PreferenceStore(prefsPath, line => Console.Error.WriteLine(line));
        for (int i = 0; i < PaddingKeys; i++) store.SetInt("Padding_" + i.ToString("D4", CultureInfo.InvariantCulture), i);
        int counter = store.GetInt(CounterKey);
        var stdout = Console.Out;
        while (true)
        {
            counter++;
            store.SetInt(CounterKey, counter);
            store.SetFloat(HalfKey, counter * 0.5f);
            store.Save();
            stdout.WriteLine(counter.ToString(CultureInfo.InvariantCulture));
            stdout.Flush();
        }
    }

    /// <summary>Takes the data folder's lock, says "locked" and waits to be killed.</summary>
    public static int HoldLock(string folder)
    {
        using var held = DataFolderLock.TryAcquire(folder, out var problem, out _);
        Console.Out.WriteLine(held is null ? "refused: " + problem : "locked");
        Console.Out.Flush();
        if (held is null) return 1;
        Thread.Sleep(Timeout.Infinite);
        return 0;
    }
}
