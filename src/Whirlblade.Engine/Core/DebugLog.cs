namespace Whirlblade.Engine;

/// <summary>
/// The game's debug log: fixed lines written by components, kept in order for snapshots and tests,
/// appended to a log file and echoed to stderr when verbose.
/// </summary>
public sealed class DebugLog : IDisposable
{
    private readonly List<string> lines = new();
    private StreamWriter? file;

    public bool Verbose { get; set; }
    public IReadOnlyList<string> Lines => lines;
    public string? FilePath { get; private set; }

    /// <summary>Starts appending to <paramref name="path"/>; a file that cannot be opened only loses the file copy.</summary>
    public void OpenFile(string path)
    {
        try
        {
            file?.Dispose();
            file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            FilePath = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file = null;
            Console.Error.WriteLine($"whirlblade: cannot write the log file {path}: {e.Message}");
        }
    }

    public void Write(string line)
    {
        lines.Add(line);
        file?.WriteLine(line);
        if (Verbose) Console.Error.WriteLine(line);
    }

    /// <summary>An error line: logged like any other, marked for stderr readers.</summary>
    public void Error(string line)
    {
        lines.Add(line);
        file?.WriteLine("error: " + line);
        if (Verbose) Console.Error.WriteLine("error: " + line);
    }

    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }
}
