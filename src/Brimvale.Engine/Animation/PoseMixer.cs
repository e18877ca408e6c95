using System.Numerics;
using Brimvale.Engine.Logging;

namespace Brimvale.Engine.Animation;

/// <summary>
/// Blends clip samples onto the parts of one model. Layers are fed from the highest to the
/// lowest: each layer takes what weight the layers above left over (per part and per channel),
/// weights inside a layer that add up to more than 1 are scaled down to 1, and what no layer
/// claims is filled with the part's rest pose (its pose when it was first bound). A channel that
/// no clip drives is not written, so game code may move such parts freely.
///
/// Use per frame: <see cref="Begin"/>, then for each layer <see cref="BeginLayer"/>, every
/// <see cref="Measure"/>, every <see cref="Accumulate"/>, <see cref="EndLayer"/>; then <see cref="Apply"/>.
/// Nothing here allocates once the clips are bound.
/// </summary>
internal sealed class PoseMixer
{
    private const int Pos = 0, Rot = 1, Scl = 2;

    private readonly Transform root;
    private readonly Log log;
    private readonly Dictionary<string, int> slotOfPath = new();
    private readonly Dictionary<AnimationClip, ClipBinding> bindings = new();
    private readonly List<string> paths = new();
    private Transform?[] targets = new Transform?[8];
    private Vector3[] restPos = new Vector3[8], restScl = new Vector3[8];
    private Quaternion[] restRot = new Quaternion[8];
    private Vector3[] accPos = new Vector3[8], accScl = new Vector3[8];
    private Quaternion[] accRot = new Quaternion[8];
    private float[] remaining = new float[24];   // per slot and channel: weight not yet claimed
    private float[] layerSum = new float[24];    // per slot and channel: weight asked by the current layer
    private bool anyMissing;
    private int retryIn;
    private readonly HashSet<string> reportedMissing = new();

    public PoseMixer(Transform root, Log log)
    {
        this.root = root;
        this.log = log;
    }

    public int Count => paths.Count;
    public string PathAt(int slot) => paths[slot];
    public Transform? TargetAt(int slot) => targets[slot];

    /// <summary>Bumped whenever slots are added, so masks know to rebuild.</summary>
    public int Version { get; private set; }

    public ClipBinding Bind(AnimationClip clip)
    {
        if (bindings.TryGetValue(clip, out var b)) return b;
        var slots = new int[clip.Curves.Count];
        for (int i = 0; i < slots.Length; i++) slots[i] = SlotOf(clip.Curves[i].Path, clip.Name);
        b = new ClipBinding(clip, slots);
        bindings[clip] = b;
        return b;
    }

    private int SlotOf(string path, string clipName)
    {
        if (slotOfPath.TryGetValue(path, out int slot)) return slot;
        slot = paths.Count;
        paths.Add(path);
        slotOfPath[path] = slot;
        Grow(slot + 1);
        // A slot bound in the middle of a frame starts that frame unclaimed.
        remaining[slot * 3] = remaining[slot * 3 + 1] = remaining[slot * 3 + 2] = 1f;
        layerSum[slot * 3] = layerSum[slot * 3 + 1] = layerSum[slot * 3 + 2] = 0f;
        accPos[slot] = accScl[slot] = default;
        accRot[slot] = default;
        Resolve(slot, clipName);
        Version++;
        return slot;
    }

    private void Grow(int count)
    {
        if (targets.Length >= count) return;
        int n = Math.Max(count, targets.Length * 2);
        Array.Resize(ref targets, n);
        Array.Resize(ref restPos, n);
        Array.Resize(ref restRot, n);
        Array.Resize(ref restScl, n);
        Array.Resize(ref accPos, n);
        Array.Resize(ref accRot, n);
        Array.Resize(ref accScl, n);
        Array.Resize(ref remaining, n * 3);
        Array.Resize(ref layerSum, n * 3);
    }

    private void Resolve(int slot, string? clipName)
    {
        var t = FindPart(root, paths[slot]);
        targets[slot] = t;
        if (t is null)
        {
            anyMissing = true;
            if (clipName is not null && reportedMissing.Add(paths[slot]))
                log.Info($"Animation of '{root.GameObject.Name}': no part '{paths[slot]}' (clip '{clipName}'); it is left out");
            return;
        }
        restPos[slot] = t.LocalPosition;
        restRot[slot] = t.LocalRotation;
        restScl[slot] = t.LocalScale;
    }

    /// <summary>Looks parts up again (after the model's parts were replaced).</summary>
    public void Rebind()
    {
        anyMissing = false;
        for (int i = 0; i < paths.Count; i++) Resolve(i, null);
        Version++;
    }

    /// <summary>A '/'-separated path of child names below <paramref name="from"/>, without allocating.</summary>
    internal static Transform? FindPart(Transform from, string path)
    {
        var t = from;
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? ReadOnlySpan<char>.Empty : rest[(slash + 1)..];
            if (part.Length == 0) continue;
            Transform? next = null;
            var ch = t.children;
            for (int i = 0; i < ch.Count; i++)
                if (!ch[i].GameObject.IsDestroyRequested && part.SequenceEqual(ch[i].GameObject.Name)) { next = ch[i]; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    // ---- per frame ----------------------------------------------------------------------------

    public void Begin()
    {
        int n = paths.Count;
        for (int i = 0; i < n; i++)
        {
            var t = targets[i];
            if (t is not null && t.GameObject.IsDestroyRequested) { targets[i] = null; anyMissing = true; }
        }
        if (anyMissing && --retryIn <= 0)
        {
            retryIn = 30;
            anyMissing = false;
            for (int i = 0; i < n; i++) if (targets[i] is null) Resolve(i, null);
        }
        Array.Fill(remaining, 1f, 0, n * 3);
        Array.Clear(accPos, 0, n);
        Array.Clear(accRot, 0, n);
        Array.Clear(accScl, 0, n);
    }

    public void BeginLayer() => Array.Clear(layerSum, 0, paths.Count * 3);

    /// <summary>Announces a clip's weight on this layer (before any <see cref="Accumulate"/> of the layer).</summary>
    public void Measure(ClipBinding b, float weight, bool[]? mask)
    {
        if (!(weight > 0f)) return;
        var curves = b.Clip.Curves;
        var slots = b.Targets;
        for (int i = 0; i < slots.Length; i++)
        {
            int s = slots[i];
            if (s < 0 || (mask is not null && !mask[s])) continue;
            var c = curves[i];
            if (c.Position is not null) layerSum[s * 3 + Pos] += weight;
            if (c.Rotation is not null) layerSum[s * 3 + Rot] += weight;
            if (c.Scale is not null) layerSum[s * 3 + Scl] += weight;
        }
    }

    /// <summary>Adds a clip sampled at <paramref name="time"/> (seconds into the clip) with its weight.</summary>
    public void Accumulate(ClipBinding b, float time, float weight, bool[]? mask)
    {
        if (!(weight > 0f)) return;
        var curves = b.Clip.Curves;
        var slots = b.Targets;
        for (int i = 0; i < slots.Length; i++)
        {
            int s = slots[i];
            if (s < 0 || targets[s] is null || (mask is not null && !mask[s])) continue;
            var c = curves[i];
            if (c.Position is not null) accPos[s] += c.Position.Sample(time) * Share(s * 3 + Pos, weight);
            if (c.Rotation is not null)
            {
                var q = c.Rotation.Sample(time);
                float w = Share(s * 3 + Rot, weight);
                if (Quaternion.Dot(accRot[s], q) < 0f) w = -w;
                accRot[s] += q * w;
            }
            if (c.Scale is not null) accScl[s] += c.Scale.Sample(time) * Share(s * 3 + Scl, weight);
        }
    }

    private float Share(int channel, float weight)
    {
        float sum = layerSum[channel];
        return (sum > 1f ? weight / sum : weight) * remaining[channel];
    }

    public void EndLayer()
    {
        int n = paths.Count * 3;
        for (int i = 0; i < n; i++)
        {
            float sum = layerSum[i];
            if (sum > 0f) remaining[i] *= sum >= 1f ? 0f : 1f - sum;
        }
    }

    public void Apply()
    {
        int n = paths.Count;
        for (int s = 0; s < n; s++)
        {
            var t = targets[s];
            if (t is null) continue;
            float rp = remaining[s * 3 + Pos], rr = remaining[s * 3 + Rot], rs = remaining[s * 3 + Scl];
            if (rp < 1f) t.LocalPosition = accPos[s] + restPos[s] * rp;
            if (rr < 1f)
            {
                var q = accRot[s];
                if (rr > 0f) q += restRot[s] * (Quaternion.Dot(q, restRot[s]) < 0f ? -rr : rr);
                if (q.LengthSquared() > 1e-12f) t.LocalRotation = q;
            }
            if (rs < 1f) t.LocalScale = accScl[s] + restScl[s] * rs;
        }
    }
}
