using System.Numerics;
using Brimvale.Game.Tests.Quests;

namespace Brimvale.Game.Tests.Character;

public class SpawnPlayerTests
{
    [Theory]
    [InlineData("Gate", false, 40f)]      // carried over: goes to its named spawn point
    [InlineData("Nowhere", false, 0f)]    // no such point: stays, the respawn is still recorded
    [InlineData("Gate", true, 0f)]        // placed by a load: left where it is
    public void A_carried_over_player_goes_to_its_spawn_point(string pointName, bool afterLoad, float expectX)
    {
        using var qw = new QuestWorld();
        qw.Status.spawnPointName = pointName;
        var gate = qw.World.CreateObject("Gate");
        gate.Transform.Position = new Vector3(40, 0, 5);
        qw.World.Shared<SpawnPlayerC.LoadFlag>().onLoadGame = afterLoad;
        qw.World.CreateObject("Spawner").AddComponent<SpawnPlayerC>();
        Assert.Equal(expectX, qw.Player.Transform.Position.X);
        Assert.Equal(expectX, qw.World.Prefs.GetFloat(SpawnPlayerC.PlayerXKey));
        Assert.False(qw.World.Shared<SpawnPlayerC.LoadFlag>().onLoadGame);
        Assert.Single(qw.World.FindAllWithTag("Player"));
    }
}
