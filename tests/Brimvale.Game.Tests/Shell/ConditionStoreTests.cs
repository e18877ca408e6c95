/*
 * Checks the two condition stores that a GameWorld hands out through Shared: their array sizes,
 * their survival of a scene load and their separation between worlds. A theory then covers event
 * indices just outside the 300 slots.
 */
using Brimvale.Engine;

namespace Brimvale.Game.Tests.Shell;

public class ConditionStoreTests
{
    [Fact]
    public void Stores_have_their_sizes_live_per_world_and_survive_loads()
    {
        using var world = new GameWorld();
        var g = world.Shared<GlobalConditions>();
        var ev = world.Shared<EventVariables>();
        Assert.Equal(20, g.eventVar.Length);
        Assert.Equal(300, ev.globalInt.Length);
        Assert.Equal(300, ev.globalBoolean.Length);
        // 299 is the last valid index; the theory below starts at 300, the first refused one.
        ev.globalInt[299] = 7;
        g.freezeAll = true;
        Assert.Equal(7, ev.GetInt(world, 299));

        world.Scenes.SetBuildList(["A"]);
        world.Scenes.Source = new CodeSceneSource().Add("A", (_, _) => { });
        world.Scenes.LoadScene("A");
        // The frame lets the requested load happen before the store is fetched again.
        world.Frame(1f / 60f);
        Assert.True(world.Shared<GlobalConditions>().freezeAll);

        using var other = new GameWorld();
        Assert.False(other.Shared<GlobalConditions>().freezeAll);
        Assert.Equal(0, other.Shared<EventVariables>().globalInt[299]);
    }

    [Theory]
    [InlineData(300)]
    [InlineData(-1)]
    public void Out_of_range_event_indices_are_ignored_with_a_warning(int index)
    {
        var log = new Engine.Logging.MemoryLogSink();
        using var world = new GameWorld(new GameWorldOptions { LogSinks = [log] });
        var ev = world.Shared<EventVariables>();
        // Neither write may throw, and reading the same index back must give the defaults 0 and
        // false.
        ev.SetInt(world, index, 5);
        ev.SetBool(world, index, true);
        Assert.Equal(0, ev.GetInt(world, index));
        Assert.False(ev.GetBool(world, index));
        Assert.True(log.Any("outside"));
    }
}
