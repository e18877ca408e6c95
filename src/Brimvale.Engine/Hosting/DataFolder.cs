/*
 * Picks the player data path by trying each source in turn; it only builds the path, and neither
 * creates the folder nor checks that it exists.
 */
namespace Brimvale.Engine.Hosting;

/// <summary>Where player data lives: --data-dir, else $XDG_DATA_HOME/brimvale, else ~/.local/share/brimvale.</summary>
public static class DataFolder
{
    public static string Resolve(string? dataDirOption, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrEmpty(dataDirOption)) return Path.GetFullPath(dataDirOption);
        var xdg = env("XDG_DATA_HOME");
        // A relative value is skipped, so XDG_DATA_HOME=data falls through to the home folder.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "brimvale");
        var home = env("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "brimvale");
    }
}
