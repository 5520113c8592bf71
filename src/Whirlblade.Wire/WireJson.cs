using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Whirlblade.Wire;

/// <summary>
/// The wire's JSON, made when the code is built (no reflection: the game is compiled ahead of time).
/// Names in camel case; reading is as strict as the wire: names in their case, numbers as numbers.
/// The server puts this context first among its resolvers, so its answers come from the same code.
/// </summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web, PropertyNameCaseInsensitive = false, NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(SignUp))]
[JsonSerializable(typeof(ErrorBody))]
[JsonSerializable(typeof(Health))]
[JsonSerializable(typeof(PlayerCreated))]
[JsonSerializable(typeof(TicketIssued))]
[JsonSerializable(typeof(ScoreAccepted))]
[JsonSerializable(typeof(SubmissionPending))]
[JsonSerializable(typeof(TopEntry[]))]
[JsonSerializable(typeof(PlayerBest))]
[JsonSerializable(typeof(DailyAnswer))]
public sealed partial class WireJson : JsonSerializerContext;

/// <summary>How the wire writes what JSON has no type for.</summary>
public static class WireFormat
{
    /// <summary>A moment: UTC to the second, <c>2026-01-01T12:00:00Z</c>.</summary>
    public const string DateFormat = "yyyy-MM-dd'T'HH:mm:ss'Z'";
    /// <summary>A day: <c>2026-12-30</c>.</summary>
    public const string DayFormat = "yyyy-MM-dd";

    public static string Date(DateTime utc) => utc.ToString(DateFormat, CultureInfo.InvariantCulture);

    /// <summary>A moment as the wire writes it, in UTC; a <see cref="FormatException"/> for anything else.</summary>
    public static DateTime ParseDate(string? text) =>
        DateTime.ParseExact(text ?? throw new FormatException("no date"), DateFormat, CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);

    /// <summary>
    /// Reads <paramref name="json"/> as <typeparamref name="T"/>; null when it is JSON of another shape
    /// (or the JSON null) and <paramref name="wellFormed"/> says whether it was JSON at all.
    /// </summary>
    public static T? Read<T>(ReadOnlySpan<byte> json, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type, out bool wellFormed)
        where T : class
    {
        try
        {
            wellFormed = true;
            return JsonSerializer.Deserialize(json, type);
        }
        catch (JsonException)
        {
            wellFormed = IsJson(json);
            return null;
        }
    }

    /// <summary>Whether <paramref name="json"/> is one whole JSON value.</summary>
    public static bool IsJson(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
        try
        {
            if (!reader.Read() || !reader.TrySkip()) return false;
            return !reader.Read(); // nothing after the value
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
