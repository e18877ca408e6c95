using System.Numerics;
using System.Runtime.CompilerServices;

namespace Brimvale.Engine.Tests.Physics;

/// <summary>
/// The physics world lives as long as the game; a character it moved, once destroyed, is not held
/// by it (one held character kept its whole level in memory after the level was left).
/// </summary>
public class ControllerReleaseTests
{
    [Fact]
    public void A_destroyed_controller_that_moved_and_hit_things_is_released()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        f.Box("Wall", new Vector3(0, 1, 2), new Vector3(4, 2, 0.5f));
        var weak = MoveIntoTheWallAndDestroy(f);
        f.Steps(2);
        // The index by type drops its few stale entries at a query or a scene load; what is left
        // to hold the character is the physics world.
        Assert.Empty(f.World.FindObjectsOfType<Brimvale.Engine.Physics.CharacterController>());
        Assert.Empty(f.World.FindObjectsOfType<ContactLog>());
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(weak.TryGetTarget(out _), "the destroyed character is still held");
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<GameObject> MoveIntoTheWallAndDestroy(PhysicsFixture f)
    {
        var cc = f.Controller("Walker", Vector3.Zero);
        var log = cc.GameObject.AddComponent<ContactLog>();
        f.Steps();
        for (int i = 0; i < 10; i++) { cc.Move(new Vector3(0, -0.1f, 0.5f)); f.Steps(); }
        Assert.Contains("Hit Wall", log.Events);
        var weak = new WeakReference<GameObject>(cc.GameObject);
        f.World.Destroy(cc.GameObject);
        return weak;
    }
}
