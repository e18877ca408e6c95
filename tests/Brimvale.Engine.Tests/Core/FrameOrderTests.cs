/*
 * Compares what a world reports with the order of its object tree after spawns, moves, activity
 * switches and destroys. Update order is read through a journal: Add puts a Tick on an object, its
 * Update writes the name, and UpdateOrder clears the list, runs one frame and returns what was
 * written. Other tests query the finds by tag and type, the root and child lists and the list of
 * systems. A destroy is completed by stepping the world, so the lists are checked after a step.
 */
namespace Brimvale.Engine.Tests.Core;

/// <summary>The per-frame lists and the find index change entry by entry; these check they keep scene order.</summary>
public class FrameOrderTests
{
    private sealed class Tick : Component
    {
        /// <summary>
        /// Null until Add assigns it; a Tick without a journal updates silently.
        /// </summary>
        public List<string>? journal;
        protected internal override void Update() => journal?.Add(Name);
    }

    private interface IMarked { }

    private class Marked : Component, IMarked { }

    private sealed class MarkedMore : Marked { }

    private static Tick Add(GameObject go, List<string> journal)
    {
        var t = go.AddComponent<Tick>();
        t.journal = journal;
        return t;
    }

    private static List<string> UpdateOrder(TestWorld tw, List<string> journal)
    {
        journal.Clear();
        tw.Step();
        // Returns a copy, because the next call clears the shared journal.
        return journal.ToList();
    }

    [Fact]
    public void Spawns_reparenting_and_survivors_keep_scene_order()
    {
        using var tw = new TestWorld();
        var w = tw.World;
        var j = new List<string>();
        var a = w.CreateObject("a");
        var b = w.CreateObject("b");
        Add(a, j);
        Add(b, j);
        // This step lets the new ticks start, so that the frame measured next is an ordinary one;
        // whatever it writes is cleared by UpdateOrder.
        tw.Step();
        Assert.Equal(["a", "b"], UpdateOrder(tw, j));

        // A child spawned under the first root runs before the second root; a later root runs last.
        var a1 = w.CreateObject("a1", a.Transform);
        Add(a1, j);
        var c = w.CreateObject("c");
        Add(c, j);
        tw.Step();
        Assert.Equal(["a", "a1", "b", "c"], UpdateOrder(tw, j));

        // Moving a subtree moves its place; a survivor runs after the active scene.
        a1.Transform.SetParent(c.Transform);
        // Now a1 sits under c, so the active scene reads b, c, a1. Keeping a moves it out of that
        // scene, which puts it last although it was created first.
        w.KeepAcrossLoads(a);
        Assert.Equal(["b", "c", "a1", "a"], UpdateOrder(tw, j));
    }

    [Fact]
    public void Deactivating_and_reactivating_in_one_frame_updates_once()
    {
        using var tw = new TestWorld();
        var j = new List<string>();
        var go = tw.World.CreateObject("x");
        Add(go, j);
        tw.Step();
        // Four switches end in the active state. An entry added on each activation without
        // removing the old one would make "x" appear more than once.
        go.SetActive(false);
        go.SetActive(true);
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(["x"], UpdateOrder(tw, j));
        go.SetActive(false);
        Assert.Empty(UpdateOrder(tw, j));
    }

    [Fact]
    public void Components_added_or_destroyed_join_and_leave_the_lists()
    {
        using var tw = new TestWorld();
        var j = new List<string>();
        var go = tw.World.CreateObject("x");
        var first = Add(go, j);
        tw.Step();
        var second = Add(go, j);
        tw.Step(); // the new one starts here
        Assert.Equal(["x", "x"], UpdateOrder(tw, j));
        // The destroy takes effect during the following step, so only the frame after that is
        // measured. One "x" must remain, from the second tick.
        tw.World.Destroy(first);
        tw.Step();
        Assert.Equal(["x"], UpdateOrder(tw, j));
        Assert.True(second.Exists());
    }

    [Fact]
    public void Tag_index_follows_activation_tag_changes_and_destroy()
    {
        using var tw = new TestWorld();
        var w = tw.World;
        var first = w.CreateObject("first");
        var second = w.CreateObject("second");
        var hidden = w.CreateObject("hidden", second.Transform);
        // The tag is set while the object is active; switching off its parent then has to hide it
        // from the find, although its own active flag isn't touched.
        hidden.Tag = "Player";
        second.SetActive(false);
        Assert.Null(w.FindWithTag("Player"));

        second.SetActive(true);
        Assert.Same(hidden, w.FindWithTag("Player"));
        first.Tag = "Player";
        Assert.Same(first, w.FindWithTag("Player"));
        // The tag reached first later than hidden, yet first leads the result: scene order counts,
        // not the order of tagging.
        Assert.Equal([first, hidden], w.FindAllWithTag("Player"));

        first.Tag = "Enemy";
        Assert.Same(hidden, w.FindWithTag("Player"));
        Assert.Same(first, w.FindWithTag("Enemy"));
        w.Destroy(hidden);
        Assert.Null(w.FindWithTag("Player")); // a requested destroy counts as gone
        tw.Step();
        Assert.Null(w.FindWithTag("Player"));
        // An object whose tag was never set is found under "Untagged". Here first is "Enemy" and
        // hidden is gone, which leaves second.
        Assert.Same(second, w.FindWithTag("Untagged"));
    }

    [Fact]
    public void Type_index_finds_subclasses_and_interfaces_in_scene_order()
    {
        using var tw = new TestWorld();
        var w = tw.World;
        var a = w.CreateObject("a");
        var b = w.CreateObject("b");
        // The component on b is added before the one on a, so creation order and scene order
        // differ and the asserts below can tell them apart.
        var more = b.AddComponent<MarkedMore>();
        var plain = a.AddComponent<Marked>();
        var off = w.CreateObject("off");
        var offMarked = off.AddComponent<Marked>();
        off.SetActive(false);

        Assert.Same(plain, w.FindObjectOfType<Marked>());
        Assert.Same(plain, w.FindObjectOfType<IMarked>());
        Assert.Same(more, w.FindObjectOfType<MarkedMore>());
        Assert.Equal<Marked>([plain, more], w.FindObjectsOfType<Marked>());
        // Including inactive objects adds offMarked at its scene position, which is last.
        Assert.Equal<Marked>([plain, more, offMarked], w.FindObjectsOfType<Marked>(includeInactive: true));

        // Disabling the component alone is enough to drop it from the default search, even though
        // its object stays active; includeInactive still returns it.
        plain.Enabled = false;
        Assert.Same(more, w.FindObjectOfType<IMarked>());
        Assert.Same(plain, w.FindObjectOfType<Marked>(includeInactive: true));
        w.Destroy(b);
        tw.Step();
        Assert.Null(w.FindObjectOfType<MarkedMore>(includeInactive: true));
        Assert.Same(plain, w.FindObjectOfType<Marked>(includeInactive: true));
    }

    [Fact]
    public void Destroying_many_roots_keeps_the_rest_in_order()
    {
        using var tw = new TestWorld();
        var w = tw.World;
        var roots = Enumerable.Range(0, 300).Select(i => w.CreateObject("r" + i)).ToList();
        // Destroys roots 0, 3, 6 and so on: 100 of 300, spread over the whole list, so removal has
        // to close many gaps without swapping entries.
        for (int i = 0; i < 300; i += 3) w.Destroy(roots[i]);
        tw.Step();
        var expected = roots.Where((_, i) => i % 3 != 0).Select(r => r.Name);
        Assert.Equal(expected, w.Scenes.Active.RootObjects.Select(r => r.Name));
        var last = w.CreateObject("last");
        // A root created after the mass removal must still go to the end rather than fill a gap.
        Assert.Same(last, w.Scenes.Active.RootObjects[^1]);

        // The same under one container parent, with sibling indices kept.
        var box = w.CreateObject("box").Transform;
        var kids = Enumerable.Range(0, 50).Select(i => w.CreateObject("k" + i, box)).ToList();
        for (int i = 0; i < 50; i += 4) w.Destroy(kids[i]);
        // The move happens while 13 destroys are pending, so the child list loses entries in both
        // ways. Of 50 children, 50 - 13 - 1 = 36 stay.
        kids[1].Transform.SetParent(null);
        tw.Step();
        var left = kids.Where((_, i) => i % 4 != 0 && i != 1).ToList();
        Assert.Equal(left, Enumerable.Range(0, box.ChildCount).Select(i => box.GetChild(i).GameObject));
        // Looks each child up by its own sibling index; a stale index after the removals would
        // return another child.
        Assert.All(left, k => Assert.Same(k.Transform, box.GetChild(k.Transform.GetSiblingIndex())));
    }

    private sealed class LateSystem : WorldSystem
    {
        public override int Order => -50; // an order below the engine's still runs after them
    }

    private sealed class EarlyExtra : WorldSystem
    {
        public override int Order => -100;
    }

    [Fact]
    public void Engine_systems_exist_from_the_start_in_one_order_whoever_touches_them()
    {
        using var a = new GameWorld();
        using var b = new GameWorld();
        // World b asks for three systems in an arbitrary order while a asks for none. Equal lists
        // show that asking for a system doesn't change its place.
        b.GetSystem<Brimvale.Engine.Audio.AudioSystem>();
        b.GetSystem<Brimvale.Engine.Animation.AnimationSystem>();
        b.GetSystem<Brimvale.Engine.Physics.PhysicsWorld>();
        var order = a.Systems.Select(s => s.GetType()).ToList();
        Assert.Equal(order, b.Systems.Select(s => s.GetType()));
        Assert.True(order.IndexOf(typeof(Brimvale.Engine.Navigation.NavigationSystem)) < order.IndexOf(typeof(Brimvale.Engine.Animation.AnimationSystem)));
        Assert.NotNull(a.FindSystem<Brimvale.Engine.Physics.PhysicsWorld>());

        // The system with order -50 is added before the one with -100, so the expected result
        // shows sorting by Order among added systems. Skipping order.Count entries passes over the
        // engine's own, which stay in front.
        a.GetSystem<LateSystem>();
        a.GetSystem<EarlyExtra>();
        Assert.Equal([typeof(EarlyExtra), typeof(LateSystem)], a.Systems.Skip(order.Count).Select(s => s.GetType()));
    }
}
