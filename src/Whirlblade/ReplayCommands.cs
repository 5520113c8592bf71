using System.Globalization;
using Whirlblade.Engine;
using Whirlblade.Game.Replays;

namespace Whirlblade;

/// <summary><c>whirlblade verify FILE...</c> and the headless <c>whirlblade replay FILE</c>.</summary>
internal static class ReplayCommands
{
    /// <summary>Larger files are refused before they are read.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>The bytes of a replay file, or null with the reason.</summary>
    public static byte[]? ReadFile(string path, out string? error)
    {
        error = null;
        try
        {
            // The name given may be a link; what it leads to must be a regular file: a device such as
            // /dev/zero never ends and a pipe may never open.
            var info = new FileInfo(path);
            string target = info.LinkTarget is null ? path : info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path;
            switch (SafeFile.KindOf(target))
            {
                case EntryKind.None:
                    error = "no such file";
                    return null;
                case EntryKind.Folder:
                    error = "it is a folder";
                    return null;
                case EntryKind.File:
                    break;
                default:
                    error = "not a regular file (a device or a pipe)";
                    return null;
            }
            using var stream = new FileStream(target, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            if (stream.Length > MaxFileBytes)
            {
                error = $"the file has {stream.Length:N0} bytes, more than a replay can ({MaxFileBytes:N0})";
                return null;
            }
            return SafeFile.ReadAtMost(stream, MaxFileBytes, Path.GetFileName(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = "cannot read it: " + e.Message;
            return null;
        }
    }

    /// <summary>
    /// One line per file, in the order given, each as soon as it and those before it are done; up to
    /// <paramref name="jobs"/> replays play at once, each in an engine of its own on a thread of its own.
    /// Exit 0 when all verify, 1 when one does not match or is refused (a start it may not count from,
    /// a frame time no window gives, past <paramref name="limits"/>), 2 when one cannot be read or is of
    /// another version.
    /// </summary>
    public static int Verify(IReadOnlyList<string> paths, VerifyLimits limits, int jobs, TextWriter stdout)
    {
        var done = new (string line, int exit)?[paths.Count];
        int taken = -1, printed = 0, exit = 0;
        void Work()
        {
            for (int i; (i = Interlocked.Increment(ref taken)) < paths.Count;)
            {
                var result = VerifyOne(paths[i], limits);
                lock (done)
                {
                    done[i] = result;
                    for (; printed < done.Length && done[printed] is { } next; printed++)
                    {
                        stdout.WriteLine(next.line);
                        exit = Math.Max(exit, next.exit);
                    }
                }
            }
        }
        // The extra threads get the main thread's stack size: each runs a whole game.
        var helpers = Enumerable.Range(0, Math.Min(jobs, paths.Count) - 1).Select(_ => new Thread(Work, 8 * 1024 * 1024) { IsBackground = true }).ToList();
        foreach (var t in helpers) t.Start();
        Work();
        foreach (var t in helpers) t.Join();
        return exit;
    }

    private static (string line, int exit) VerifyOne(string path, VerifyLimits limits)
    {
        var bytes = ReadFile(path, out string? error);
        var v = bytes is null ? new VerifyResult(VerifyOutcome.Unreadable, error!, null, null) : ReplayVerifier.Verify(bytes, limits);
        return v.Outcome switch
        {
            VerifyOutcome.Verified => ($"verified {path} {Describe(v.Recomputed!)} loadout={v.Loadout}", 0),
            VerifyOutcome.Mismatch => ($"mismatch {path}: {v.Detail}", 1),
            VerifyOutcome.StartState or VerifyOutcome.FrameTime or VerifyOutcome.TooLong or VerifyOutcome.Paused =>
                ($"refused {path}: {VerifyLimits.Code(v.Outcome)}: {v.Detail}", 1),
            VerifyOutcome.OtherVersion => ($"other-version {path}: {v.Detail}", 2),
            _ => ($"unreadable {path}: {v.Detail}", 2),
        };
    }

    public static string Describe(RunResult r) => string.Create(CultureInfo.InvariantCulture,
        $"score={r.Score} frames={r.Frames} survived_s={r.SurvivedSeconds:0.00} kills={r.Kills} state={r.StateHash}");

    /// <summary>Reads a replay for watching; null (after a message) when it cannot be used.</summary>
    public static Replay? Load(string path, TextWriter stderr)
    {
        var bytes = ReadFile(path, out string? error);
        if (bytes is null)
        {
            stderr.WriteLine($"whirlblade: replay {path}: {error}");
            return null;
        }
        try
        {
            var replay = ReplayFile.Read(bytes);
            if (replay.Header.GameVersion != ReplayFile.CurrentGameVersion)
            {
                stderr.WriteLine($"whirlblade: replay {path}: recorded by game version {replay.Header.GameVersion}; this is {ReplayFile.CurrentGameVersion}");
                return null;
            }
            return replay;
        }
        catch (ReplayFormatException e)
        {
            stderr.WriteLine($"whirlblade: replay {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>Plays a replay headless to its end (or --frames), then writes --dump-state of the replayed run.</summary>
    public static int Headless(CommandLine options, TextWriter stdout, TextWriter stderr)
    {
        var replay = Load(options.ReplayPath!, stderr);
        if (replay is null) return 2;
        try
        {
            using var playback = new ReplayPlayback(replay);
            while ((options.Frames is null || playback.FramesPlayed < options.Frames) && playback.Step()) { }
            var result = playback.Result();
            stdout.WriteLine($"replayed {options.ReplayPath} {Describe(result)}");
            if (options.DumpStatePath is not null) GameHost.WriteSnapshot(playback.Engine, options.DumpStatePath);
            return 0;
        }
        catch (ReplayFormatException e)
        {
            stderr.WriteLine($"whirlblade: replay {options.ReplayPath}: {e.Message}");
            return 2;
        }
    }
}
