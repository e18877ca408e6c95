namespace Brimvale.Game.Tests.Endurance;

/// <summary>
/// A player carried into a scene takes its windows along; when that player is later left behind
/// (the menu, a restart), its windows go with it instead of outliving every load (found by the soak:
/// four windows and a few hundred objects kept for the rest of the run after each trip).
/// </summary>
public sealed class CarriedPlayerWindowsTests : DataFolderTest
{
    private static readonly string[] Windows = ["StatusWindow", "InventoryWindow", "SkillTreeWindow", "QuestWindow"];

    [Fact]
    public void CarriedThenLeftBehind_ItsWindowsGoToo()
    {
        using var run = new GameRun(DataDir, scene: "GamePlay");
        run.Frames(5);
        var player = run.Object("Player");
        run.World.Scenes.KeepAcrossLoads(player);
        run.Frames(2);
        Assert.Contains(Survivors(run), n => Windows.Contains(n));   // carried along

        run.World.Destroy(player);
        run.World.Scenes.LoadScene("MainMenu");
        run.UntilScene("MainMenu");
        Assert.DoesNotContain(Survivors(run), n => Windows.Contains(n));
    }

    private static List<string> Survivors(GameRun run)
        => run.World.Scenes.LoadedScenes().Last().RootObjects.Select(r => r.Name).ToList();
}
