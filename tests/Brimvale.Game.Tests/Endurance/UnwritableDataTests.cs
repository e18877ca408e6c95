
namespace Brimvale.Game.Tests.Endurance;

/// <summary>
/// The data folder stops taking files in the middle of play (here: the save's temporary file
/// cannot be made, as in a read-only folder; the tests run as any user, so permissions cannot be
/// relied on): the player is told, the file already saved is untouched, the change is kept in
/// memory and saved once the folder takes files again.
/// </summary>
[Collection("Endurance")]
public sealed class UnwritableDataTests : DataFolderTest
{
    [Fact]
    public void SavesFailingDuringPlay_PlayerToldNothingSavedLost_SavedAgainLater()
    {
        using var run = new GameRun(DataDir, scene: "MainMenu");
        run.Frames(30);
        run.World.Prefs.SetInt("AvatarPic", 1);
        Assert.True(run.World.Prefs.Flush());
        var prefs = Path.Combine(DataDir, "prefs.json");
        var saved = File.ReadAllBytes(prefs);

        var blocker = Directory.CreateDirectory(prefs + ".tmp");
        run.World.Prefs.SetInt("AvatarPic", 3);
        run.Frames(30);                                    // the end-of-frame save fails
        run.World.Scenes.LoadScene("MainMenu");            // and so does the load's
        run.Frames(5);

        Assert.Contains(run.Log.Lines, l => l.Message.StartsWith("Toast: Progress could not be saved:", StringComparison.Ordinal));
        Assert.True(run.World.Prefs.LastSaveFailed);
        Assert.Equal(saved, File.ReadAllBytes(prefs));
        Assert.Equal(3, run.World.Prefs.GetInt("AvatarPic"));

        blocker.Delete();
        run.World.Prefs.SetInt("AvatarPic", 2);
        run.Frames(30);
        Assert.True(run.World.Prefs.Flush());
        Assert.False(run.World.Prefs.LastSaveFailed);
        Assert.Contains("\"AvatarPic\"", File.ReadAllText(prefs));
        Assert.Equal(2, Brimvale.Engine.Prefs.PrefsFile.Parse(File.ReadAllBytes(prefs))["AvatarPic"].Int);
    }
}
