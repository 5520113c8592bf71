/*
 * Runs the headless program inside the test process, on a store and an input script full of names
 * that look like paths, and compares file listings taken before and after. Each test calls Prepare
 * to plant the store and the script, lists what lies outside the folder the game may use, runs the
 * program and lists again. The constructor points XDG_DATA_HOME into a fresh temporary root and
 * Dispose puts the old value back; the variable belongs to the whole process, so the class sits in
 * the WholeProcess collection.
 */
using Whirlblade.Engine;

namespace Whirlblade.Game.Tests.Reliability;

/// <summary>
/// The game writes only inside its data folder, whatever the store and the input script hold: no value
/// read from a file becomes a path.
/// </summary>
[Collection(WholeProcess.Name)]
public sealed class DataFolderTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "wb-folder-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Read by a field initializer, which runs before the constructor body replaces the variable.
    /// Null means it was not set.
    /// </summary>
    private readonly string? savedXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");

    public DataFolderTests()
    {
        Directory.CreateDirectory(root);
        // A default data folder, if the game used one, lands here and not in the real home.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(root, "xdg"));
    }

    public void Dispose()
    {
        // A null value removes the variable again, so an unset one ends up unset. It is restored
        // before the delete, which can throw.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", savedXdg);
        Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// Sorted ordinally because GetFiles promises no order and the tests compare whole listings. A
    /// missing folder counts as holding no files.
    /// </summary>
    private static string[] FilesUnder(string dir) =>
        Directory.Exists(dir) ? Directory.GetFiles(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray() : [];

    /// <summary>A store with keys and a script with names that look like paths.</summary>
    private string Prepare(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, GameEngine.PrefsFileName), """
            {"version": 1,
             "ints": {"FIRSTTIMEOPENING": 0, "../../escaped": 1, "/tmp/escaped": 2, "..\\escaped": 3, "GoldAmount": 1000000},
             "floats": {"../escaped.json": 1.5}}
            """);
        string scriptPath = Path.Combine(root, "input.txt");
        var names = new List<string> { "../escaped", "/tmp/escaped", "..", "prefs.json" };
        // This engine runs only to learn the scene's button names, so the script clicks real
        // buttons as well as path-like names.
        using (var engine = new GameEngine(new EngineOptions()))
        {
            GameSetup.Install(engine);
            engine.Scenes.LoadSceneImmediately(Scenes.BaseGameScene.Name);
            names.AddRange(InputFuzzer.ButtonNames(engine));
        }
        File.WriteAllText(scriptPath, new InputFuzzer(21).Script(20f, names));
        return scriptPath;
    }

    [Fact]
    public void A_run_with_a_data_folder_writes_only_inside_it()
    {
        string data = Path.Combine(root, "data");
        string script = Prepare(data);
        // Taken after Prepare, so input.txt is already in the list. The separator after the folder
        // name makes a sibling such as "data2" count as outside.
        var outside = FilesUnder(root).Where(f => !f.StartsWith(data + Path.DirectorySeparatorChar, StringComparison.Ordinal)).ToArray();
        var cwdBefore = FilesUnder(Environment.CurrentDirectory);
        var err = new StringWriter();

        int code = Program.Run(["--headless", "--scene", "BASEGAME", "--frames", "1200", "--data-dir", data, "--script", script], new StringWriter(), err);

        Assert.True(code == 0, err.ToString());
        Assert.Equal(outside, FilesUnder(root).Where(f => !f.StartsWith(data + Path.DirectorySeparatorChar, StringComparison.Ordinal)));
        Assert.Equal(cwdBefore, FilesUnder(Environment.CurrentDirectory));
        Assert.False(File.Exists("/tmp/escaped"));
        Assert.Contains(Path.Combine(data, GameEngine.PrefsFileName), FilesUnder(data));
    }

    [Fact]
    public void Without_a_data_folder_the_game_writes_only_inside_the_platform_folder()
    {
        // The folder the program must pick by itself from the XDG_DATA_HOME set in the
        // constructor.
        string platform = Path.Combine(root, "xdg", "whirlblade");
        string script = Prepare(platform);
        var outside = FilesUnder(root).Where(f => !f.StartsWith(platform + Path.DirectorySeparatorChar, StringComparison.Ordinal)).ToArray();
        var cwdBefore = FilesUnder(Environment.CurrentDirectory);
        var err = new StringWriter();

        int code = Program.Run(["--headless", "--scene", "BASEGAME", "--frames", "600", "--script", script], new StringWriter(), err);

        Assert.True(code == 0, err.ToString());
        Assert.Equal(outside, FilesUnder(root).Where(f => !f.StartsWith(platform + Path.DirectorySeparatorChar, StringComparison.Ordinal)));
        Assert.Equal(cwdBefore, FilesUnder(Environment.CurrentDirectory));
        // Prepare writes no log, so finding one here shows that the run itself used this folder.
        Assert.Contains(Path.Combine(platform, GameEngine.LogFileName), FilesUnder(platform));
    }
}
