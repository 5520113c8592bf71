/*
 * Writes broken or hand-edited prefs.json files into a temporary folder, opens a PreferenceStore
 * on them and checks what was loaded, what was logged and what is left on disk. The two kinds of
 * damage end differently: a file that cannot be read as a whole is moved aside, while a readable
 * file with bad values stays and loses just those values, or gets them from the backup. xUnit
 * makes a new instance for every case, so the folder and the log list start empty each time.
 * Within one test, all stores add to the same list, which is how a second start is shown to be
 * silent.
 */
using System.Text;

namespace Whirlblade.Engine.Tests.Reliability;

/// <summary>
/// A store file that cannot be read must never stop the game: it is set aside with one clear log line
/// and the game starts from the backup, or from an empty store when the backup is gone too.
/// </summary>
public sealed class DamagedStoreFileTests : IDisposable
{
    private readonly TempFolder dir = new();
    private readonly List<string> log = new();
    private string PrefsPath => dir.File(GameEngine.PrefsFileName);

    public void Dispose() => dir.Dispose();

    private const string GoodFile = """
        {"version": 1, "ints": {"Player_Level": 4, "GoldAmount": 120}, "floats": {"Current_XP": 17.5}}
        """;

    /// <summary>
    /// The fixed seed gives the same bytes on every run, so a failing case can be repeated. The
    /// cast keeps the low eight bits of each number.
    /// </summary>
    private static byte[] Garbage(int length)
    {
        var rng = new Rng(2024);
        var bytes = new byte[length];
        for (int i = 0; i < length; i++) bytes[i] = (byte)rng.NextUInt();
        return bytes;
    }

    public static TheoryData<string, byte[], bool> DamagedFiles()
    {
        // The deep nesting case must end as an ordinary read failure: a parser that recursed until
        // the stack overflowed would take down the whole test process, since .NET cannot catch
        // that. The half file stops with its objects still open, and a bare NaN is not valid JSON.
        var cases = new (string name, byte[] content)[]
        {
            ("empty", Array.Empty<byte>()),
            ("truncated", Encoding.UTF8.GetBytes(GoodFile[..(GoodFile.Length / 2)])),
            ("binary garbage", Garbage(4096)),
            ("zero bytes", new byte[512]),
            ("a list, not an object", "[1, 2, 3]"u8.ToArray()),
            ("no version", """{"ints": {"GoldAmount": 5}}"""u8.ToArray()),
            ("an unknown version", """{"version": 0, "ints": {"GoldAmount": 5}}"""u8.ToArray()),
            ("ints is not an object", """{"version": 1, "ints": [5, 6]}"""u8.ToArray()),
            ("a bare NaN", """{"version": 1, "floats": {"Current_XP": NaN}}"""u8.ToArray()),
            ("nested far too deep", Encoding.UTF8.GetBytes("{\"version\": 1, \"ints\": " + new string('[', 5000))),
        };
        var data = new TheoryData<string, byte[], bool>();
        foreach (var (name, content) in cases)
        {
            // Each content runs without and with a backup, so ten contents make twenty cases.
            data.Add(name, content, false);
            data.Add(name, content, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_set_aside_with_one_log_line_and_the_backup_or_an_empty_store_is_used(string what, byte[] content, bool withBackup)
    {
        File.WriteAllBytes(PrefsPath, content);
        if (withBackup) File.WriteAllText(PrefsPath + ".bak", GoodFile);

        var store = new PreferenceStore(PrefsPath, log.Add);

        // Exactly one line is expected in both variants, so a backup that is simply missing must
        // not add a complaint of its own.
        var complaint = Assert.Single(log);
        Assert.StartsWith("prefs.json could not be read (", complaint);
        Assert.Contains("set aside as prefs.json.corrupt-", complaint);
        Assert.False(File.Exists(PrefsPath), what);
        var aside = Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllBytes(aside)); // kept as it was, for whoever wants to look at it
        if (withBackup)
        {
            Assert.Equal(4, store.GetInt("Player_Level"));
            Assert.Equal(120, store.GetInt("GoldAmount"));
            Assert.Equal(17.5f, store.GetFloat("Current_XP"));
        }
        else
        {
            Assert.Empty(store.Ints);
            Assert.Empty(store.Floats);
        }

        // The game goes on: the next save writes a good file that the next start reads.
        store.SetInt("GoldAmount", 121);
        store.Save();
        var reread = new PreferenceStore(PrefsPath, log.Add);
        // Still the line from the first start: a complaint about the newly saved file would make
        // it two.
        Assert.Single(log);
        Assert.Equal(121, reread.GetInt("GoldAmount"));
    }

    [Fact]
    public void When_the_file_and_its_backup_are_both_damaged_both_are_reported_and_the_store_starts_empty()
    {
        File.WriteAllBytes(PrefsPath, Garbage(100));
        // Twenty characters leave {"version": 1, "ints, which ends inside a key name.
        File.WriteAllText(PrefsPath + ".bak", GoodFile[..20]);

        var store = new PreferenceStore(PrefsPath, log.Add);

        // Collection checks number and order, so the main file must be reported before its backup.
        Assert.Collection(log,
            l => Assert.StartsWith("prefs.json could not be read", l),
            l => Assert.StartsWith("prefs.json.bak could not be read", l));
        Assert.Empty(store.Ints);
        Assert.Equal(2, Directory.GetFiles(dir.Path, "*.corrupt-*").Length);
    }

    [Fact]
    public void A_hand_edited_file_keeps_every_good_value_and_drops_each_bad_one_with_a_log_line()
    {
        // The numbers sit on both sides of the limits: -2147483648 is the lowest int and 3.0e38 is
        // below the largest float (about 3.4e38), while 1e39 fits a double but no float and 1e400
        // is too large even for a double. The unknown "comment" member must pass without a log
        // line.
        File.WriteAllText(PrefsPath, """
            {
              "version": 1,
              "comment": "edited by hand",
              "ints": {
                "Player_Level": 7,
                "Some_Unknown_Key": 3,
                "Lowest": -2147483648,
                "GoldAmount": "lots",
                "First": 1e20,
                "Second": 2.5,
                "Third": 99999999999,
                "IsWizardActive": true,
                "IsElfActive": null,
                "IsKnightActive": {"on": 1}
              },
              "floats": {
                "Max_XP": 93.75,
                "Near_Limit": 3.0e38,
                "Current_XP": "NaN",
                "Huge": 1e39,
                "Overflowing": 1e400,
                "Listed": [1.5]
              }
            }
            """);

        var store = new PreferenceStore(PrefsPath, log.Add);

        Assert.Equal(new Dictionary<string, int> { ["Lowest"] = int.MinValue, ["Player_Level"] = 7, ["Some_Unknown_Key"] = 3 }, store.Ints);
        Assert.Equal(new Dictionary<string, float> { ["Max_XP"] = 93.75f, ["Near_Limit"] = 3.0e38f }, store.Floats);
        string[] dropped =
            ["GoldAmount", "First", "Second", "Third", "IsWizardActive", "IsElfActive", "IsKnightActive", "Current_XP", "Huge", "Overflowing", "Listed"];
        // Seven ints and four floats make eleven lines, so nothing else may have been logged.
        Assert.Equal(dropped.Length, log.Count);
        foreach (var key in dropped) Assert.Single(log, l => l.StartsWith("prefs: dropped ", StringComparison.Ordinal) && l.Contains($" {key}: "));
        Assert.True(File.Exists(PrefsPath)); // readable, so not set aside
        Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
    }

    /// <summary>
    /// With a good backup the repair works value by value: 2147483648 is one more than an int can
    /// hold, so GoldAmount becomes the backup's 1200, while Player_Level stays at the file's 4 and
    /// not the backup's 3.
    /// </summary>
    [Theory]
    [InlineData("2147483648", "int", "a 32-bit integer")]
    [InlineData("\"1500\"", "int", "a 32-bit integer")]
    [InlineData("1500.5", "int", "a 32-bit integer")]
    [InlineData("null", "int", "a 32-bit integer")]
    [InlineData("1e39", "float", "a finite number")]
    [InlineData("\"NaN\"", "float", "a finite number")]
    public void A_value_not_of_its_kind_is_taken_from_the_backup(string written, string kind, string expected)
    {
        string key = kind == "int" ? "GoldAmount" : "Current_XP";
        File.WriteAllText(PrefsPath + ".bak", """{"version": 1, "ints": {"GoldAmount": 1200, "Player_Level": 3}, "floats": {"Current_XP": 12.5}}""");
        // The section not under test gets a harmless value, so the one bad value is the only thing
        // to log.
        string ints = kind == "int" ? $"\"{key}\": {written}" : "\"Other\": 1", floats = kind == "float" ? $"\"{key}\": {written}" : "\"Other_F\": 1";
        File.WriteAllText(PrefsPath, "{\"version\": 1, \"ints\": {\"Player_Level\": 4, " + ints + "}, \"floats\": {" + floats + "}}");

        var store = new PreferenceStore(PrefsPath, log.Add);

        Assert.Equal(4, store.GetInt("Player_Level")); // the rest of the file is the newer one's
        if (kind == "int") Assert.Equal(1200, store.GetInt(key, -1));
        else Assert.Equal(12.5f, store.GetFloat(key, -1f));
        Assert.Equal($"prefs: {kind} {key}: {written} is not {expected}; the backup's value {(kind == "int" ? "1200" : "12.5")} is used", Assert.Single(log));
    }

    [Fact]
    public void Values_that_no_file_can_hold_are_not_written_so_the_next_start_reads_the_file()
    {
        var store = new PreferenceStore(PrefsPath, log.Add);
        // JSON has no form for NaN or infinity. Written bare, they would make the whole file
        // unreadable, as in the NaN case above, and cost the good values too.
        store.SetFloat("Current_XP", float.NaN);
        store.SetFloat("Max_XP", float.PositiveInfinity);
        store.SetFloat("Kept", 2.5f);
        store.SetInt("Player_Level", int.MaxValue);
        store.Save();

        var reread = new PreferenceStore(PrefsPath, log.Add);

        Assert.Empty(log);
        Assert.False(reread.HasKey("Current_XP"));
        Assert.False(reread.HasKey("Max_XP"));
        Assert.Equal(2.5f, reread.GetFloat("Kept"));
        Assert.Equal(int.MaxValue, reread.GetInt("Player_Level"));
    }
}
