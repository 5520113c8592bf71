namespace Whirlblade;

/// <summary>
/// Where Windows and macOS keep a program's data: %APPDATA%\Whirlblade and
/// ~/Library/Application Support/Whirlblade. Elsewhere (Linux, the BSDs) the XDG folder of
/// <see cref="CommandLine.ResolveDataDir"/> applies. Windows sets no HOME: without this the
/// XDG rule would find no home folder there and stop the start.
/// </summary>
internal static class SystemDataFolder
{
    public const string FolderName = "Whirlblade";

    /// <summary>This system's folder, or null where the XDG rule applies (or the system's base folder is missing).</summary>
    public static string? ForThisSystem() =>
        OperatingSystem.IsWindows() ? Windows(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData))
        // HOME itself on macOS, as on Linux: never the password database's folder, which the player did not choose.
        : OperatingSystem.IsMacOS() ? Mac(Environment.GetEnvironmentVariable("HOME"))
        : null;

    internal static string? Windows(string? appData) => Usable(appData) ? Path.Combine(appData!, FolderName) : null;

    internal static string? Mac(string? home) => Usable(home) ? Path.Combine(home!, "Library", "Application Support", FolderName) : null;

    private static bool Usable(string? folder) => !string.IsNullOrEmpty(folder) && Path.IsPathRooted(folder) && Directory.Exists(folder);
}
