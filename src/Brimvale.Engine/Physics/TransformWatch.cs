namespace Brimvale.Engine.Physics;

/// <summary>
/// Remembers the versions of a transform and its parents so a fixed step can tell, cheaply, whether
/// anything in the chain moved, turned, scaled or was re-parented since the last look.
/// </summary>
internal struct TransformWatch
{
    private Transform[]? chain;
    private int[]? versions;
    private int count;
    private bool captured;

    /// <summary>True when the chain from <paramref name="start"/> up to (not including) <paramref name="stop"/> changed.</summary>
    public readonly bool Changed(Transform start, Transform? stop)
    {
        if (!captured) return true;
        int i = 0;
        for (var t = start; t is not null && t != stop; t = t.Parent, i++)
            if (i >= count || chain![i] != t || versions![i] != t.Version) return true;
        return i != count;
    }

    public void Capture(Transform start, Transform? stop)
    {
        int n = 0;
        for (var t = start; t is not null && t != stop; t = t.Parent) n++;
        if (chain is null || chain.Length < n)
        {
            chain = new Transform[Math.Max(n, 4)];
            versions = new int[chain.Length];
        }
        int i = 0;
        for (var t = start; t is not null && t != stop; t = t.Parent, i++)
        {
            chain[i] = t;
            versions![i] = t.Version;
        }
        for (int k = i; k < count; k++) chain[k] = null!;
        count = n;
        captured = true;
    }

    /// <summary>Forgets the chain (the next look sees a change) but keeps the arrays: a collider switched off and on again allocates nothing.</summary>
    public void Reset()
    {
        if (chain is not null) Array.Clear(chain);
        count = 0;
        captured = false;
    }
}
