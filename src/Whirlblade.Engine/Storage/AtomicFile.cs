namespace Whirlblade.Engine;

/// <summary>
/// Writes a file so that a crash at any moment leaves either the old or the new content: the new text
/// goes to <c>name.tmp</c> and is flushed to disk, the previous good file becomes <c>name.bak</c>,
/// and the temporary file is renamed over <c>name</c>.
/// </summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Writes <paramref name="bytes"/> the same way; without <paramref name="keepBackup"/> no <c>.bak</c> is kept.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool keepBackup = true)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        string tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        if (keepBackup && File.Exists(path)) File.Copy(path, path + ".bak", overwrite: true);
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>
    /// Reads <paramref name="path"/> with <paramref name="parse"/>; a missing file gives default, a damaged
    /// one is set aside as <c>name.corrupt-&lt;timestamp&gt;</c> (reported through <paramref name="report"/>)
    /// and the backup is tried instead.
    /// </summary>
    public static T? Read<T>(string path, Func<string, T> parse, Action<string> report) where T : class
    {
        foreach (var candidate in new[] { path, path + ".bak" })
        {
            if (!File.Exists(candidate)) continue;
            try
            {
                return parse(File.ReadAllText(candidate));
            }
            catch (Exception e) when (e is FormatException or System.Text.Json.JsonException or IOException or InvalidOperationException or ArgumentException)
            {
                string aside = candidate + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddTHHmmssfffZ", System.Globalization.CultureInfo.InvariantCulture);
                try { File.Move(candidate, aside, overwrite: true); }
                catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { aside = "(could not be moved)"; }
                report($"{Path.GetFileName(candidate)} could not be read ({e.Message}); set aside as {Path.GetFileName(aside)}");
            }
        }
        return null;
    }
}
