namespace Whirlblade.Server;

/// <summary>The shapes that player names and board ids must have before anything else looks at them.</summary>
public static class Names
{
    public const int MaxPlayerName = 24;
    public const int MaxBoardId = 64;

    /// <summary>1–24 letters, digits, spaces, '-' and '_'; not only spaces, no space at either end.</summary>
    public static bool IsPlayerName(string? name) =>
        name is { Length: >= 1 and <= MaxPlayerName }
        && name.All(c => char.IsAsciiLetterOrDigit(c) || c is ' ' or '-' or '_')
        && name[0] != ' ' && name[^1] != ' ';

    /// <summary>The same rule as the game's --leaderboard: 1–64 letters, digits, '-', '_' or '.'.</summary>
    public static bool IsBoardId(string? id) =>
        id is { Length: >= 1 and <= MaxBoardId } && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.');

    /// <summary>A run's loadout as the game names it (<c>knight-sword</c>): 1–64 lower-case letters, digits and '-'.</summary>
    public static bool IsLoadout(string? s) =>
        s is { Length: >= 1 and <= 64 } && s.All(c => char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c) || c == '-');

    /// <summary>Names are unique without regard to case: "Ann" and "ann" are one player.</summary>
    public static string Key(string name) => name.ToUpperInvariant();
}
