using Whirlblade.Engine;

namespace Whirlblade;

/// <summary>
/// What is checked before a run starts, so that a path that cannot be used stops the program at once
/// (exit code 2) instead of after the whole run: the files the run will write, the data folder and its
/// lock. Each output option is one call of <see cref="OutputFile"/>.
/// </summary>
internal static class RunChecks
{
    /// <summary>The first output file of the command line that cannot be written, as a message; null when all can.</summary>
    public static string? OutputFiles(CommandLine options) =>
        OutputFile("--dump-state", options.DumpStatePath)
        ?? OutputFile("--screenshot", options.ScreenshotPath)
        ?? OutputFile("--record", options.RecordPath);

    /// <summary>
    /// Whether the program will be able to write <paramref name="path"/> when the run ends: not a folder,
    /// its folder there (made now, as the write would), and the file writable. Nothing existing is changed.
    /// </summary>
    public static string? OutputFile(string option, string? path)
    {
        if (path is null) return null;
        try
        {
            string full = Path.GetFullPath(path);
            // A pipe or a device would block the write at the end, or swallow it: only files are outputs.
            if (SafeFile.KindOfTarget(full) is var kind and (EntryKind.Folder or EntryKind.Other))
                return $"{option}: {path} is {SafeFile.Describe(kind)}, not a file";
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (File.Exists(full))
            {
                using (new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite)) { }
            }
            else
            {
                using (new FileStream(full, FileMode.CreateNew, FileAccess.Write, FileShare.None)) { }
                File.Delete(full);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"{option}: cannot write {path}: {e.Message}";
        }
    }

    /// <summary>The data folder, made and locked for this process; null (with the message on stderr) when it cannot be used.</summary>
    public static DataFolderLock? DataFolder(CommandLine options, TextWriter stderr, out string dataDir, out bool inUse)
    {
        inUse = false;
        dataDir = options.DataDir ?? "";
        try
        {
            dataDir = options.ResolveDataDir();
            if (SafeFile.KindOfTarget(dataDir) is var kind and not (EntryKind.None or EntryKind.Folder))
            {
                stderr.WriteLine($"whirlblade: cannot use the data folder {dataDir}: it is {SafeFile.Describe(kind)}, not a folder");
                return null;
            }
            Directory.CreateDirectory(dataDir);
        }
        catch (UsageException e)
        {
            stderr.WriteLine($"whirlblade: {e.Message}");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            stderr.WriteLine($"whirlblade: cannot use the data folder {dataDir}: {e.Message}");
            return null;
        }
        var held = DataFolderLock.TryAcquire(dataDir, out string? problem, out inUse, note => stderr.WriteLine("whirlblade: " + note));
        if (held is null) stderr.WriteLine("whirlblade: " + problem);
        return held;
    }
}
