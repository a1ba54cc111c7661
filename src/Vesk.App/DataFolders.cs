/*
 * Builds the path of the player's data folder from the environment and the platform, without
 * creating anything on disk.
 */
namespace Vesk.App;

/// <summary>Where the player's data lives: $XDG_DATA_HOME/vesk, else ~/.local/share/vesk, else the platform's own folder.</summary>
public static class DataFolders
{
    public static string Default()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative path is passed over, since it would move the data with the working directory.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "vesk");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsLinux() && !string.IsNullOrEmpty(home)) return Path.Combine(home, ".local", "share", "vesk");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "vesk");
    }
}
