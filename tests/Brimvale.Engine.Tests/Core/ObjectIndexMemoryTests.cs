using System.Runtime.CompilerServices;

namespace Brimvale.Engine.Tests.Core;

/// <summary>
/// The index by tag and by component type lets go of destroyed objects even when nobody asks it
/// for that tag or type (a level's shots after the level is gone), and still answers right.
/// </summary>
public class ObjectIndexMemoryTests
{
    private sealed class Shot : Component;

    [Fact]
    public void Destroyed_objects_of_a_type_and_tag_never_asked_for_are_released()
    {
        using var tw = new TestWorld();
        var weak = SpawnAndDestroy(tw, 500);
        tw.Step(2);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        int alive = weak.Count(w => w.TryGetTarget(out _));
        Assert.True(alive <= 64, $"{alive} of {weak.Count} destroyed objects are still held");

        var live = tw.World.CreateObject("survivor");
        live.Tag = "Shot";
        live.AddComponent<Shot>();
        tw.Step();
        Assert.Same(live, Assert.Single(tw.World.FindObjectsOfType<Shot>()).GameObject);
        Assert.Same(live, Assert.Single(tw.World.FindAllWithTag("Shot")));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<WeakReference<GameObject>> SpawnAndDestroy(TestWorld tw, int count)
    {
        var weak = new List<WeakReference<GameObject>>();
        for (int i = 0; i < count; i++)
        {
            var go = tw.World.CreateObject("shot " + i);
            go.Tag = "Shot";
            go.AddComponent<Shot>();
            weak.Add(new WeakReference<GameObject>(go));
            tw.Step();
            tw.World.Destroy(go);
            tw.Step();
        }
        return weak;
    }
}
