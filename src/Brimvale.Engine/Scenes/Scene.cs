namespace Brimvale.Engine.Scenes;

/// <summary>A loaded scene: its name, build index and root objects in the order they were added.</summary>
public sealed class Scene
{
    // Removal leaves a hole that the next walk closes up, so destroying one of many roots costs
    // nothing in proportion to the level.
    private readonly List<GameObject> slots = new();
    private int holes;

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Position in the build list; −1 for the start-up scene and for the survivors.</summary>
    public int BuildIndex { get; }

    public IReadOnlyList<GameObject> RootObjects => roots;

    /// <summary>The roots in order, with no holes.</summary>
    internal List<GameObject> roots
    {
        get
        {
            if (holes > 0) Compact();
            return slots;
        }
    }

    internal int RootCount => slots.Count - holes;

    internal void AddRoot(GameObject go)
    {
        if (go.scene == this) return;
        go.scene = this;
        go.rootSlot = slots.Count;
        go.Transform.orderStamp = go.World.Lifecycle.NextStamp();
        slots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        if (go.scene != this) return;
        go.scene = null;
        int i = go.rootSlot;
        if ((uint)i < (uint)slots.Count && slots[i] == go)
        {
            if (i == slots.Count - 1) slots.RemoveAt(i);
            else { slots[i] = null!; holes++; }
        }
        go.rootSlot = -1;
        if (holes > 64 && holes > slots.Count / 2) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < slots.Count; r++)
        {
            var go = slots[r];
            if (go is null) continue; // a hole
            go.rootSlot = w;
            slots[w++] = go;
        }
        slots.RemoveRange(w, slots.Count - w);
        holes = 0;
    }

    public override string ToString() => Name;
}
