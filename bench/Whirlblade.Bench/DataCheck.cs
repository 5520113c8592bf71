using System.Text.Json;
using Whirlblade.Engine;

namespace Whirlblade.Bench;

/// <summary>
/// Checks a data folder after a long run: the store and the leaderboard are whole JSON files of the
/// expected shape that the game reads back without a complaint, and no write was left half done.
/// </summary>
public static class DataCheck
{
    /// <param name="statePath">A snapshot written at the end of the run (--dump-state), or null.</param>
    /// <param name="frames">The frames the run must have lasted (it did not quit early).</param>
    public static int Run(string dir, string? statePath = null, int frames = 0)
    {
        var problems = new List<string>();
        if (statePath is not null)
        {
            using var state = JsonDocument.Parse(File.ReadAllText(statePath));
            int ran = state.RootElement.GetProperty("frame").GetInt32();
            if (ran != frames) problems.Add($"the run ended after {ran} frames, not {frames}");
        }
        string prefs = Path.Combine(dir, GameEngine.PrefsFileName);
        string board = Path.Combine(dir, LocalGamesService.FileName);
        CheckJson(prefs, problems, "ints", "floats");
        if (File.Exists(board)) CheckJson(board, problems, "boards");
        foreach (var f in Directory.GetFiles(dir))
        {
            string name = Path.GetFileName(f);
            if (name.EndsWith(".tmp", StringComparison.Ordinal) || name.Contains(".corrupt-", StringComparison.Ordinal))
                problems.Add($"{name}: left behind by a write or a read that went wrong");
        }
        var log = new List<string>();
        var store = new PreferenceStore(prefs, log.Add);
        problems.AddRange(log.Select(l => "reading the store: " + l));
        if (problems.Count == 0)
        {
            Console.WriteLine($"data ok: {dir}: store of {store.Ints.Count} ints and {store.Floats.Count} floats" +
                (File.Exists(board) ? $", leaderboard of {new FileInfo(board).Length} bytes" : ""));
            return 0;
        }
        foreach (var p in problems) Console.Error.WriteLine("data check: " + p);
        return 1;
    }

    private static void CheckJson(string path, List<string> problems, params string[] objects)
    {
        string name = Path.GetFileName(path);
        if (!File.Exists(path)) { problems.Add($"{name}: missing"); return; }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problems.Add($"{name}: not a JSON object"); return; }
            if (!root.TryGetProperty("version", out var v) || v.ValueKind != JsonValueKind.Number || v.GetInt32() != 1)
                problems.Add($"{name}: no version 1");
            foreach (var o in objects)
                if (!root.TryGetProperty(o, out var e) || e.ValueKind != JsonValueKind.Object) problems.Add($"{name}: \"{o}\" is not an object");
        }
        catch (JsonException e)
        {
            problems.Add($"{name}: not JSON: {e.Message}");
        }
    }
}
