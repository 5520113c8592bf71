using System.Diagnostics;
using System.Globalization;

namespace Whirlblade.Engine.Tests.Reliability;

/// <summary>
/// A save cut short at any point (power loss, a killed process) leaves the last good store readable.
/// First every point of the write is laid out by hand, then a real process is killed while it saves
/// in a loop.
/// </summary>
public sealed class InterruptedWriteTests : IDisposable
{
    private readonly TempFolder dir = new();
    private readonly List<string> log = new();
    private string PrefsPath => dir.File(GameEngine.PrefsFileName);

    public void Dispose() => dir.Dispose();

    private static string StoreText(int gold)
    {
        var s = new PreferenceStore(null, _ => { });
        s.SetInt("GoldAmount", gold);
        return s.ToJson();
    }

    // Where a write can stop: the files left behind, as (prefs.json, prefs.json.tmp, prefs.json.bak);
    // "old"/"new" is a whole file, "old/2"/"new/2" half of one, null no file. Expected: the gold read.
    [Theory]
    [InlineData("while writing the temporary file", "old", "new/2", null, 1)]
    [InlineData("after the temporary file, before the backup", "old", "new", null, 1)]
    [InlineData("a half backup, as the copy of an older version could leave", "old", "new", "old/2", 1)]
    [InlineData("after the backup, before the rename", "old", "new", "old", 1)]
    [InlineData("between the two renames (the main file is the backup now)", null, "new", "old", 1)]
    [InlineData("after the rename", "new", null, "old", 2)]
    [InlineData("main file lost, backup kept", null, "new/2", "old", 1)]
    public void A_write_stopped_at_any_point_leaves_a_readable_store_and_the_next_save_cleans_up(string when, string? main, string? tmp, string? bak,
        int expectedGold)
    {
        string Content(string which) => which switch
        {
            "old" => StoreText(1),
            "new" => StoreText(2),
            "old/2" => StoreText(1)[..(StoreText(1).Length / 2)],
            "new/2" => StoreText(2)[..(StoreText(2).Length / 2)],
            _ => throw new ArgumentException(which),
        };
        if (main is not null) File.WriteAllText(PrefsPath, Content(main));
        if (tmp is not null) File.WriteAllText(PrefsPath + ".tmp", Content(tmp));
        if (bak is not null) File.WriteAllText(PrefsPath + ".bak", Content(bak));

        var store = new PreferenceStore(PrefsPath, log.Add);

        Assert.Equal(expectedGold, store.GetInt("GoldAmount"));
        Assert.Empty(log);
        store.SetInt("GoldAmount", 3);
        store.Save();
        Assert.False(File.Exists(PrefsPath + ".tmp"), when);
        Assert.Equal(3, new PreferenceStore(PrefsPath, log.Add).GetInt("GoldAmount"));
        Assert.Empty(log);
    }

    [Fact]
    public void A_process_killed_hard_while_saving_in_a_loop_leaves_the_last_good_file()
    {
        var rng = new Rng(9);
        int lastReported = 0;
        for (int round = 0; round < 4; round++)
        {
            // Each writer starts from what the last one left, often with a stray temporary file.
            int killAfter = rng.Range(3, 40);
            lastReported = RunWriterAndKill(killAfter);

            var store = new PreferenceStore(PrefsPath, log.Add);
            Assert.Empty(log);
            int counter = store.GetInt(StoreWriter.CounterKey);
            // The save that was running when the process died may or may not have landed, nothing else.
            Assert.InRange(counter, lastReported, lastReported + 1);
            Assert.Equal(counter * 0.5f, store.GetFloat(StoreWriter.HalfKey));
            Assert.Equal(StoreWriter.PaddingKeys, store.Ints.Count - 1);
        }
    }

    private int RunWriterAndKill(int savesBeforeKill)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(typeof(StoreWriter).Assembly.Location);
        info.ArgumentList.Add(StoreWriter.Command);
        info.ArgumentList.Add(PrefsPath);
        using var child = Process.Start(info) ?? throw new InvalidOperationException("the writer process did not start");
        int last = -1, seen = 0;
        var deadline = Stopwatch.StartNew();
        try
        {
            while (seen < savesBeforeKill)
            {
                var read = child.StandardOutput.ReadLineAsync();
                if (!read.Wait(TimeSpan.FromSeconds(20)) || read.Result is null)
                    Assert.Fail($"the writer stopped after {seen} saves: {child.StandardError.ReadToEnd()}");
                last = int.Parse(read.Result!, CultureInfo.InvariantCulture);
                seen++;
                Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(30), "the writer is far too slow");
            }
        }
        finally
        {
            child.Kill(entireProcessTree: true); // SIGKILL: no finally blocks, no flush in the child
            child.WaitForExit();
        }
        // The child ran on while we read; what it reported before it died is still in the pipe.
        // A line cut off by the kill (no newline yet) does not count.
        var rest = child.StandardOutput.ReadToEnd().Split('\n');
        for (int i = 0; i < rest.Length - 1; i++) last = int.Parse(rest[i], CultureInfo.InvariantCulture);
        return last;
    }

    internal static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
