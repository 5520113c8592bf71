/*
 * Checks PreferenceStore, which keeps ints and floats by key in a JSON file, with a backup beside
 * it and a scratch mode for throwaway changes. Each test has its own temporary folder, and Open
 * builds a new store on the same path, so what a second Open returns is what really reached the
 * disk. Setting a value changes only memory until Save, or SaveIfDue after a delay, writes it.
 */
using Whirlblade.Engine;

namespace Whirlblade.Engine.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "wb-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> log = new();
    /// <summary>
    /// Hides the File class of System.IO inside this class, which is why the calls to that one are
    /// written out in full.
    /// </summary>
    private string File => Path.Combine(dir, "prefs.json");

    public PreferenceStoreTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, recursive: true);

    private PreferenceStore Open() => new(File, log.Add);

    [Fact]
    public void Values_survive_a_save_and_a_reload()
    {
        var s = Open();
        s.SetInt("GoldAmount", 42);
        s.SetFloat("Max_XP", 93.75f);
        s.Save();
        var t = Open();
        Assert.Equal(42, t.GetInt("GoldAmount"));
        Assert.Equal(93.75f, t.GetFloat("Max_XP"));
        Assert.Equal(7, t.GetInt("Absent", 7));
        Assert.True(t.HasKey("Max_XP"));
        Assert.Contains("\"version\": 1", System.IO.File.ReadAllText(File));
    }

    [Fact]
    public void A_scratch_copy_never_reaches_the_file_and_its_end_brings_the_real_values_back()
    {
        var s = Open();
        s.SetInt("GoldAmount", 42);
        // Begun while 42 is still unsaved, so the scratch copy has to start from the values in
        // memory and not from the file.
        s.BeginScratch();
        Assert.Equal(42, s.GetInt("GoldAmount"));
        s.SetInt("GoldAmount", 99);
        s.SetInt("First", 7);
        s.DeleteKey("Absent");
        Assert.Equal(99, s.GetInt("GoldAmount"));
        // A save in scratch (a scene change, the program's end) writes the real values: the unsaved 42.
        s.Save();
        Assert.Equal(42, Open().GetInt("GoldAmount"));
        Assert.False(Open().HasKey("First"));
        s.Save();
        // The second save found nothing to write: changes made in scratch don't count as unsaved
        // real ones.
        Assert.Equal(1, s.SaveCount); // nothing real changed since
        s.EndScratch();
        Assert.Equal(42, s.GetInt("GoldAmount"));
        Assert.False(s.HasKey("First"));
        Assert.False(s.Dirty);
        s.EndScratch(); // a second end changes nothing
        Assert.Equal(42, s.GetInt("GoldAmount"));
    }

    [Fact]
    public void A_save_keeps_the_previous_file_and_leaves_no_temporary()
    {
        var s = Open();
        s.SetInt("A", 1);
        s.Save();
        s.SetInt("A", 2);
        s.Save();
        Assert.False(System.IO.File.Exists(File + ".tmp"));
        // The backup has the same format, so it can be opened as a store itself; it holds the
        // value from before the second save.
        Assert.Equal(1, new PreferenceStore(File + ".bak", log.Add).GetInt("A"));
        Assert.Equal(2, Open().GetInt("A"));
    }

    /// <summary>
    /// An empty file, one cut off in the middle, binary noise, a wrong root and version 0.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"version\": 1, \"ints\": {\"A\": 1")]
    [InlineData("\u0000\u0001garbage\u00ff")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"version\": 0, \"ints\": {}}")]
    public void A_damaged_file_is_set_aside_and_the_backup_is_used(string damaged)
    {
        var s = Open();
        s.SetInt("Gold", 5);
        s.Save();
        s.SetInt("Gold", 6);
        s.Save(); // prefs.json holds 6, prefs.json.bak holds 5
        System.IO.File.WriteAllText(File, damaged);
        var t = Open();
        // 5 and not 6: the newest value was only in the damaged file.
        Assert.Equal(5, t.GetInt("Gold"));
        Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
        Assert.Contains(log, l => l.Contains("could not be read"));
    }

    [Fact]
    public void Values_of_the_wrong_type_or_range_are_dropped_with_a_log_line()
    {
        // Five entries must go: a text and 1e20 (beyond an int), 1.5 (not whole), 1e300 (beyond a
        // float) and the string "NaN". The unknown "extra" adds no such log line.
        System.IO.File.WriteAllText(File,
            "{\"version\": 1, \"ints\": {\"Good\": 3, \"Text\": \"x\", \"Huge\": 1e20, \"Frac\": 1.5}, "
            + "\"floats\": {\"F\": 2.5, \"Big\": 1e300, \"S\": \"NaN\"}, \"extra\": 1}");
        var s = Open();
        Assert.Equal(3, s.GetInt("Good"));
        Assert.False(s.HasKey("Text") || s.HasKey("Huge") || s.HasKey("Frac") || s.HasKey("Big") || s.HasKey("S"));
        Assert.Equal(2.5f, s.GetFloat("F"));
        Assert.Equal(5, log.Count(l => l.StartsWith("prefs: dropped")));
    }

    [Fact]
    public void Changes_save_themselves_a_few_seconds_later()
    {
        float now = 0;
        var s = Open();
        // Set before the first change, so that the delay runs on the test's time: nothing is due
        // at 0, and the file appears just past AutoSaveDelay.
        s.Clock = () => now;
        s.SetInt("A", 1);
        s.SaveIfDue();
        Assert.False(System.IO.File.Exists(File));
        now = PreferenceStore.AutoSaveDelay + 0.1f;
        s.SaveIfDue();
        Assert.True(System.IO.File.Exists(File));
        Assert.False(s.Dirty);
    }

    [Fact]
    public void Delete_all_empties_the_store()
    {
        var s = Open();
        s.SetInt("A", 1);
        // One key of each kind, to show that the wipe covers floats as well as ints.
        s.SetFloat("B", 1);
        s.DeleteAll();
        Assert.False(s.HasKey("A") || s.HasKey("B"));
        Assert.Equal(1, s.GetInt("A", 1));
    }
}
