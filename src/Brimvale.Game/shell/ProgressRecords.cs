namespace Brimvale.Game;

/// <summary>
/// The persistent progress keys outside the save slots. There is no cache: every component reads the
/// store when it needs a value and writes it back at once. Defaults are written lazily by the
/// component that needs a key, never by a central initialiser.
/// Integer flags use 2 for yes; anything else, including a missing key, means no.
/// </summary>
public static class ProgressRecords
{
    public const string FirstTime = "FirstTime";
    public const string MusicVolume = "MusicVolume";
    public const string SoundVolume = "SoundVolume";
    public const string ClearLevels = "ClearLevels";
    public const string Level = "level";
    public const string LevelReal = "levelReal";
    public const string Coins = "coins";
    public const string Diamond = "Diamond";
    public const string SelectedIndex = "SelectedIndex";
    public const string AvatarPic = "AvatarPic";
    public const string PlayerName = "PlayerName";
    public const string FromNext = "FromNext";
    public const string Controller = "Controller";
    public const string LevelsUnlocked = "levelsUnlocked";

    public const int Yes = 2;
    public const string DefaultPlayerName = "Your Name";

    /// <summary>"Unlocked" + character position: 2 when that character is owned.</summary>
    public static string Unlocked(int character) => Compose("Unlocked", character);

    /// <summary>"star" + level position: stars shown on a cleared level's button.</summary>
    public static string Star(int level) => Compose("star", level);

    /// <summary>
    /// The number of playable levels, at least 1: a stored value below 1 (a damaged or edited file)
    /// would lock every level, so it is repaired and written back with a warning.
    /// </summary>
    public static int PlayableLevels(Brimvale.Engine.Prefs.PreferencesStore prefs, Brimvale.Engine.Logging.Log log)
    {
        int stored = prefs.GetInt(ClearLevels);
        if (stored >= 1 || !prefs.HasKey(ClearLevels)) return Math.Max(1, stored);
        log.Warning($"Stored {ClearLevels} {stored} is below 1; level 1 is playable again");
        prefs.SetInt(ClearLevels, 1);
        return 1;
    }

    /// <summary>A base name followed directly by the decimal index, with no separator or padding.</summary>
    public static string Compose(string prefix, int index)
        => prefix + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
