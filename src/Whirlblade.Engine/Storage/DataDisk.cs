namespace Whirlblade.Engine;

/// <summary>
/// The disk the data folder's files are created on: every file the game writes there begins in
/// <see cref="CreateNew"/> (through <see cref="SafeFile.CreateFresh"/>). An engine's disk
/// (<see cref="EngineOptions.Disk"/>) serves the writes made while that engine runs on the thread,
/// so a test can hand an engine a disk that fails, as a full one does, and watch the game go on.
/// </summary>
public class DataDisk
{
    /// <summary>The machine's own disk.</summary>
    public static readonly DataDisk Real = new();

    /// <summary>The disk of the engine running on this thread; the real one outside every engine.</summary>
    public static DataDisk Current => World.CurrentOrNull?.disk ?? Real;

    /// <summary>Creates <paramref name="path"/> for writing (only this user may read a private file); a name already in use makes it fail.</summary>
    public virtual Stream CreateNew(string path, bool privateFile)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None, BufferSize = 0 };
        if (privateFile && !OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return new FileStream(path, options);
    }
}
