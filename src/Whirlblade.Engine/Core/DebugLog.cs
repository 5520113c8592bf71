namespace Whirlblade.Engine;

/// <summary>
/// The game's debug log: fixed lines written by components, kept in order for snapshots and tests,
/// appended to a log file and echoed to stderr when verbose. Logging never stops the game: a log file
/// that cannot be written (a full disk) is reported once on stderr and then left alone.
/// </summary>
public sealed class DebugLog : IDisposable
{
    private readonly List<string> lines = new();
    private StreamWriter? file;

    public bool Verbose { get; set; }
    public IReadOnlyList<string> Lines => lines;
    public string? FilePath { get; private set; }
    /// <summary>Where stderr lines go (the console's error stream unless a test says otherwise).</summary>
    public TextWriter ErrorOutput { get; set; } = Console.Error;

    /// <summary>Failed writes of the data folder's files, each told once through <see cref="Warn"/> until it is written again.</summary>
    public WriteFailures WriteFailures => writeFailures ??= new WriteFailures(Warn);
    private WriteFailures? writeFailures;

    /// <summary>
    /// Starts writing to <paramref name="path"/>, a fresh file (a link at the name is removed, never
    /// followed); a file that cannot be opened only loses the file copy. <paramref name="heading"/>,
    /// when given, is the file's first line, before anything opening it had to say.
    /// </summary>
    public void OpenFile(string path, string? heading = null)
    {
        CloseFile();
        var notes = new List<string>();
        try
        {
            file = new StreamWriter(SafeFile.CreateFresh(path, notes.Add)) { AutoFlush = true };
            FilePath = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file = null;
            Stderr($"whirlblade: cannot write the log file {path}: {e.Message}");
        }
        if (heading is not null) Write(heading);
        foreach (var note in notes) Write(note);
    }

    public void Write(string line)
    {
        lines.Add(line);
        ToFile(line);
        if (Verbose) Stderr(line);
    }

    /// <summary>An error line: logged like any other, marked for stderr readers.</summary>
    public void Error(string line)
    {
        lines.Add(line);
        ToFile("error: " + line);
        if (Verbose) Stderr("error: " + line);
    }

    /// <summary>A problem the player should hear of even without --verbose: logged, and one line on stderr.</summary>
    public void Warn(string line)
    {
        lines.Add(line);
        ToFile(line);
        Stderr("whirlblade: " + line);
    }

    private void ToFile(string line)
    {
        if (file is null) return;
        try
        {
            file.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Stderr($"whirlblade: the log file {FilePath} could not be written ({e.Message}); the log goes on in memory only");
            Abandon();
        }
    }

    private void Stderr(string line)
    {
        try { ErrorOutput.WriteLine(line); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    /// <summary>Drops the file without flushing what a failed write left in its buffer.</summary>
    private void Abandon()
    {
        var f = file;
        file = null;
        try { f?.BaseStream.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void CloseFile()
    {
        try { file?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Abandon(); }
        file = null;
    }

    public void Dispose() => CloseFile();
}
