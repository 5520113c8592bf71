/*
 * Starts an engine with a log heading, once with a data folder and once without, and checks what
 * its log then holds in memory and on disk.
 */
namespace Whirlblade.Engine.Tests.Reliability;

/// <summary>The log's first line names the program's version, before anything the start had to say.</summary>
public sealed class LogHeadingTests
{
    private const string Heading = "whirlblade 9.9.9+0123456789";

    /// <summary>
    /// A symbolic link stands where the log file goes, so the start has something to note before
    /// the test writes anything; the heading must still precede that note.
    /// </summary>
    [Fact]
    public void The_heading_comes_first_in_the_file_and_in_memory_even_before_a_replaced_link()
    {
        using var dir = new TempFolder();
        string victim = dir.File("victim.txt");
        File.WriteAllText(victim, "not the log's");
        File.CreateSymbolicLink(dir.File(GameEngine.LogFileName), victim);
        using (var engine = new GameEngine(new EngineOptions { DataDirectory = dir.Path, LogHeading = Heading }))
        {
            engine.Log.Write("a line");
            Assert.Equal(Heading, engine.Log.Lines[0]);
            // The heading, at least one note from the start, then "a line".
            Assert.True(engine.Log.Lines.Count >= 3, "the link's replacement is noted in the log");
        }
        var lines = File.ReadAllLines(dir.File(GameEngine.LogFileName));
        Assert.Equal(Heading, lines[0]);
        Assert.Equal("a line", lines[^1]);
        Assert.Equal("not the log's", File.ReadAllText(victim));

        using var inMemory = new GameEngine(new EngineOptions { LogHeading = Heading });
        Assert.Equal([Heading], inMemory.Log.Lines);
        using var none = new GameEngine(new EngineOptions());
        Assert.Empty(none.Log.Lines);
    }
}
