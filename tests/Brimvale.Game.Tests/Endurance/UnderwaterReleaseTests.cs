using System.Numerics;
using System.Runtime.CompilerServices;
using Brimvale.Engine;
using Brimvale.Engine.Hosting;
using Brimvale.Engine.Physics;

namespace Brimvale.Game.Tests.Endurance;

/// <summary>
/// The run-wide underwater view does not keep a water that is gone (found by the soak: the last
/// water offered stayed referenced, and with it the whole level it belonged to).
/// </summary>
public class UnderwaterReleaseTests
{
    [Fact]
    public void A_destroyed_water_that_tinted_the_view_is_released()
    {
        using var world = new GameWorld(new GameWorldOptions { Seed = 1 });
        var host = new HeadlessHost(world);
        var cam = world.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, -1f, 0f);
        var weak = TintAndDestroy(world, host);
        host.Run(3);
        Assert.Empty(world.FindObjectsOfType<UnderwaterC>());
        Assert.Empty(world.FindObjectsOfType<BoxCollider>());
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(weak.TryGetTarget(out _), "the destroyed water is still held");
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<GameObject> TintAndDestroy(GameWorld world, HeadlessHost host)
    {
        var lake = world.CreateObject("Lake");
        var area = lake.AddComponent<BoxCollider>();
        area.isTrigger = true;
        area.size = new Vector3(10f, 20f, 10f);
        var water = lake.AddComponent<UnderwaterC>();
        host.Run(3);
        Assert.True(water.TintsView);
        world.Destroy(lake);
        return new WeakReference<GameObject>(lake);
    }
}
