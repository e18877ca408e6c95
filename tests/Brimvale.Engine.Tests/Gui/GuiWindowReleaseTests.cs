using System.Runtime.CompilerServices;
using Brimvale.Engine.Gui;
using Brimvale.Engine.Tests.Core;

namespace Brimvale.Engine.Tests.Gui;

/// <summary>
/// A component that drew a GUI window and was then destroyed is not held by the GUI (its reused
/// window record once kept the owner, and through it a whole level, for the rest of the run).
/// </summary>
public class GuiWindowReleaseTests
{
    private sealed class Shop : Component
    {
        protected internal override void OnGUI() => Gui.Window(7, new RectF(100, 100, 200, 150), _ => Gui.Label(new RectF(10, 30, 100, 20), "Wares"), "Shop");
    }

    [Fact]
    public void A_destroyed_window_owner_is_released()
    {
        using var tw = new TestWorld();
        var weak = DrawAndDestroy(tw);
        tw.Step(3);
        Assert.Empty(tw.World.FindObjectsOfType<Shop>()); // the index by type lets go at a query
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(weak.TryGetTarget(out _), "the window's owner is still held");
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<GameObject> DrawAndDestroy(TestWorld tw)
    {
        var go = tw.World.CreateObject("Shopkeeper");
        go.AddComponent<Shop>();
        tw.Step(3);
        tw.World.Destroy(go);
        return new WeakReference<GameObject>(go);
    }
}
