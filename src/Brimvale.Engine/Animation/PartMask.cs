namespace Brimvale.Engine.Animation;

/// <summary>
/// Which of a model's bound parts a clip may drive: the subtrees under some transforms (mixing
/// transforms of a clip state) or under some paths (a state-machine layer's mask). Rebuilt only
/// when the model gains parts or the mask changes.
/// </summary>
internal sealed class PartMask
{
    private readonly List<(Transform transform, bool recursive)> transforms = new();
    private readonly List<string> paths = new();
    private bool[]? mask;
    private int builtFor = -1;
    private PoseMixer? builtMixer;

    public bool IsEmpty => transforms.Count == 0 && paths.Count == 0;

    public void Add(Transform t, bool recursive)
    {
        for (int i = 0; i < transforms.Count; i++)
            if (transforms[i].transform == t) { transforms[i] = (t, recursive); builtFor = -1; return; }
        transforms.Add((t, recursive));
        builtFor = -1;
    }

    public void Remove(Transform t)
    {
        transforms.RemoveAll(x => x.transform == t);
        builtFor = -1;
    }

    public void AddPath(string path)
    {
        paths.Add(path.Trim('/'));
        builtFor = -1;
    }

    /// <summary>Null when the mask lets everything through.</summary>
    public bool[]? For(PoseMixer mixer)
    {
        if (IsEmpty) return null;
        if (mask is not null && builtFor == mixer.Version && builtMixer == mixer) return mask;
        int n = mixer.Count;
        if (mask is null || mask.Length < n) mask = new bool[Math.Max(n, 8)];
        for (int s = 0; s < n; s++) mask[s] = Includes(mixer, s);
        builtFor = mixer.Version;
        builtMixer = mixer;
        return mask;
    }

    private bool Includes(PoseMixer mixer, int slot)
    {
        var t = mixer.TargetAt(slot);
        if (t is not null)
            foreach (var (m, recursive) in transforms)
                if (t == m || (recursive && t.IsChildOf(m))) return true;
        string p = mixer.PathAt(slot);
        foreach (var mp in paths)
            if (mp.Length == 0 || p == mp || (p.Length > mp.Length && p[mp.Length] == '/' && p.StartsWith(mp, StringComparison.Ordinal)))
                return true;
        return false;
    }
}
