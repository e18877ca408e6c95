using Jitter2.Collision;

namespace Brimvale.Engine.Physics;

/// <summary>
/// Which colliders may touch: the layer collision matrix (layer against layer, from each object's
/// <see cref="GameObject.Layer"/>) and pairs told to ignore each other. Both apply to contacts
/// (collisions and triggers) and to character controller moves. Queries go by their own layer
/// mask; <see cref="GetLayerCollisionMask"/> gives the mask "as seen from" a layer.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly uint[] layerMatrix = CreateMatrix();
    private readonly HashSet<long> ignoredPairs = new();

    private static uint[] CreateMatrix()
    {
        var m = new uint[32];
        Array.Fill(m, uint.MaxValue);
        return m;
    }

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if (!ValidLayer(layer1) || !ValidLayer(layer2))
        {
            World.Log.Warning($"IgnoreLayerCollision({layer1}, {layer2}) refused: layers are 0 to 31");
            return;
        }
        if (ignore)
        {
            layerMatrix[layer1] &= ~(1u << layer2);
            layerMatrix[layer2] &= ~(1u << layer1);
        }
        else
        {
            layerMatrix[layer1] |= 1u << layer2;
            layerMatrix[layer2] |= 1u << layer1;
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
        => ValidLayer(layer1) && ValidLayer(layer2) && (layerMatrix[layer1] & (1u << layer2)) == 0;

    /// <summary>The layers that collide with <paramref name="layer"/>, as a query layer mask.</summary>
    public int GetLayerCollisionMask(int layer) => ValidLayer(layer) ? unchecked((int)layerMatrix[layer]) : 0;

    /// <summary>Makes two colliders pass through each other (or stop doing so).</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a is null || b is null || a == b)
        {
            World.Log.Warning("IgnoreCollision needs two different colliders");
            return;
        }
        EnsureId(a);
        EnsureId(b);
        long key = PairKey(a, b);
        if (ignore ? ignoredPairs.Add(key) : ignoredPairs.Remove(key))
        {
            a.body?.ClearContactCache();
            b.body?.ClearContactCache();
        }
    }

    public bool GetIgnoreCollision(Collider a, Collider b)
        => a is not null && b is not null && a.id != 0 && b.id != 0 && ignoredPairs.Contains(PairKey(a, b));

    internal bool PairAllowed(Collider a, Collider b)
    {
        if ((layerMatrix[a.GameObject.Layer] & (1u << b.GameObject.Layer)) == 0) return false;
        return ignoredPairs.Count == 0 || !ignoredPairs.Contains(PairKey(a, b));
    }

    internal static long PairKey(Collider a, Collider b)
    {
        int lo = Math.Min(a.id, b.id), hi = Math.Max(a.id, b.id);
        return ((long)lo << 32) | (uint)hi;
    }

    private static bool ValidLayer(int layer) => layer is >= 0 and < 32;

    /// <summary>Keeps Jitter2 from building contacts for triggers, ignored pairs and masked layers.</summary>
    private sealed class PairFilter(PhysicsWorld physics) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            var a = ShapeOwner.Of(proxyA);
            var b = ShapeOwner.Of(proxyB);
            if (a is null || b is null || a.isTrigger || b.isTrigger || !a.Live || !b.Live) return false;
            return physics.PairAllowed(a, b);
        }
    }
}
