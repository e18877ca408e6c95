using System.Numerics;
using Brimvale.Engine.Navigation;
using Brimvale.Engine.Tests.Animation;

namespace Brimvale.Engine.Tests.Navigation;

/// <summary>Level geometry written as boxes: a floor and whatever a test adds.</summary>
internal static class Levels
{
    /// <summary>A floor whose top is at y = 0, centred on the origin.</summary>
    public static NavBuildInput Floor(float size = 20f) => new NavBuildInput().AddBox(new Vector3(0, -0.5f, 0), new Vector3(size, 1, size));

    /// <summary>
    /// An L-shaped wall 3 m high: one arm along x from (−6, 0) to (4, 0), the other along z from
    /// (4, 0) to (4, 8). From (2, 4) inside the L to (2, −4) outside it, a walker goes round the
    /// free end of the long arm.
    /// </summary>
    public static NavBuildInput LWall(NavBuildInput level)
        => level.AddBox(new Vector3(-1, 1.5f, 0), new Vector3(10, 3, 0.5f)).AddBox(new Vector3(4, 1.5f, 4), new Vector3(0.5f, 3, 8));
}

internal sealed class NavRig : IDisposable
{
    public readonly LogLines Log = new();
    public readonly GameWorld World;
    public readonly NavigationSystem Nav;

    public NavRig(NavBuildInput level, NavBakeSettings? settings = null)
    {
        World = new GameWorld(new GameWorldOptions { LogSinks = [Log] });
        Nav = World.GetSystem<NavigationSystem>();
        if (settings is not null) Nav.Settings = settings;
        Assert.NotNull(Nav.Bake(level));
    }

    public NavMesh Mesh => Nav.Mesh!;

    public NavMeshAgent Agent(Vector3 at, string name = "Goblin")
    {
        var go = World.CreateObject(name);
        go.Transform.Position = at;
        return go.AddComponent<NavMeshAgent>();
    }

    public void Run(float seconds, float dt = 1f / 60f)
    {
        int n = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < n; i++) World.Frame(dt);
    }

    /// <summary>Runs until the condition holds (true) or the time is up (false).</summary>
    public bool RunUntil(Func<bool> done, float maxSeconds, float dt = 1f / 60f)
    {
        for (float t = 0; t < maxSeconds; t += dt)
        {
            World.Frame(dt);
            if (done()) return true;
        }
        return false;
    }

    public void Dispose() => World.Dispose();

    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
