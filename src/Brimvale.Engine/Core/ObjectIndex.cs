namespace Brimvale.Engine.Core;

/// <summary>
/// The world's look-up tables, kept up to date by the lifecycle as objects come and go, so that
/// finding an object by tag or a component by type costs a look-up, not a walk of the level.
/// Tags index active, live objects ("Untagged" is not indexed); types index every component of a
/// live object, active or not, by its concrete class. Both keep scene order.
/// </summary>
internal sealed class ObjectIndex
{
    private static readonly Func<GameObject, int> TagGen = static go => go.tagGen;
    private static readonly Func<Component, int> TypeGen = static c => c.typeGen;

    private readonly SceneOrder objectOrder;
    private readonly ComponentOrder componentOrder;
    private readonly Dictionary<string, OrderedRegistry<GameObject>> byTag = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, OrderedRegistry<Component>> byType = new();
    private readonly List<OrderedRegistry<Component>> allTypes = new();
    private readonly List<Type> registryTypes = new();
    private readonly Dictionary<Type, Matches> byQuery = new();

    // The concrete registries whose type a query type accepts; recomputed when new types appear.
    private sealed class Matches
    {
        public readonly List<OrderedRegistry<Component>> Registries = new();
        public int Seen;
    }

    public ObjectIndex(SceneOrder objectOrder, ComponentOrder componentOrder)
    {
        this.objectOrder = objectOrder;
        this.componentOrder = componentOrder;
    }

    public const string Untagged = "Untagged";

    // ---- maintained by the lifecycle ------------------------------------------------------------

    public void AddTagged(GameObject go)
    {
        if ((go.tagGen & 1) == 1) return;
        go.tagGen++;
        go.indexedTag = go.Tag;
        if (go.Tag == Untagged) return;
        if (!byTag.TryGetValue(go.Tag, out var reg))
            byTag[go.Tag] = reg = new OrderedRegistry<GameObject>(TagGen, objectOrder);
        reg.Add(go, go.tagGen);
        reg.SettleWhenBacklogged();
    }

    public void RemoveTagged(GameObject go)
    {
        if ((go.tagGen & 1) == 0) return;
        go.tagGen++;
        if (go.indexedTag is { } tag && tag != Untagged && byTag.TryGetValue(tag, out var reg))
        {
            reg.NoteRemoved();
            reg.SettleWhenBacklogged();
        }
        go.indexedTag = null;
    }

    public void AddTyped(Component c)
    {
        if ((c.typeGen & 1) == 1) return;
        c.typeGen++;
        var type = c.GetType();
        if (!byType.TryGetValue(type, out var reg))
        {
            byType[type] = reg = new OrderedRegistry<Component>(TypeGen, componentOrder);
            allTypes.Add(reg);
            registryTypes.Add(type);
        }
        reg.Add(c, c.typeGen);
        reg.SettleWhenBacklogged();
    }

    public void RemoveTyped(Component c)
    {
        if ((c.typeGen & 1) == 0) return;
        c.typeGen++;
        if (byType.TryGetValue(c.GetType(), out var reg))
        {
            reg.NoteRemoved();
            reg.SettleWhenBacklogged();
        }
    }

    /// <summary>
    /// Settles every registry, so none still holds a destroyed object (one old shot referring to
    /// its shooter keeps a whole scene reachable). Run where nothing walks the index: a scene load.
    /// </summary>
    public void DropDestroyed()
    {
        foreach (var reg in byTag.Values) reg.Settle();
        foreach (var reg in allTypes) reg.Settle();
    }

    // ---- queries --------------------------------------------------------------------------------

    public GameObject? FirstWithTag(string tag)
    {
        if (!byTag.TryGetValue(tag, out var reg)) return null;
        reg.Settle();
        var items = reg.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var e = items[i];
            if (e.Gen == e.Item.tagGen && !e.Item.IsDestroyRequested) return e.Item;
        }
        return null;
    }

    public void AllWithTag(string tag, List<GameObject> into)
    {
        if (!byTag.TryGetValue(tag, out var reg)) return;
        reg.Settle();
        var items = reg.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var e = items[i];
            if (e.Gen == e.Item.tagGen && !e.Item.IsDestroyRequested) into.Add(e.Item);
        }
    }

    /// <summary>The first component (in scene order) of a type <typeparamref name="T"/> accepts.</summary>
    public T? First<T>(bool includeInactive) where T : class
    {
        var regs = RegistriesFor(typeof(T));
        T? best = null;
        Component? bestComponent = null;
        for (int r = 0; r < regs.Count; r++)
        {
            var reg = regs[r];
            reg.Settle();
            var items = reg.Items;
            for (int i = 0; i < items.Count; i++)
            {
                var e = items[i];
                var c = e.Item;
                if (e.Gen != c.typeGen || !Qualifies(c, includeInactive)) continue;
                if (bestComponent is null || componentOrder.Compare(c, bestComponent) < 0)
                {
                    bestComponent = c;
                    best = (T)(object)c;
                }
                break; // later entries of this type come after this one
            }
        }
        return best;
    }

    public void All<T>(bool includeInactive, List<T> into) where T : class
    {
        var regs = RegistriesFor(typeof(T));
        int start = into.Count;
        for (int r = 0; r < regs.Count; r++)
        {
            var reg = regs[r];
            reg.Settle();
            var items = reg.Items;
            for (int i = 0; i < items.Count; i++)
            {
                var e = items[i];
                if (e.Gen == e.Item.typeGen && Qualifies(e.Item, includeInactive)) into.Add((T)(object)e.Item);
            }
        }
        if (regs.Count > 1 && into.Count - start > 1)
            into.Sort(start, into.Count - start, Comparer<T>.Create((a, b) => componentOrder.Compare((Component)(object)a, (Component)(object)b)));
    }

    private static bool Qualifies(Component c, bool includeInactive)
        => !c.IsDestroyRequested && !c.GameObject.IsDestroyRequested
           && (includeInactive || (c.Enabled && c.GameObject.activeInHierarchy));

    private List<OrderedRegistry<Component>> RegistriesFor(Type query)
    {
        if (!byQuery.TryGetValue(query, out var m)) byQuery[query] = m = new Matches();
        for (; m.Seen < registryTypes.Count; m.Seen++)
            if (query.IsAssignableFrom(registryTypes[m.Seen])) m.Registries.Add(allTypes[m.Seen]);
        return m.Registries;
    }
}
