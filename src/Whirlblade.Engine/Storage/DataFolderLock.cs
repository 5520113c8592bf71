namespace Whirlblade.Engine;

/// <summary>
/// One game per data folder: an exclusive lock on the folder itself and on <c>whirlblade.lock</c> in
/// it, held until <see cref="Dispose"/> or the end of the process. The lock is the operating system's
/// (flock on Linux), not the file's existence, so the lock of a process that was killed goes with the
/// process and never blocks the next start; and since the folder is locked too, a lock file deleted
/// while a game runs lets no second game in.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "whirlblade.lock";

    private IDisposable? handle;
    private IDisposable? folderHandle;

    private DataFolderLock(IDisposable handle, IDisposable? folderHandle = null)
    {
        this.handle = handle;
        this.folderHandle = folderHandle;
    }

    /// <summary>The message a second game on the same folder shows.</summary>
    public static string InUseMessage(string folder) => $"another Whirlblade is using {folder}";

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>. Null when it cannot be had; <paramref name="problem"/>
    /// then says why (another game holds it, or the lock file cannot be made) and <paramref name="inUse"/>
    /// tells the two apart. A link at the lock's name is removed (never followed) and noted in <paramref name="notes"/>.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out string? problem, out bool inUse, Action<string>? notes = null)
    {
        string path = Path.Combine(folder, FileName);
        problem = null;
        inUse = false;
        if (!Posix.Available) return TryAcquireManaged(path, folder, ref problem, ref inUse);
        var folderHandle = Posix.OpenFolder(folder, out int folderErrno);
        if (folderHandle.IsInvalid || !Posix.TryLock(folderHandle, out folderErrno))
        {
            folderHandle.Dispose();
            inUse = folderErrno == Posix.EWOULDBLOCK;
            problem = inUse ? InUseMessage(folder) : $"cannot lock the data folder {folder}: {Posix.Describe(folderErrno)}";
            return null;
        }
        var held = TryLockFile(path, folder, folderHandle, ref problem, ref inUse, notes);
        if (held is null) folderHandle.Dispose();
        return held;
    }

    private static DataFolderLock? TryLockFile(string path, string folder, IDisposable folderHandle, ref string? problem, ref bool inUse, Action<string>? notes)
    {
        for (int attempt = 0; attempt < 2; attempt++)
        {
            var h = Posix.OpenOrCreateNoFollow(path, out int errno);
            if (h.IsInvalid)
            {
                h.Dispose();
                if (errno == Posix.ELOOP && attempt == 0)
                {
                    File.Delete(path); // the link itself; its target is never opened
                    notes?.Invoke($"{FileName} was a symbolic link; it was removed");
                    continue;
                }
                problem = $"cannot lock the data folder {folder}: {FileName}: {Posix.Describe(errno)}";
                return null;
            }
            if (Posix.KindOf(h, out _) is { } kind and not EntryKind.File)
            {
                h.Dispose();
                problem = $"cannot lock the data folder {folder}: {FileName} is {SafeFile.Describe(kind)}, not a file";
                return null;
            }
            if (Posix.TryLock(h, out errno)) return new DataFolderLock(h, folderHandle);
            h.Dispose();
            inUse = errno == Posix.EWOULDBLOCK;
            problem = inUse ? InUseMessage(folder) : $"cannot lock the data folder {folder}: {Posix.Describe(errno)}";
            return null;
        }
        problem = $"cannot lock the data folder {folder}: {FileName} keeps being replaced by a link";
        return null;
    }

    private static DataFolderLock? TryAcquireManaged(string path, string folder, ref string? problem, ref bool inUse)
    {
        try
        {
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(fs);
        }
        catch (IOException) when (File.Exists(path))
        {
            inUse = true;
            problem = InUseMessage(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot lock the data folder {folder}: {e.Message}";
        }
        return null;
    }

    public void Dispose()
    {
        handle?.Dispose();
        handle = null;
        folderHandle?.Dispose();
        folderHandle = null;
    }
}
