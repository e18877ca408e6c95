/*
 * Checks when component hooks run and what a world does with activation, destruction, time scale
 * and searches. Several tests build detached objects, put labelled Probe components on them and
 * then call Adopt, which brings them into the world and wakes the active ones. The probes write
 * "label.Hook" into a journal list that is compared with the expected sequence, often after
 * clearing earlier entries. World.Destroy only requests removal; a later step carries it out, so
 * checks made before and after the step differ.
 */
namespace Brimvale.Engine.Tests.Core;

public class LifecycleTests
{
    private static (TestWorld tw, List<string> journal) Setup()
    {
        var tw = new TestWorld();
        return (tw, new List<string>());
    }

    /// <summary>
    /// Probes in one test share a journal, so the order of entries across objects can be compared;
    /// the label tells them apart.
    /// </summary>
    private static Probe AddProbe(GameObject go, List<string> journal, string label)
    {
        // Added to a detached object so the label is set before any hook runs.
        var p = go.AddComponent<Probe>();
        p.journal = journal;
        p.label = label;
        return p;
    }

    [Fact]
    public void Hooks_run_in_documented_order_across_a_frame()
    {
        var (tw, j) = Setup();
        var root = tw.World.CreateDetached("root");
        var child = tw.World.CreateDetached("child");
        tw.World.AttachDetached(child, root);
        AddProbe(root, j, "a");
        AddProbe(root, j, "b");
        AddProbe(child, j, "c");
        tw.World.Adopt(root);
        // Awake and OnEnable run as a pair for one component before the next component wakes, and
        // a parent's components come before its child's.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "c.Awake", "c.OnEnable" }, j);

        j.Clear();
        tw.World.Time.FixedDeltaTime = 1f / 60f; // exactly one fixed step per frame
        tw.Step();
        // A phase runs for all three components before the next phase begins, and Start comes
        // before the first FixedUpdate.
        Assert.Equal(new[]
        {
            "a.Start", "b.Start", "c.Start",
            "a.FixedUpdate", "b.FixedUpdate", "c.FixedUpdate",
            "a.Update", "b.Update", "c.Update",
            "a.LateUpdate", "b.LateUpdate", "c.LateUpdate",
            "a.OnGUI", "b.OnGUI", "c.OnGUI",
        }, j);

        j.Clear();
        tw.World.Destroy(root);
        Assert.Empty(j); // deferred to the end of the frame
        tw.Step();
        // The filter drops FixedUpdate, Update, LateUpdate and OnGUI entries of that frame, since
        // the first three all end in "Update". What remains shows OnDisable for the whole tree
        // before the first OnDestroy.
        Assert.Equal(new[] { "a.OnDisable", "b.OnDisable", "c.OnDisable", "a.OnDestroy", "b.OnDestroy", "c.OnDestroy" },
            j.Where(s => !s.EndsWith("Update") && !s.EndsWith("OnGUI")));
        Assert.True(root.IsDestroyed && child.IsDestroyed);
    }

    [Fact]
    public void Time_scale_zero_stops_fixed_steps_but_not_frames()
    {
        var (tw, j) = Setup();
        var go = tw.World.CreateDetached("x");
        AddProbe(go, j, "p");
        tw.World.Adopt(go);
        // One frame at normal speed gets Start out of the way; the journal is cleared afterwards
        // so the counts cover just the five paused frames.
        tw.Step();
        tw.World.Time.TimeScale = 0f;
        j.Clear();
        tw.Step(5);
        Assert.DoesNotContain("p.FixedUpdate", j);
        Assert.Equal(5, j.Count(s => s == "p.Update"));
        Assert.Equal(5, j.Count(s => s == "p.LateUpdate"));
        Assert.Equal(5, j.Count(s => s == "p.OnGUI"));
    }

    [Fact]
    public void Negative_time_scale_is_refused_with_a_log_line()
    {
        using var tw = new TestWorld();
        tw.World.Time.TimeScale = 0.5f;
        tw.World.Time.TimeScale = -1f;
        // The refused value isn't clamped to zero: the last accepted scale stays.
        Assert.Equal(0.5f, tw.World.Time.TimeScale);
        Assert.True(tw.Log.Any("refused"));
    }

    private sealed class Spawned : Component
    {
        public int value;
        /// <summary>
        /// Stays -1 until Start runs, which tells "not started yet" from a Start that saw the
        /// default value 0.
        /// </summary>
        public int seenAtStart = -1;
        protected internal override void Start() => seenAtStart = value;
    }

    private sealed class Spawner : Component
    {
        public Spawned? made;
        protected internal override void Update()
        {
            // Spawns a single bullet, so the next frame doesn't replace the one under test.
            if (made is not null) return;
            made = World.CreateObject("bullet").AddComponent<Spawned>();
            made.value = 42; // the follow-up call a spawner makes right after spawning
        }
    }

    [Fact]
    public void Start_sees_fields_set_right_after_spawning()
    {
        using var tw = new TestWorld();
        var s = tw.World.CreateObject("spawner").AddComponent<Spawner>();
        tw.Step(); // the spawner starts, then spawns in its Update
        // The bullet was made during Update, after that frame's starts, so its own Start waits for
        // the next frame. By then value is 42.
        Assert.Equal(-1, s.made!.seenAtStart);
        tw.Step();
        Assert.Equal(42, s.made.seenAtStart);
    }

    [Fact]
    public void Inactive_object_wakes_on_first_activation_and_finds_see_it_at_once()
    {
        var (tw, j) = Setup();
        var go = tw.World.CreateDetached("hidden");
        // Switched off before Adopt, so adopting runs no hook and the journal stays empty until
        // SetActive(true).
        go.SetActive(false);
        AddProbe(go, j, "h");
        tw.World.Adopt(go);
        Assert.Empty(j);
        Assert.Null(tw.World.Find("hidden"));
        go.SetActive(true);
        Assert.Equal(new[] { "h.Awake", "h.OnEnable" }, j);
        Assert.Same(go, tw.World.Find("hidden"));
        go.SetActive(false);
        go.SetActive(true);
        // Awake happens once in a component's life; turning the object off and on again adds only
        // OnDisable and OnEnable.
        Assert.Equal(new[] { "h.Awake", "h.OnEnable", "h.OnDisable", "h.OnEnable" }, j);
    }

    [Fact]
    public void Destroy_is_deferred_idempotent_and_takes_children()
    {
        using var tw = new TestWorld();
        var parent = tw.World.CreateObject("parent");
        var child = tw.World.CreateObject("child", parent.Transform);
        var comp = child.AddComponent<Probe>();
        tw.World.Destroy(parent);
        tw.World.Destroy(parent);
        // Between request and removal the two checks disagree: Exists is still true, while IsAlive
        // is already false. Finds skip the pending object and its children at once.
        Assert.True(parent.Exists());
        Assert.False(parent.IsAlive());
        Assert.Null(tw.World.Find("child"));
        tw.Step();
        Assert.False(parent.Exists());
        Assert.False(child.Exists());
        Assert.False(comp.Exists());
        // The cast gives null a type so the extension method can be called; a null reference
        // counts as not existing.
        Assert.False(((Component?)null).Exists());
    }

    [Fact]
    public void Timed_destroy_waits_game_time()
    {
        using var tw = new TestWorld();
        var go = tw.World.CreateObject("fx");
        tw.World.Destroy(go, 0.5f);
        tw.Step(20); // 0.33 s
        Assert.True(go.Exists());
        // These 20 frames bring the total to 40, about 0.67 s, which is past the 0.5 s delay.
        tw.Step(20);
        Assert.False(go.Exists());
    }

    [Fact]
    public void Destroying_one_component_keeps_the_object()
    {
        var (tw, j) = Setup();
        var go = tw.World.CreateDetached("x");
        var a = AddProbe(go, j, "a");
        AddProbe(go, j, "b");
        tw.World.Adopt(go);
        tw.Step();
        tw.World.Destroy(a);
        tw.Step();
        Assert.False(a.Exists());
        Assert.True(go.Exists());
        // Only probe b is counted, so the object's Transform isn't part of this number.
        Assert.Equal(1, go.ComponentCount);
        Assert.NotSame(a, go.GetComponent<Probe>());
    }

    [Fact]
    public void Finds_by_name_tag_and_type_cover_survivors()
    {
        using var tw = new TestWorld();
        var a = tw.World.CreateObject("A");
        a.Tag = "Enemy";
        var b = tw.World.CreateObject("B");
        b.Tag = "Enemy";
        var keep = tw.World.CreateObject("Music");
        // Moves the object from the active scene to the survivors; the finds by name and type
        // below must look there too.
        tw.World.KeepAcrossLoads(keep);
        keep.AddComponent<Probe>();
        Assert.Same(a, tw.World.FindWithTag("Enemy"));
        Assert.Equal(new[] { a, b }, tw.World.FindAllWithTag("Enemy"));
        Assert.Same(keep, tw.World.Find("Music"));
        Assert.NotNull(tw.World.FindObjectOfType<Probe>());
    }

    [Fact]
    public void Component_searches_follow_self_children_parents_order()
    {
        using var tw = new TestWorld();
        var root = tw.World.CreateObject("root");
        var c1 = tw.World.CreateObject("c1", root.Transform);
        var c2 = tw.World.CreateObject("c2", root.Transform);
        var deep = tw.World.CreateObject("deep", c1.Transform);
        var pDeep = deep.AddComponent<Probe>();
        var pC2 = c2.AddComponent<Probe>();
        Assert.Same(pDeep, root.GetComponentInChildren<Probe>()); // depth-first: c1's subtree before c2
        Assert.Equal(new[] { pDeep, pC2 }, root.GetComponentsInChildren<Probe>());
        c1.SetActive(false);
        // With c1 off, its child deep is hidden as well, so the search moves on to c2.
        Assert.Same(pC2, root.GetComponentInChildren<Probe>());
        Assert.Same(pDeep, root.GetComponentInChildren<Probe>(includeInactive: true));
        var pRoot = root.AddComponent<Probe>();
        // The upward search has no includeInactive here, yet it works from deep and c1, both
        // inactive since c1 was switched off.
        Assert.Same(pDeep, deep.GetComponentInParent<Probe>()); // self first
        Assert.Same(pRoot, c1.GetComponentInParent<Probe>());
    }

    [Fact]
    public void Two_worlds_share_nothing()
    {
        using var one = new TestWorld(seed: 7);
        using var two = new TestWorld(seed: 7);
        one.World.CreateObject("only-here");
        one.World.Time.TimeScale = 0f;
        one.World.Prefs.SetInt("coins", 5);
        one.World.Shared<List<int>>().Add(1);
        Assert.Null(two.World.Find("only-here"));
        Assert.Equal(1f, two.World.Time.TimeScale);
        Assert.False(two.World.Prefs.HasKey("coins"));
        Assert.Empty(two.World.Shared<List<int>>());
        // Equal seeds give equal first draws, so nothing done to the first world has used up a
        // number in the second.
        Assert.Equal(one.World.Random.Range(0, 1000), two.World.Random.Range(0, 1000));
    }
}
