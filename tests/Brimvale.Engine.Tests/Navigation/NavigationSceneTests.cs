/*
 * Loads a small level built in code and checks which points of the floor its baked navigation mesh
 * lets an agent reach. Load registers the scene, loads it and runs one frame, so a test has to
 * call it before it reads Mesh or calls Walkable. The tests then advance the world in frames of
 * 1/60 s and ask the mesh again. The world and its log belong to one test instance and go away
 * with Dispose.
 */
using System.Numerics;
using Brimvale.Engine.Navigation;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Tests.Animation;

namespace Brimvale.Engine.Tests.Navigation;

/// <summary>Navigation baked from a loaded scene's physics colliders, with agents that share their object with a character controller.</summary>
public sealed class NavigationSceneTests : IDisposable
{
    private readonly LogLines log = new();
    private readonly GameWorld world;

    public NavigationSceneTests() => world = new GameWorld(new GameWorldOptions { LogSinks = [log] });

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The collider is centred on the object, so the position given is the middle of the box: the
    /// floor at y = -0.5 with height 1 has its top at y = 0. Without a parent the object is left
    /// loose, and the caller must add it to the scene's roots.
    /// </summary>
    private static GameObject Box(GameWorld w, string name, Vector3 at, Vector3 size, GameObject? parent = null)
    {
        var go = w.CreateDetached(name);
        go.Transform.LocalPosition = at;
        go.AddComponent<BoxCollider>().size = size;
        if (parent is not null) w.AttachDetached(go, parent);
        return go;
    }

    /// <summary>Floor, the L-shaped wall, a roof marked unwalkable, a trigger and a crate on a body (neither blocks), a goblin.</summary>
    private void Load(Action<GameWorld, List<GameObject>>? more = null)
    {
        world.Scenes.Source = new CodeSceneSource().Add("Level", (w, roots) =>
        {
            roots.Add(Box(w, "Floor", new Vector3(0, -0.5f, 0), new Vector3(24, 1, 24)));
            var walls = w.CreateDetached("Walls");
            // Spans x from -6 to 4 at z = 0, and the next box runs from there to z = 8 at x = 4.
            // The goblin starts inside this corner, so a goal at z = -4 cannot be reached in a
            // straight line.
            Box(w, "Long", new Vector3(-1, 1.5f, 0), new Vector3(10, 3, 0.5f), walls);
            Box(w, "Short", new Vector3(4, 1.5f, 4), new Vector3(0.5f, 3, 8), walls);
            roots.Add(walls);
            var roof = Box(w, "Roof", new Vector3(-8, 1.5f, -8), new Vector3(4, 3, 4));
            roof.AddComponent<NavArea>().walkable = false;
            roots.Add(roof);
            var trigger = Box(w, "Trigger", new Vector3(0, 1, -6), new Vector3(4, 2, 4));
            trigger.GetComponent<BoxCollider>()!.isTrigger = true;
            roots.Add(trigger);
            var crate = Box(w, "Crate", new Vector3(6, 0.5f, -6), new Vector3(2, 1, 2));
            crate.AddComponent<Rigidbody>();
            roots.Add(crate);
            var goblin = w.CreateDetached("Goblin");
            goblin.Transform.LocalPosition = new Vector3(2, 1, 4);
            goblin.AddComponent<CharacterController>();
            goblin.AddComponent<NavMeshAgent>().baseOffset = 1f;
            roots.Add(goblin);
            // Runs last but still inside the scene callback, so what a test adds is part of the
            // level when it loads.
            more?.Invoke(w, roots);
        });
        world.Scenes.SetBuildList(["Level"]);
        world.Scenes.LoadScene("Level");
        world.Frame(1f / 60f);
    }

    /// <summary>
    /// Fetched anew on each use, so a check made after a second bake sees the new mesh and not the
    /// one from the load.
    /// </summary>
    private NavMesh Mesh => world.GetSystem<NavigationSystem>().Mesh!;

    /// <summary>
    /// Both limits are 5 cm: the mesh must lie at the point itself, and at its height, so floor
    /// beside a wall does not count for a point within it.
    /// </summary>
    private bool Walkable(Vector3 p) => Mesh.SamplePosition(p, 0.05f, out var hit) && MathF.Abs(hit.Position.Y - p.Y) < 0.05f;

    [Fact]
    public void SceneLoadBakesFromStaticSolidCollidersAndTheMarkers()
    {
        Load();
        Assert.True(Walkable(new Vector3(-4, 0, 4)));
        Assert.False(Walkable(new Vector3(0, 0, 0)));       // the long wall
        Assert.False(Walkable(new Vector3(-8, 3, -8)));     // the roof is marked unwalkable
        Assert.False(Walkable(new Vector3(-8, 0, -8)));     // and still blocks
        Assert.True(Walkable(new Vector3(0, 0, -6)));       // triggers do not block
        Assert.True(Walkable(new Vector3(6, 0, -6)));       // nor do bodies
        Assert.Contains(log.Lines, l => l.text.StartsWith("Navigation: baked"));
    }

    [Fact]
    public void AgentWithACharacterControllerResumesAfterAKnockBack()
    {
        Load();
        var goblin = world.Find("Goblin")!;
        var agent = goblin.GetComponent<NavMeshAgent>()!;
        var controller = goblin.GetComponent<CharacterController>()!;
        var goal = new Vector3(2, 0, -4);
        Assert.True(agent.SetDestination(goal));
        for (int i = 0; i < 60; i++) world.Frame(1f / 60f);
        var before = goblin.Transform.Position;

        // The enemy AI's knock-back: agent held, controller shoved along the knock direction × 6 m/s.
        var knock = Vector3.Normalize(new Vector3(2, 0, 1));
        for (int i = 0; i < 18; i++)
        {
            // Repeated on each pass because world.Frame runs the agent in between. The shove
            // should be what moves the goblin.
            agent.velocity = Vector3.Zero;
            // 6 / 60 is 0.1 m a call, so 18 calls push it 1.8 m at most; the check below asks for
            // more than 1 m.
            controller.Move(knock * 6f / 60f);
            world.Frame(1f / 60f);
        }
        var after = goblin.Transform.Position;
        Assert.True(NavRig.Flat(before, after) > 1f, $"the knock-back moved it {NavRig.Flat(before, after)} m");
        // Compared to one decimal: the goblin must still stand one unit above the floor, which is
        // its base offset.
        Assert.Equal(1f, after.Y, 1);

        bool arrived = false;
        // Allows 15 seconds of frames for the walk round the wall and stops as soon as the goblin
        // is within 0.1 m of the goal.
        for (int i = 0; i < 60 * 15 && !arrived; i++)
        {
            world.Frame(1f / 60f);
            arrived = NavRig.Flat(goblin.Transform.Position, goal) < 0.1f;
        }
        Assert.True(arrived, $"stuck at {goblin.Transform.Position}");
        Assert.False(Walkable(new Vector3(0, 0, 0)));
    }

    [Fact]
    public void SwitchingALevelOnBakesAgainWithinASecond()
    {
        Load((w, roots) =>
        {
            // Covers x from 35 to 45, well clear of the main floor's edge at x = 12, so only this
            // box can make the point at x = 40 walkable.
            var level2 = Box(w, "Level2Floor", new Vector3(40, -0.5f, 0), new Vector3(10, 1, 10));
            level2.SetActive(false);
            roots.Add(level2);
        });
        Assert.False(Walkable(new Vector3(40, 0, 0)));
        foreach (var root in world.Scenes.Active.RootObjects) if (root.Name == "Level2Floor") root.SetActive(true);
        // 70 frames are about 1.17 s, a little more than the second that the new bake may take.
        for (int i = 0; i < 70; i++) world.Frame(1f / 60f);
        Assert.True(Walkable(new Vector3(40, 0, 0)));
    }

    [Fact]
    public void ASceneBakesWithItsOwnSettings()
    {
        Load((w, roots) =>
        {
            var s = w.CreateDetached("Navigation");
            var settings = s.AddComponent<NavMeshSettings>();
            settings.bake.agentRadius = 1.5f;
            roots.Add(s);
        });
        Assert.False(Walkable(new Vector3(-4, 0, 1.5f))); // 1.25 m from the wall: inside the wider carving
        // The wall's face is at z = 0.25, so this point is 2.25 m away, beyond the 1.5 m radius.
        Assert.True(Walkable(new Vector3(-4, 0, 2.5f)));
    }
}
