namespace Whirlblade.Game.Tests;

/// <summary>Where Windows and macOS keep the saves, from the folders those systems report.</summary>
public sealed class SystemDataFolderTests
{
    [Fact]
    public void The_systems_folder_is_used_only_when_it_exists()
    {
        string home = Path.GetTempPath().TrimEnd('/');
        Assert.Equal(Path.Combine(home, "Whirlblade"), SystemDataFolder.Windows(home));
        Assert.Equal(Path.Combine(home, "Library", "Application Support", "Whirlblade"), SystemDataFolder.Mac(home));
        foreach (var unusable in new[] { null, "", "relative/folder", Path.Combine(home, "no-such-folder-" + Guid.NewGuid().ToString("N")) })
        {
            Assert.Null(SystemDataFolder.Windows(unusable));
            Assert.Null(SystemDataFolder.Mac(unusable));
        }
        // Here (Linux) the XDG rule of the command line applies.
        Assert.Null(SystemDataFolder.ForThisSystem());
    }
}
