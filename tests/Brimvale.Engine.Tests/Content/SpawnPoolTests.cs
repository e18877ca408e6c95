/*
 * Checks that a pooled copy, once destroyed and handed out again, behaves like a freshly built one
 * in its hooks, fields, scene order, triggers and physics bodies. PoolProbe writes its hooks to a
 * journal shared by its world, and the tests compare that journal, the component state and the
 * body counts across two lives of a copy. The loaded library is shared by the whole class, while
 * each test has its own world, pool and journal. A copy has to be destroyed and the world stepped
 * before a spawn can return it, which Retire does.
 */
using System.Numerics;
using Brimvale.Engine.Content;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Rendering;
using Brimvale.Engine.Tests.Core;

namespace Brimvale.Engine.Tests.Content;

/// <summary>The hooks of every <see cref="PoolProbe"/> of a world, in call order.</summary>
public sealed class PoolJournal
{
    public readonly List<string> Lines = new();
}

/// <summary>A component that may be pooled: designer fields, run-time state and an owned list.</summary>
public sealed class PoolProbe : Component
{
    public int power = 1;
    public string label = "new";
    public int hits, exits;
    public readonly List<string> seen = new();

    /// <summary>
    /// The journal belongs to the world and not to the probe, so hooks of different objects land in
    /// one list and their relative order can be checked.
    /// </summary>
    private void Note(string hook) => World.Shared<PoolJournal>().Lines.Add($"{GameObject.Name}.{hook}");

    /// <summary>
    /// Logging power shows which values Awake saw: Mark must log 5 from its content and not the
    /// initial 1.
    /// </summary>
    protected internal override void Awake() => Note("Awake " + power);
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");

    protected internal override void OnTriggerEnter(Collider other)
    {
        hits++;
        seen.Add(other.GameObject.Name);
    }

    protected internal override void OnTriggerExit(Collider other) => exits++;

    /// <summary>
    /// Must restore what the field initialisers set: a field added above but forgotten here would
    /// carry its value into the next life. Template values come on top afterwards, which is why a
    /// reused Mark still logs power 5 in Awake.
    /// </summary>
    protected internal override void ResetForReuse()
    {
        power = 1;
        label = "new";
        hits = exits = 0;
        seen.Clear();
    }
}

public sealed class SpawnPoolTests : IDisposable
{
    /// <summary>
    /// Loaded once for the class. Lazy also keeps an exception from its factory, so a content error
    /// here fails each test in its constructor.
    /// </summary>
    private static readonly Lazy<ContentLibrary> Library = new(() =>
    {
        var lib = Fixtures.Load("Pooled", out var errors);
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        return lib;
    });

    private readonly TestWorld tw = new();

    public SpawnPoolTests() => tw.World.UseContent(Library.Value);

    public void Dispose() => tw.Dispose();

    private GameWorld World => tw.World;
    private SpawnPool Pool => World.GetSystem<SpawnPool>();
    private static Template T(string name) => Library.Value.GetTemplate(name)!;
    private List<string> Journal => World.Shared<PoolJournal>().Lines;

    /// <summary>Destroys the copy and runs into the next frame, from which it can be handed out again.</summary>
    private void Retire(GameObject go)
    {
        World.Destroy(go);
        tw.Step(2);
    }

    [Fact]
    public void The_template_root_says_whether_it_pools()
    {
        Assert.True(T("Spark").Pooled);
        Assert.False(T("Fresh").Pooled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_reused_copy_runs_the_same_hooks_in_the_same_order_as_a_fresh_one(bool pooling)
    {
        // Both runs must give the same journal. The run without pooling sets the standard, and
        // only the identity of the second copy may differ.
        Pool.Enabled = pooling;
        var first = World.Spawn(T("Mark"), Vector3.Zero);
        tw.Step();
        Retire(first);
        var second = World.Spawn(T("Mark"), Vector3.One);
        tw.Step();
        Retire(second);
        Assert.Equal(pooling, ReferenceEquals(first, second));
        Assert.Equal(
            ["Mark.Awake 5", "Mark.OnEnable", "Mark.Start", "Mark.OnDisable", "Mark.OnDestroy",
             "Mark.Awake 5", "Mark.OnEnable", "Mark.Start", "Mark.OnDisable", "Mark.OnDestroy"], Journal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_copy_destroyed_before_its_first_frame_starts_once_in_its_next_life_in_a_fresh_spawns_turn(bool pooling)
    {
        Pool.Enabled = pooling;
        var spawner = World.CreateObject("Spawner").AddComponent<SpawnAndDestroyInUpdate>();
        spawner.template = T("Mark");
        tw.Step(); // Update spawns it after the frame's starts and destroys it: its start stays queued
        var first = spawner.spawned!;
        // Fresh is spawned between Mark's two lives, so its Start must come first. A start left
        // queued from the first life would run Mark.Start too early or twice.
        World.Spawn(T("Fresh"), Vector3.Zero);
        var second = World.Spawn(T("Mark"), Vector3.Zero);
        tw.Step();
        Assert.Equal(pooling, ReferenceEquals(first, second));
        Assert.Equal(["Mark.Awake 5", "Mark.OnEnable", "Mark.OnDisable", "Mark.OnDestroy",
                      "Fresh.Awake 3", "Fresh.OnEnable", "Mark.Awake 5", "Mark.OnEnable", "Fresh.Start", "Mark.Start"], Journal);
    }

    private sealed class SpawnAndDestroyInUpdate : Component
    {
        public Template? template;
        public GameObject? spawned;

        protected internal override void Update()
        {
            // Spawns only once; without this check each later Update would add another Mark to the
            // journal.
            if (spawned is not null) return;
            spawned = World.Spawn(template, Vector3.Zero);
            // Destroying in the same Update means that the first life ends before its Start, so
            // the journal shows none for it.
            World.Destroy(spawned);
        }
    }

    [Fact]
    public void Everything_a_copy_changed_in_its_life_is_back_to_the_template_when_it_is_reused()
    {
        var go = World.Spawn(T("Spark"), new Vector3(1, 2, 3));
        tw.Step();
        // These references are kept across the reuse: the pool returns the same objects, so the
        // asserts after the second spawn read the very parts that were changed here.
        var probe = go.GetComponent<PoolProbe>()!;
        var glow = go.Transform.Find("Glow")!;
        var renderer = glow.GameObject.GetComponent<ShapeRenderer>()!;
        var box = go.GetComponent<BoxCollider>()!;
        (probe.power, probe.label, probe.hits) = (99, "changed", 4);
        probe.seen.Add("someone");
        (go.Name, go.Tag, go.Layer) = ("Renamed", "Other", 9);
        go.Transform.LocalScale = new Vector3(2, 2, 2);
        glow.LocalPosition = new Vector3(5, 5, 5);
        glow.GameObject.SetActive(false);
        renderer.color = Color.White;
        renderer.Enabled = false;
        box.size = new Vector3(4, 4, 4);
        box.isTrigger = false;
        Retire(go);

        var again = World.Spawn(T("Spark"), new Vector3(7, 0, 0));
        Assert.Same(go, again);
        // Power is 7 from the content, not the 1 set by ResetForReuse, so template values are
        // applied after the reset. The run-time counter and list are empty again.
        Assert.Equal((7, "new", 0, 0), (probe.power, probe.label, probe.hits, probe.seen.Count));
        Assert.Equal(("Spark", "Shot", 3), (go.Name, go.Tag, go.Layer));
        Assert.Equal((new Vector3(7, 0, 0), Vector3.One), (go.Transform.Position, go.Transform.LocalScale));
        Assert.Equal(new Vector3(0, 0.5f, 0), glow.LocalPosition);
        Assert.True(glow.GameObject.ActiveInHierarchy);
        Assert.True(renderer.Enabled);
        Assert.Equal((ShapeKind.Sphere, Color.TryParse("#FF8000", out var orange) ? orange : default), (renderer.shape, renderer.color));
        Assert.Equal((Vector3.One, true), (box.size, box.isTrigger));
        // Two spawns, yet one copy built and one reused: the counters confirm what the identity
        // check shows.
        Assert.Equal(1, Pool.CopiesBuilt);
        Assert.Equal(1, Pool.CopiesReused);
    }

    [Fact]
    public void A_copy_waiting_in_the_pool_is_found_by_nothing_and_counts_as_destroyed()
    {
        var go = World.Spawn(T("Spark"), Vector3.Zero);
        tw.Step();
        Retire(go);
        Assert.Equal(1, Pool.SpareCount(T("Spark")));
        Assert.False(go.Exists());
        Assert.Null(go.Scene);
        Assert.Null(World.Find("Spark"));
        Assert.Null(World.FindWithTag("Shot"));
        Assert.Empty(World.FindAllWithTag("Shot"));
        // Even a search that includes inactive objects must miss the copy, so deactivating it
        // alone would not be enough.
        Assert.Null(World.FindObjectOfType<PoolProbe>(includeInactive: true));
        Assert.Empty(World.FindObjectsOfType<ShapeRenderer>(includeInactive: true));
        Assert.DoesNotContain(go, World.AllObjects(includeInactive: true));
        // Spark's box is a trigger, so the query has to ask for triggers; otherwise an empty
        // result would prove nothing.
        Assert.Empty(World.GetSystem<PhysicsWorld>().OverlapSphere(Vector3.Zero, 2f, triggers: QueryTriggers.Collide));

        // The same lookups must find the copy again after the spawn, and the overlap must hold
        // exactly one collider, not a second one from the first life.
        var again = World.Spawn(T("Spark"), Vector3.Zero);
        Assert.Same(go, World.FindWithTag("Shot"));
        Assert.Same(again, World.Find("Spark"));
        Assert.Single(World.GetSystem<PhysicsWorld>().OverlapSphere(Vector3.Zero, 2f, triggers: QueryTriggers.Collide));
    }

    /// <summary>
    /// These strings must match the switch below. A misspelt one would change nothing, and the test
    /// would fail because the untouched copy is pooled.
    /// </summary>
    public static TheoryData<string> Changes =>
        ["component added", "component destroyed", "child destroyed", "child added", "child moved under another", "kept across loads", "child destroyed alone"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_copy_no_longer_as_the_template_built_it_is_destroyed_for_good(string change)
    {
        var go = World.Spawn(T("Spark"), Vector3.Zero);
        tw.Step();
        var glow = go.Transform.Find("Glow")!.GameObject;
        switch (change)
        {
            case "component added": go.AddComponent<Tagger>(); break;
            case "component destroyed": World.Destroy(go.GetComponent<BoxCollider>()); break;
            case "child destroyed": World.Destroy(glow); break;
            case "child added": World.CreateObject("Extra", go.Transform); break;
            // The copy keeps all its objects here and only their arrangement differs, so counting
            // parts would not notice the change.
            case "child moved under another": glow.Transform.SetParent(go.Transform.Find("Core")); break;
            case "kept across loads": World.KeepAcrossLoads(go); break;
            // The root lives on here, so the case ends early: it checks only that a child
            // destroyed by itself is not stored as a spare Spark.
            case "child destroyed alone": World.Destroy(glow); tw.Step(); Assert.Equal(0, Pool.SpareCount(T("Spark"))); return;
        }
        // Lets the change take effect before the root itself is destroyed.
        tw.Step();
        Retire(go);
        Assert.Equal(0, Pool.SpareCount(T("Spark")));
        Assert.NotSame(go, World.Spawn(T("Spark"), Vector3.Zero));
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void A_delayed_destroy_from_the_earlier_life_does_not_reach_the_reused_copy()
    {
        var go = World.Spawn(T("Spark"), Vector3.Zero);
        // Due after one second, but the copy is retired and reused well before that. Both lives
        // are the same object, so a timer that compared only the reference would destroy the new
        // one; running 1.5 s passes the deadline.
        World.Destroy(go, 1f);
        tw.Step();
        Retire(go);
        var again = World.Spawn(T("Spark"), Vector3.Zero);
        Assert.Same(go, again);
        tw.Host.RunSeconds(1.5f);
        Assert.True(again.Exists());
    }

    [Fact]
    public void A_reused_copy_takes_a_fresh_spawns_place_in_the_scene_order()
    {
        var a = World.Spawn(T("Mark"), Vector3.Zero);
        var b = World.Spawn(T("Fresh"), Vector3.Zero);
        tw.Step();
        Retire(a);
        var c = World.Spawn(T("Mark"), Vector3.Zero);
        Assert.Same(a, c);
        // The object of the first spawn now comes after Fresh: a reused copy is ordered by its
        // latest spawn, not by when it was built.
        Assert.Equal([b, c], World.FindObjectsOfType<PoolProbe>().Select(p => p.GameObject));
    }

    [Fact]
    public void A_copy_destroyed_under_another_object_comes_back_at_the_root_of_the_active_scene()
    {
        var holder = World.CreateObject("Holder");
        // The holder stands away from the origin, so a leftover parent offset would show up in the
        // position of the reused copy.
        holder.Transform.Position = new Vector3(10, 0, 0);
        var go = World.Spawn(T("Mark"), holder.Transform);
        Assert.Same(holder.Transform, go.Transform.Parent);
        tw.Step();
        Retire(go);
        Assert.Equal(0, holder.Transform.ChildCount);
        var again = World.Spawn(T("Mark"), new Vector3(1, 0, 0));
        Assert.Same(go, again);
        Assert.Null(again.Transform.Parent);
        Assert.Same(World.Scenes.Active, again.Scene);
        Assert.Equal(new Vector3(1, 0, 0), again.Transform.Position);
        // Moving the old holder must not drag the copy along, which shows that no link to it
        // remains.
        holder.Transform.Position = Vector3.Zero;
        Assert.Equal(new Vector3(1, 0, 0), again.Transform.Position);
    }

    [Fact]
    public void A_reused_trigger_has_a_new_id_keeps_no_old_contact_and_is_entered_once_per_life()
    {
        var physics = World.GetSystem<PhysicsWorld>();
        var walker = World.CreateObject("Walker");
        walker.AddComponent<CharacterController>(); // moves, so it looks for trigger partners every step
        walker.Transform.Position = Vector3.Zero;

        var go = World.Spawn(T("Spark"), Vector3.Zero);
        var probe = go.GetComponent<PoolProbe>()!;
        var box = go.GetComponent<BoxCollider>()!;
        tw.Step(3);
        Assert.Equal(1, probe.hits);
        int firstId = box.id;
        // Counted while the copy is live, so its body is included. The later count may exceed this
        // only by the body of "Later".
        int bodies = physics.jitter.RigidBodies.Count;
        Retire(go);
        Assert.False(box.IsInWorld);

        var other = World.CreateObject("Later").AddComponent<BoxCollider>(); // takes the next id
        var again = World.Spawn(T("Spark"), Vector3.Zero);
        Assert.Same(go, again);
        Assert.True(box.IsInWorld);
        // "Later" is created between the two lives, so its id must fall between the box's old and
        // new ids. A box that kept its first id would break the order.
        Assert.True(box.id > other.id && other.id > firstId);
        Assert.Equal(bodies + 1, physics.jitter.RigidBodies.Count); // its own body came back, only "Later" is new
        tw.Step(3);
        Assert.Equal(1, probe.hits); // entered again, once: the contact of its first life ended with it
        Assert.Equal(["Walker"], probe.seen);
    }

    [Fact]
    public void The_end_of_a_contact_of_its_last_life_goes_to_the_other_side_only_when_the_copy_is_back_first()
    {
        var walker = World.CreateObject("Walker");
        walker.AddComponent<CharacterController>();
        // A probe on the walker as well, so that enter and exit can be counted on both sides of
        // the contact.
        var walkerProbe = walker.AddComponent<PoolProbe>();
        var go = World.Spawn(T("Spark"), Vector3.Zero);
        var probe = go.GetComponent<PoolProbe>()!;
        tw.Step(3);
        Assert.Equal((1, 1), (probe.hits, walkerProbe.hits));
        // Destroyed late in a frame (as an attack ends itself on a hit): the contact's end waits for the next physics step.
        World.CreateObject("Ender").AddComponent<DestroyInLateUpdate>().target = go;
        tw.Step();
        Assert.False(go.Exists());
        Assert.Equal(0, walkerProbe.exits);
        // Placed 50 units away so that the new life touches nothing: whatever its probe counted
        // would stem from the old contact.
        Assert.Same(go, World.Spawn(T("Spark"), new Vector3(50, 0, 0))); // back before that step
        tw.Step(2);
        Assert.Equal(1, walkerProbe.exits);
        // The walker is told that the contact ended, but the reused copy hears neither an enter
        // nor an exit from a life it no longer has.
        Assert.Equal((0, 0), (probe.hits, probe.exits));
    }

    private sealed class DestroyInLateUpdate : Component
    {
        public GameObject? target;

        protected internal override void LateUpdate()
        {
            World.Destroy(target);
            // Cleared so that later frames do not destroy the object again, which by then is the
            // reused copy in its next life.
            target = null;
        }
    }

    [Fact]
    public void A_reused_kinematic_body_takes_its_body_back_at_rest_with_no_contact()
    {
        var physics = World.GetSystem<PhysicsWorld>();
        var walker = World.CreateObject("Walker");
        walker.AddComponent<CharacterController>();
        var dart = World.Spawn(T("Bolt"), new Vector3(0, 0, 5));
        var body = dart.GetComponent<Rigidbody>()!;
        var probe = dart.GetComponent<PoolProbe>()!;
        // Ten steps of 0.5 take the dart from z = 5 to z = 0. Its position is set directly each
        // frame, as it is a kinematic body.
        for (int i = 0; i < 10; i++)
        {
            dart.Transform.Position -= new Vector3(0, 0, 0.5f); // driven through the walker
            tw.Step();
        }
        Assert.Equal(1, probe.hits);
        var jitterBody = body.body;
        int bodies = physics.jitter.RigidBodies.Count;
        Retire(dart);
        Assert.False(body.IsInWorld);

        // Changed while the copy is parked, after its destruction. The spawn must still bring back
        // the template's mass of 2, so values have to be written when the copy is handed out.
        body.mass = 7f;
        var again = World.Spawn(T("Bolt"), new Vector3(0, 0, 5));
        Assert.Same(dart, again);
        Assert.Same(jitterBody, body.body);
        Assert.Equal((2f, Vector3.Zero), (body.mass, body.velocity)); // the template's, not its last life's
        Assert.Empty(jitterBody!.Contacts);
        Assert.Equal(bodies, physics.jitter.RigidBodies.Count);
        // The same drive as in the first life, so one hit is expected again, with no additional
        // body in the simulation.
        for (int i = 0; i < 10; i++)
        {
            dart.Transform.Position -= new Vector3(0, 0, 0.5f);
            tw.Step();
        }
        Assert.Equal(1, probe.hits); // one hit in this life too
        Assert.Equal(bodies, physics.jitter.RigidBodies.Count);
    }

    [Fact]
    public void A_reused_dynamic_body_gets_a_new_body_and_falls_as_a_fresh_one_does()
    {
        var dart = World.Spawn(T("Dart"), new Vector3(0, 10, 0));
        var body = dart.GetComponent<Rigidbody>()!;
        // Sideways speed and 20 steps of falling give the first life a motion that would show up
        // in the second if it were carried over.
        body.velocity = new Vector3(3, 0, 0);
        tw.Step(20);
        Assert.NotEqual(Vector3.Zero, body.velocity);
        var jitterBody = body.body;
        Retire(dart);

        Assert.Same(dart, World.Spawn(T("Dart"), new Vector3(0, 10, 0)));
        // Unlike the kinematic case, where the same body returns, a dynamic one is replaced, so no
        // simulation state is left from the earlier fall.
        Assert.NotSame(jitterBody, body.body);
        Assert.False(jitterBody!.IsValid); // the old one left the simulation
        // A second world with its pool switched off supplies the reference: a freshly built Dart
        // from the same template and start position.
        using var other = new TestWorld();
        other.World.UseContent(Library.Value);
        other.World.GetSystem<SpawnPool>().Enabled = false;
        var fresh = other.World.Spawn(T("Dart"), new Vector3(0, 10, 0));
        tw.Step(15);
        other.Step(15);
        // Position and velocity are compared without tolerance after 15 steps each, so even a
        // small leftover from the first life would fail.
        Assert.Equal(fresh.Transform.Position, dart.Transform.Position);
        Assert.Equal(fresh.GetComponent<Rigidbody>()!.velocity, body.velocity);
    }

    [Fact]
    public void Bodies_of_destroyed_copies_do_not_pile_up_and_leave_with_the_copy()
    {
        var physics = World.GetSystem<PhysicsWorld>();
        tw.Step();
        int before = physics.jitter.RigidBodies.Count;
        // Twenty lives in a row must leave a single body behind, since each spawn takes up the
        // copy that the previous round retired.
        for (int i = 0; i < 20; i++)
        {
            var go = World.Spawn(T("Spark"), new Vector3(i, 0, 0));
            tw.Step();
            Retire(go);
        }
        Assert.Equal(before + 1, physics.jitter.RigidBodies.Count); // one copy, parked with its body
        // Switching the pool off leaves the parked spare and its body where they are. The last
        // copy is built anew, so the count rises by one and falls back when that copy is
        // destroyed.
        Pool.Enabled = false;
        var last = World.Spawn(T("Spark"), Vector3.Zero);
        tw.Step();
        Retire(last);
        Assert.Equal(before + 1, physics.jitter.RigidBodies.Count); // destroyed for good: its body went with it
    }

    [Fact]
    public void With_the_pool_switched_off_every_spawn_builds_a_fresh_copy()
    {
        Pool.Enabled = false;
        var first = World.Spawn(T("Spark"), Vector3.Zero);
        tw.Step();
        Retire(first);
        Assert.NotSame(first, World.Spawn(T("Spark"), Vector3.Zero));
        // Retiring with the pool off must not store the copy for later either; the counter stays
        // at 0 after two spawns.
        Assert.Equal(0, Pool.CopiesReused);
    }

    [Fact]
    public void Pooled_on_anything_but_a_template_root_or_with_a_component_that_cannot_be_reset_is_a_content_error()
    {
        var library = Fixtures.Load("PooledBad", out var errors);
        var text = string.Join("\n", errors);
        Assert.Contains("PooledChild.json", text);
        Assert.Contains("only a template's root object can be pooled", text);
        Assert.Contains("Tagger has no ResetForReuse of its own", text);
        Assert.Contains("NotABool.json", text);
        // The error does not remove the template: it still loads, but with pooling turned off.
        Assert.False(library.GetTemplate("KeepsState")!.Pooled);
        // The exact count makes sure that each mistake is reported once and brings no follow-on
        // errors.
        Assert.Equal(3, errors.Count);
    }
}
