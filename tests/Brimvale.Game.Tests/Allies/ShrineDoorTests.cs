/*
 * Checks the shrine door in the first meadow level, once by writing the lever counter directly and
 * once by activating the two levers. Both tests hold the door object from the start and read
 * ActiveSelf, where inactive means open.
 */
namespace Brimvale.Game.Tests.Allies;

/// <summary>The meadow shrine: its door opens once the lever counter (event variable 7) reaches 2.</summary>
public class ShrineDoorTests : DataFolderTest
{
    private const int LeverCounter = 7;

    private GameRun Meadow()
    {
        // The level preference is written before the scene loads, because the scene picks its
        // level from it.
        var run = new GameRun(DataDir, "GamePlay", w => w.Prefs.SetInt("level", 0));
        run.UntilScene("GamePlay");
        return run;
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(-1, true)]
    public void The_door_stays_shut_below_its_count_and_opens_at_it(int count, bool shut)
    {
        using var run = Meadow();
        var door = run.Object("Level1/Shrine/Door");
        run.World.Shared<EventVariables>().SetInt(run.World, LeverCounter, count);
        run.Frames(3);
        Assert.Equal(shut, door.ActiveSelf);
    }

    [Fact]
    public void Pulling_both_levers_opens_the_door_and_the_ground_rumbles()
    {
        using var run = Meadow();
        var door = run.Object("Level1/Shrine/Door");
        run.Object("Level1/Shrine/LeverA").GetComponent<EventActivator>()!.ActivateEvent();
        run.Frames(3);
        Assert.True(door.ActiveSelf);
        // A pulled lever is gone from the scene, so it can't be pulled again to reach 2 alone.
        Assert.False(run.World.FindPath("Level1/Shrine/LeverA").Exists());
        run.Object("Level1/Shrine/LeverB").GetComponent<EventActivator>()!.ActivateEvent();
        run.Frames(3);
        Assert.False(door.ActiveSelf);
        Assert.NotNull(run.World.Find("DoorRumble"));
    }
}
