using System.Globalization;

namespace Whirlblade.Engine;

/// <summary>What sits at a name: nothing, a regular file, a symbolic link, a folder, or anything else (a pipe, a device).</summary>
public enum EntryKind { None, File, Link, Folder, Other }

/// <summary>A data file that is not a regular file, or too big to be read.</summary>
public sealed class UnsafeFileException(string message) : IOException(message);

/// <summary>
/// File access for the names the game writes in its data folder: a link at such a name is never
/// followed (the link itself is removed or replaced, its target is never opened), anything but a
/// regular file is refused, and nothing bigger than <see cref="MaxReadBytes"/> is read.
/// </summary>
public static class SafeFile
{
    /// <summary>The most a data file or an input script may hold.</summary>
    public const long MaxReadBytes = 16L * 1024 * 1024;

    public static EntryKind KindOf(string path)
    {
        if (Posix.Available && Posix.KindOf(path, out _) is { } kind) return kind;
        var info = new FileInfo(path);
        if (info.LinkTarget is not null) return EntryKind.Link;
        if (Directory.Exists(path)) return EntryKind.Folder;
        return info.Exists ? EntryKind.File : EntryKind.None;
    }

    /// <summary>What <paramref name="path"/> names once links are followed (for the paths a user gives, where a link is theirs to use).</summary>
    public static EntryKind KindOfTarget(string path)
    {
        if (Posix.Available && Posix.KindOfTarget(path) is { } kind) return kind;
        if (Directory.Exists(path)) return EntryKind.Folder;
        return File.Exists(path) ? EntryKind.File : EntryKind.None;
    }

    /// <summary>"a symbolic link", "a folder", "a pipe or a device", "a file".</summary>
    public static string Describe(EntryKind kind) => kind switch
    {
        EntryKind.Link => "a symbolic link",
        EntryKind.Folder => "a folder",
        EntryKind.Other => "a pipe or a device",
        _ => "a file",
    };

    /// <summary>"3.0 GB", "16 MB", "700 bytes".</summary>
    public static string Size(long bytes) => bytes switch
    {
        >= 1L << 30 => (bytes / (double)(1L << 30)).ToString("0.0", CultureInfo.InvariantCulture) + " GB",
        >= 1L << 20 => (bytes / (double)(1L << 20)).ToString("0.#", CultureInfo.InvariantCulture) + " MB",
        _ => bytes.ToString(CultureInfo.InvariantCulture) + " bytes",
    };

    /// <summary>
    /// Reads a regular file of at most <paramref name="limit"/> bytes without following a link at its name
    /// (with <paramref name="followLink"/>, a path the user gave, a link to a file is read).
    /// A link, a folder, a pipe or a device, or a file over the limit, throws <see cref="UnsafeFileException"/>;
    /// a pipe is never waited on.
    /// </summary>
    public static byte[] ReadRegular(string path, long limit = MaxReadBytes, bool followLink = false)
    {
        string name = Path.GetFileName(path);
        FileStream stream;
        long size;
        if (Posix.Available)
        {
            var handle = followLink ? Posix.OpenForRead(path, out int errno) : Posix.OpenForReadNoFollow(path, out errno);
            if (handle.IsInvalid)
            {
                handle.Dispose();
                if (errno == Posix.ELOOP) throw new UnsafeFileException($"{name} is a symbolic link, not a file");
                throw new IOException($"{name}: {Posix.Describe(errno)}");
            }
            var kind = Posix.KindOf(handle, out size) ?? KindOf(path);
            if (kind != EntryKind.File)
            {
                handle.Dispose();
                throw new UnsafeFileException($"{name} is {Describe(kind)}, not a file");
            }
            stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
            size = Math.Max(size, stream.Length);
        }
        else
        {
            var kind = followLink ? KindOfTarget(path) : KindOf(path);
            if (kind is EntryKind.Link or EntryKind.Folder) throw new UnsafeFileException($"{name} is {Describe(kind)}, not a file");
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
            size = stream.Length;
        }
        using (stream)
        {
            if (size > limit) throw new UnsafeFileException($"{name} is {Size(size)}, over the {Size(limit)} limit");
            return ReadAtMost(stream, limit, name);
        }
    }

    /// <summary>Reads a stream to its end, refusing one that holds more than <paramref name="limit"/> bytes (a file that grows, a device).</summary>
    public static byte[] ReadAtMost(Stream stream, long limit, string name)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + n > limit) throw new UnsafeFileException($"{name} is over the {Size(limit)} limit");
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Creates <paramref name="path"/> afresh for writing. A file or a link at the name is removed first
    /// (the link itself, never what it points to) and the new file is created exclusively, so a link
    /// planted in between makes the open fail instead of being followed. A folder or anything else at
    /// the name is moved aside through <see cref="SetAside"/> and reported.
    /// </summary>
    public static Stream CreateFresh(string path, Action<string> report, bool privateFile = false)
    {
        ClearName(path, report);
        return DataDisk.Current.CreateNew(path, privateFile);
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to a fresh file at <paramref name="path"/> and flushes it to disk; a write that fails
    /// removes the partial file.
    /// </summary>
    public static void WriteFresh(string path, ReadOnlySpan<byte> bytes, Action<string> report, bool privateFile = false)
    {
        try
        {
            using var fs = CreateFresh(path, report, privateFile);
            fs.Write(bytes);
            if (fs is FileStream file) file.Flush(flushToDisk: true);
            else fs.Flush();
        }
        catch (IOException)
        {
            // A full disk: give the space of the partial file back. What was there before stays.
            try { if (KindOf(path) == EntryKind.File) File.Delete(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Makes the name free: a file or link is removed, a folder or anything else is set aside.</summary>
    public static void ClearName(string path, Action<string> report)
    {
        var kind = KindOf(path);
        switch (kind)
        {
            case EntryKind.None: return;
            case EntryKind.File: File.Delete(path); return;
            case EntryKind.Link:
                File.Delete(path); // unlink: the link goes, its target is not touched
                report($"{Path.GetFileName(path)} was a symbolic link; it was removed and is written as a file");
                return;
            default:
                string aside = SetAside(path, "corrupt");
                report($"{Path.GetFileName(path)} is {Describe(kind)}, not a file; set aside as {Path.GetFileName(aside)}");
                return;
        }
    }

    /// <summary>Renames whatever is at <paramref name="path"/> (a link as a link) to <c>name.&lt;reason&gt;-&lt;time&gt;</c>; returns the new path.</summary>
    public static string SetAside(string path, string reason)
    {
        string aside = path + "." + reason + "-" + DateTime.UtcNow.ToString("yyyyMMddTHHmmssfffZ", CultureInfo.InvariantCulture);
        if (KindOf(aside) != EntryKind.None) aside += "-" + Guid.NewGuid().ToString("N")[..6];
        if (Posix.Available)
        {
            // The entry itself: .NET's moves look through a link to a folder and refuse it.
            int errno = Posix.Rename(path, aside);
            if (errno != 0) throw new IOException($"{Path.GetFileName(path)} could not be moved: {Posix.Describe(errno)}");
        }
        else if (KindOf(path) == EntryKind.Folder) Directory.Move(path, aside);
        else File.Move(path, aside);
        FlushFolder(path);
        return aside;
    }

    /// <summary>
    /// Makes sure <paramref name="path"/> is a folder of its own before the game writes in it: a link
    /// (whatever it points to), a file, a pipe or a device at the name is set aside as
    /// <c>name.corrupt-&lt;time&gt;</c> (reported) and a fresh folder is made, so nothing is written or
    /// removed through it.
    /// </summary>
    public static void UseFolder(string path, Action<string> report)
    {
        var kind = KindOf(path);
        if (kind == EntryKind.Folder) return;
        if (kind != EntryKind.None)
        {
            string aside = SetAside(path, "corrupt");
            report($"{Path.GetFileName(path)} was {Describe(kind)}, not a folder; set aside as {Path.GetFileName(aside)} and made afresh");
        }
        Directory.CreateDirectory(path);
    }

    /// <summary>
    /// Renames <paramref name="from"/> over <paramref name="to"/> (a link at <paramref name="to"/> is replaced, not followed)
    /// and flushes the folder.
    /// </summary>
    public static void Rename(string from, string to)
    {
        File.Move(from, to, overwrite: true);
        FlushFolder(to);
    }

    /// <summary>Flushes the folder holding <paramref name="path"/>, so a rename in it survives a power loss.</summary>
    public static void FlushFolder(string path)
    {
        if (!Posix.Available) return;
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Posix.FlushFolder(dir);
    }
}
