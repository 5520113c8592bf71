using System.Text.Json;
using System.Text.Json.Serialization;
using Whirlblade.Engine;

namespace Whirlblade.Game.Economy;

/// <summary>
/// The player's name and token on one leaderboard server, kept in <see cref="FileName"/> in the data
/// folder: written atomically, created readable and writable by this user only, read like the other
/// data files (a link at the name is never followed, nor a huge file read). Anything but a regular file
/// at the name is set aside, so that the next token can be kept.
/// </summary>
public sealed partial class TokenFile(string? dataDirectory, Uri server, Action<string> log, Action<string> debug)
{
    public const string FileName = "leaderboard-token.json";

    private readonly string? path = dataDirectory is null ? null : Path.Combine(dataDirectory, FileName);

    /// <summary>The kept player and token for this server; null when there is none (or none that can be used, with a line why).</summary>
    public (string player, string token)? Read()
    {
        if (path is null) return null;
        var kind = SafeFile.KindOf(path);
        if (kind == EntryKind.None) return null;
        if (kind != EntryKind.File)
        {
            // Like the store's files: moved out of the way (a link as a link), so the next token can be kept.
            string aside;
            try { aside = Path.GetFileName(SafeFile.SetAside(path, "corrupt")); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { aside = "(could not be moved)"; }
            log($"leaderboard: {FileName} is {SafeFile.Describe(kind)}, not a file; set aside as {aside}; signing up again");
            return null;
        }
        try
        {
            var kept = JsonSerializer.Deserialize(SafeFile.ReadRegular(path), TokenJson.Default.Kept);
            if (kept is null || kept.Url != server.ToString()) return null; // kept for another server
            return kept.Player is null || kept.Token is null ? null : (kept.Player, kept.Token);
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            debug(e is UnsafeFileException ? $"the kept token cannot be read ({e.Message}); signing up again"
                : "the kept token cannot be read; signing up again");
            return null;
        }
    }

    /// <summary>Writes the file atomically, created readable and writable by this user only.</summary>
    public void Keep(string player, string token)
    {
        if (path is null) return;
        var json = JsonSerializer.SerializeToUtf8Bytes(new Kept(Version, server.ToString(), player, token), TokenJson.Default.Kept);
        AtomicFile.WriteAllBytes(path, json, line => log("leaderboard: " + line), keepBackup: false, privateFile: true);
    }

    private const string Version = "1";

    /// <summary>The file: <c>{"version": "1", "url": "...", "player": "...", "token": "..."}</c>.</summary>
    internal sealed record Kept(string Version, string Url, string? Player, string? Token);

    [JsonSourceGenerationOptions(JsonSerializerDefaults.Web, PropertyNameCaseInsensitive = false)]
    [JsonSerializable(typeof(Kept))]
    internal sealed partial class TokenJson : JsonSerializerContext;
}
