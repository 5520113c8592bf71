namespace Whirlblade.Engine;

/// <summary>A data file written by a newer version of the game: read by nobody here, overwritten by nobody.</summary>
public sealed class NewerFileVersionException(int version, int known)
    : FormatException($"from a newer version of Whirlblade (file version {version}, this one reads {known})")
{
    public int Version { get; } = version;
}

/// <summary>
/// Writes a file so that a crash at any moment leaves either the old or the new content: the new text
/// goes to <c>name.tmp</c> and is flushed to disk, the previous file is renamed to <c>name.bak</c>
/// (so the backup is always a whole file that was flushed when it was written), the temporary file is
/// renamed over <c>name</c>, and the folder is flushed after each rename. No name is followed if it
/// is a link (see <see cref="SafeFile"/>).
/// </summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string text, Action<string>? report = null) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text), report);

    /// <summary>
    /// Writes <paramref name="bytes"/> the same way; without <paramref name="keepBackup"/> the new file replaces the old and no <c>.bak</c> is kept.
    /// A <paramref name="privateFile"/> is created readable and writable by this user only (a secret).
    /// </summary>
    public static void WriteAllBytes(string path, byte[] bytes, Action<string>? report = null, bool keepBackup = true, bool privateFile = false)
    {
        report ??= _ => { };
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        if (bytes.Length > SafeFile.MaxReadBytes)
            throw new IOException(
                $"{Path.GetFileName(path)} would be {SafeFile.Size(bytes.Length)}, over the {SafeFile.Size(SafeFile.MaxReadBytes)} limit of what is read back");
        string tmp = path + ".tmp", bak = path + ".bak";
        SafeFile.WriteFresh(tmp, bytes, report, privateFile);
        switch (SafeFile.KindOf(path))
        {
            case EntryKind.File when !keepBackup:
                break;
            case EntryKind.File:
                if (SafeFile.KindOf(bak) is not (EntryKind.None or EntryKind.File or EntryKind.Link)) SafeFile.ClearName(bak, report);
                // A kill between this rename and the next leaves no main file: the reader takes the backup.
                SafeFile.Rename(path, bak);
                break;
            case EntryKind.None:
                break;
            default:
                // A link or a folder at the main name is no file of ours to keep as the backup.
                SafeFile.ClearName(path, report);
                break;
        }
        SafeFile.Rename(tmp, path);
    }

    /// <summary>
    /// Reads <paramref name="path"/> with <paramref name="parse"/>; a missing file gives default. A damaged
    /// one (or a link, a folder, a file over <see cref="SafeFile.MaxReadBytes"/>) is set aside as
    /// <c>name.corrupt-&lt;timestamp&gt;</c>, one of a newer version as <c>name.newer-&lt;timestamp&gt;</c>
    /// (each reported through <paramref name="report"/>), and the backup is tried instead.
    /// </summary>
    public static T? Read<T>(string path, Func<string, T> parse, Action<string> report) where T : class
    {
        foreach (var candidate in new[] { path, path + ".bak" })
        {
            string name = Path.GetFileName(candidate);
            string reason = "corrupt", why;
            var kind = SafeFile.KindOf(candidate);
            if (kind == EntryKind.None) continue;
            try
            {
                if (kind != EntryKind.File) throw new UnsafeFileException($"{name} is {SafeFile.Describe(kind)}, not a file");
                var bytes = SafeFile.ReadRegular(candidate);
                using var reader = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
                return parse(reader.ReadToEnd());
            }
            catch (UnsafeFileException e)
            {
                why = e.Message;
            }
            catch (NewerFileVersionException e)
            {
                reason = "newer";
                why = $"{name} is {e.Message} and is kept unchanged";
            }
            catch (Exception e) when (e is FormatException or System.Text.Json.JsonException or IOException or InvalidOperationException or ArgumentException)
            {
                why = $"{name} could not be read ({e.Message})";
            }
            string aside;
            try { aside = Path.GetFileName(SafeFile.SetAside(candidate, reason)); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { aside = "(could not be moved)"; }
            report($"{why}; set aside as {aside}");
        }
        return null;
    }
}
