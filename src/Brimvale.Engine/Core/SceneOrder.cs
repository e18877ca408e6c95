namespace Brimvale.Engine.Core;

/// <summary>
/// Compares two live objects by the frame's call order: the active scene before the survivors,
/// then roots in the order they were added, each object before its children, siblings in order.
/// Every root and child gets an increasing stamp when it joins its list, so siblings compare by
/// stamp and a comparison costs the depth of the two objects, not the size of the level.
/// </summary>
internal sealed class SceneOrder : IComparer<GameObject>
{
    private readonly GameWorld world;
    private readonly List<Transform> pathA = new(), pathB = new();

    public SceneOrder(GameWorld world) { this.world = world; }

    public int Compare(GameObject? a, GameObject? b)
    {
        if (ReferenceEquals(a, b)) return 0;
        if (a is null) return -1;
        if (b is null) return 1;
        FillPath(a.Transform, pathA);
        FillPath(b.Transform, pathB);
        int byScene = SceneRank(pathA[^1]).CompareTo(SceneRank(pathB[^1]));
        if (byScene != 0) return byScene;
        // Paths run from the object up to its root; compare from the root down.
        int ia = pathA.Count - 1, ib = pathB.Count - 1;
        while (ia >= 0 && ib >= 0)
        {
            var ta = pathA[ia];
            var tb = pathB[ib];
            if (ta != tb) return ta.orderStamp.CompareTo(tb.orderStamp);
            ia--;
            ib--;
        }
        return pathA.Count.CompareTo(pathB.Count); // the ancestor first
    }

    private int SceneRank(Transform root) => root.GameObject.scene == world.Scenes.Survivors ? 1 : 0;

    private static void FillPath(Transform t, List<Transform> into)
    {
        into.Clear();
        for (var p = t; p is not null; p = p.Parent) into.Add(p);
    }
}

/// <summary>
/// A list kept in the frame's call order that changes by registering and unregistering single
/// entries: additions wait in a small pending list and are sorted and merged in on the next
/// <see cref="Settle"/>; an unregistered entry goes stale (its owner's generation moved on) and is
/// dropped at the same time. Nothing here walks the scene, and after warm-up nothing allocates.
/// </summary>
internal sealed class OrderedRegistry<T> where T : class
{
    internal struct Entry
    {
        public T Item;
        public int Gen;
    }

    private List<Entry> items = new();
    private List<Entry> merged = new();
    private readonly List<Entry> pending = new();
    private readonly Func<T, int> currentGen;
    private readonly EntryComparer comparer;
    // Sorting with an IComparer wraps it in a new delegate on every call; this one is made once.
    private readonly Comparison<Entry> comparison;
    private int staleCount;

    public OrderedRegistry(Func<T, int> currentGen, IComparer<T> order)
    {
        this.currentGen = currentGen;
        comparer = new EntryComparer(order);
        comparison = comparer.Compare;
    }

    /// <summary>The settled entries in order; an entry is current while its generation matches its item's.</summary>
    public List<Entry> Items => items;

    public bool IsEmpty => items.Count == 0 && pending.Count == 0;

    public void Add(T item, int gen) => pending.Add(new Entry { Item = item, Gen = gen });

    public void NoteRemoved() => staleCount++;

    public bool IsCurrent(in Entry e) => currentGen(e.Item) == e.Gen;

    /// <summary>
    /// Settles once the entries waiting to be merged or dropped outnumber the settled ones (and a
    /// few dozen), for a registry nobody reads for a long time: without it every object that ever
    /// had the type or tag stays referenced here, a whole level's worth after the level is gone.
    /// The cost stays flat (a settle follows as many changes as it walks). Only for registries that
    /// are never walked while game code runs: a settle swaps <see cref="Items"/>.
    /// </summary>
    public void SettleWhenBacklogged()
    {
        int backlog = pending.Count + staleCount;
        if (backlog > 64 && backlog > items.Count) Settle();
    }

    /// <summary>Drops stale entries and merges the pending ones in order.</summary>
    public void Settle()
    {
        if (pending.Count == 0 && staleCount == 0) return;
        staleCount = 0;
        DropStale(pending);
        if (pending.Count == 0)
        {
            DropStale(items);
            return;
        }
        SortPending();
        merged.Clear();
        int i = 0, p = 0;
        while (i < items.Count || p < pending.Count)
        {
            if (i < items.Count && !IsCurrent(items[i])) { i++; continue; }
            if (p >= pending.Count || (i < items.Count && comparer.Compare(items[i], pending[p]) <= 0)) merged.Add(items[i++]);
            else merged.Add(pending[p++]);
        }
        pending.Clear();
        (items, merged) = (merged, items);
        merged.Clear();
    }

    /// <summary>
    /// Registrations mostly arrive in order already (a subtree is walked depth-first), so check
    /// first; a few out of order get an insertion sort. Only a big unordered batch (a scene load)
    /// goes to the library sort, with a comparison delegate made once, so nothing here allocates.
    /// </summary>
    private void SortPending()
    {
        int n = pending.Count;
        int i = 1;
        while (i < n && comparer.Compare(pending[i - 1], pending[i]) <= 0) i++;
        if (i >= n) return;
        if (n > 64)
        {
            pending.Sort(comparison);
            return;
        }
        for (; i < n; i++)
        {
            var x = pending[i];
            int j = i - 1;
            while (j >= 0 && comparer.Compare(pending[j], x) > 0) { pending[j + 1] = pending[j]; j--; }
            pending[j + 1] = x;
        }
    }

    private void DropStale(List<Entry> list)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
            if (IsCurrent(list[r])) list[w++] = list[r];
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
    }

    private sealed class EntryComparer(IComparer<T> order) : IComparer<Entry>
    {
        public int Compare(Entry a, Entry b) => order.Compare(a.Item, b.Item);
    }
}

/// <summary>Orders components by their objects, then by attachment on one object.</summary>
internal sealed class ComponentOrder(SceneOrder objects) : IComparer<Component>
{
    public int Compare(Component? a, Component? b)
    {
        if (ReferenceEquals(a, b)) return 0;
        if (a is null) return -1;
        if (b is null) return 1;
        int byObject = objects.Compare(a.GameObject, b.GameObject);
        return byObject != 0 ? byObject : a.attachIndex.CompareTo(b.attachIndex);
    }
}
