/*
 * Fills the preference store with extreme, wrong-typed or damaged contents, then plays the game on
 * it and checks what reaches the screen, the log and the disk. The theory seeds a harness through
 * Fill, drives the title and two loads of the play scene with fuzzed input, and after shutdown
 * reads the saved file with a second store. The two facts instead write damaged files into a
 * temporary data folder, start the whole program headless on it, and judge by exit code, log lines
 * and the files left behind.
 */
using System.Reflection;
using Whirlblade.Engine;
using Whirlblade.Game.Core;

namespace Whirlblade.Game.Tests.Reliability;

/// <summary>
/// Whatever the store holds under the game's keys (edited by hand, left by an older version, or
/// out of range), every reader copes: the title and the play scene run, reload and save a file
/// that the next start reads.
/// </summary>
public sealed class StoreValueTests
{
    /// <summary>
    /// Keys that Fill writes as floats; it treats the rest of the keys as ints. A new float key has
    /// to be added here, or the profiles would store it under the wrong type.
    /// </summary>
    private static readonly string[] FloatKeys = [PrefKeys.Current_XP, PrefKeys.Max_XP];

    /// <summary>Every key the game stores.</summary>
    private static IEnumerable<string> AllKeys() =>
        typeof(PrefKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!)
            .Order(StringComparer.Ordinal);

    public static TheoryData<string> Profiles() =>
        new() { "a billion", "largest", "negative", "smallest", "zero", "flags of 2", "NaN and infinities", "wrong types" };

    /// <summary>
    /// Writes one profile's value under each key before play starts. The names in Profiles must
    /// match the case labels exactly, because a name without a case throws.
    /// </summary>
    private static void Fill(PreferenceStore prefs, string profile)
    {
        foreach (var key in AllKeys())
        {
            bool isFloat = FloatKeys.Contains(key);
            switch (profile)
            {
                case "a billion": if (isFloat) prefs.SetFloat(key, 1e9f); else prefs.SetInt(key, 1_000_000_000); break;
                // At int.MaxValue an unchecked addition wraps: one more gives -2147483648. A
                // reader that adds to a stored count meets that edge here.
                case "largest": if (isFloat) prefs.SetFloat(key, float.MaxValue); else prefs.SetInt(key, int.MaxValue); break;
                case "negative": if (isFloat) prefs.SetFloat(key, -250f); else prefs.SetInt(key, -250); break;
                case "smallest": if (isFloat) prefs.SetFloat(key, -float.MaxValue); else prefs.SetInt(key, int.MinValue); break;
                case "zero": if (isFloat) prefs.SetFloat(key, 0f); else prefs.SetInt(key, 0); break;
                // A key meant as an on/off flag gets a value that is neither 0 nor 1.
                case "flags of 2": if (isFloat) prefs.SetFloat(key, 2f); else prefs.SetInt(key, 2); break;
                // An int cannot hold NaN or infinity, so just the two float keys get them and the
                // others get a plain 1.
                case "NaN and infinities":
                    if (key == PrefKeys.Current_XP) prefs.SetFloat(key, float.NaN);
                    else if (key == PrefKeys.Max_XP) prefs.SetFloat(key, float.PositiveInfinity);
                    else prefs.SetInt(key, 1);
                    break;
                // Swaps the types: the float keys hold an int 7 and the int keys hold a float 1.5,
                // so a reader asks for a type the key was not written with.
                case "wrong types": if (isFloat) prefs.SetInt(key, 7); else prefs.SetFloat(key, 1.5f); break;
                default: throw new ArgumentException(profile);
            }
        }
        // Has to follow the loop, so that 0 is the last value written for this key whatever the
        // profile is.
        prefs.SetInt(PrefKeys.FIRSTTIMEOPENING, 0); // keeps the tutorial out of the way of the fuzz
    }

    [Theory]
    [MemberData(nameof(Profiles))]
    public void Every_reader_copes_with_any_stored_value(string profile)
    {
        // Kept on disk because the end of the test reads the saved file back. Seed and fuzzer
        // number are the same for each profile, so the profiles differ in the stored values alone.
        using var game = new GameHarness("Title", onDisk: true, seed: 3, seedStore: p => Fill(p, profile));
        var fuzz = new InputFuzzer(11);
        void Play(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                fuzz.Next(game.Engine, game.Input);
                game.Step();
                // Checked after each step, so a failure stops at the first bad frame and names the
                // profile.
                AssertDrawable(game.Engine.Rendering.LastFrame, profile);
            }
        }

        Play(300);
        game.Engine.Scenes.LoadScene(Scenes.BaseGameScene.Name);
        Play(1200);
        game.Engine.Scenes.LoadScene(Scenes.BaseGameScene.Name); // a second run reads what the first one wrote
        Play(300);
        // Shut down before the file is read again, so the second store sees what the session left
        // behind at its end.
        game.Engine.Shutdown();

        var log = new List<string>();
        var reread = new PreferenceStore(game.Engine.Prefs.FilePath, log.Add);
        Assert.DoesNotContain(log, l => l.Contains("could not be read"));
        // An empty store could also pass the log check above, so at least one value must have come
        // back.
        Assert.True(reread.Ints.Count + reread.Floats.Count > 0);
    }

    /// <summary>Nothing that goes to the screen holds a position or size that no renderer can draw.</summary>
    private static void AssertDrawable(RenderFrame frame, string profile)
    {
        // IsFinite rejects NaN and both infinities; a huge or negative finite number still passes.
        foreach (var s in frame.sprites)
            Assert.True(float.IsFinite(s.position.X) && float.IsFinite(s.position.Y) && float.IsFinite(s.size.X) && float.IsFinite(s.size.Y),
                $"{profile}: a sprite at {s.position} of size {s.size}");
        foreach (var d in frame.screen)
            Assert.True(float.IsFinite(d.x) && float.IsFinite(d.y) && float.IsFinite(d.width) && float.IsFinite(d.height) && float.IsFinite(d.fill),
                $"{profile}: a screen draw ({d.kind} {d.text}) at {d.x},{d.y} size {d.width}x{d.height} fill {d.fill}");
    }

    [Fact]
    public void A_damaged_leaderboard_file_is_reported_in_the_log_set_aside_and_the_game_plays_on()
    {
        // A fresh GUID in the name keeps parallel or repeated runs out of each other's folder.
        string data = Path.Combine(Path.GetTempPath(), "wb-board-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(data);
            // The store beside the damaged leaderboard is well formed and marks the tutorial as
            // seen, so the log can show below that it was still read.
            File.WriteAllText(Path.Combine(data, GameEngine.PrefsFileName), "{\"version\": 1, \"ints\": {\"FIRSTTIMEOPENING\": 0}}");
            File.WriteAllBytes(Path.Combine(data, LocalGamesService.FileName), [0x7b, 0x22, 0x76, 0xff, 0x00, 0x13]);
            var err = new StringWriter();

            int code = Program.Run(["--headless", "--scene", "BASEGAME", "--frames", "300", "--data-dir", data], new StringWriter(), err);

            Assert.True(code == 0, err.ToString());
            var log = File.ReadAllLines(Path.Combine(data, GameEngine.LogFileName));
            // The reason and the end of the new name vary, so the line is matched by its start and
            // a fragment; Single also fails if the damage is reported twice.
            Assert.Single(log, l => l.StartsWith("leaderboard.json could not be read (", StringComparison.Ordinal)
                && l.Contains("set aside as leaderboard.json.corrupt-"));
            Assert.Single(Directory.GetFiles(data, "leaderboard.json.corrupt-*"));
            Assert.Contains("NOT First Time Opening", log); // the store was not touched
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void A_damaged_store_file_is_reported_in_the_log_and_the_game_plays_from_the_backup()
    {
        string data = Path.Combine(Path.GetTempPath(), "wb-damaged-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(data);
            // JSON cut off in the middle of a key, as an interrupted write would leave it.
            File.WriteAllText(Path.Combine(data, GameEngine.PrefsFileName), "{\"version\": 1, \"ints\": {\"Player_Lev");
            // Level 6 serves as a marker: it stands in the backup alone, so finding it in the log
            // and in the saved file shows where the values came from.
            File.WriteAllText(Path.Combine(data, GameEngine.PrefsFileName + ".bak"),
                "{\"version\": 1, \"ints\": {\"FIRSTTIMEOPENING\": 0, \"Player_Level\": 6}}");
            var err = new StringWriter();

            int code = Program.Run(["--headless", "--scene", "BASEGAME", "--frames", "300", "--data-dir", data], new StringWriter(), err);

            Assert.True(code == 0, err.ToString());
            var log = File.ReadAllLines(Path.Combine(data, GameEngine.LogFileName));
            Assert.Single(log, l => l.StartsWith("prefs.json could not be read (", StringComparison.Ordinal) && l.Contains("set aside as prefs.json.corrupt-"));
            Assert.Contains("NOT First Time Opening", log); // the backup's values were used
            Assert.Contains("Your Level Is: 6", log);
            // Opens the main file again after the program has ended, which shows that the backup's
            // level was also saved under the normal name.
            var saved = new PreferenceStore(Path.Combine(data, GameEngine.PrefsFileName), _ => { });
            Assert.Equal(6, saved.GetInt(PrefKeys.Player_Level));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
