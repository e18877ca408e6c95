/*
 * Computes a sideways push for each placed agent whose separation is above zero, using a hashed
 * grid rebuilt on every call. The first pass chains agents into buckets by grid cell, and the
 * second compares each agent with those in its own and the eight surrounding cells. Positions are
 * only read here; Step adds the stored push to the velocity afterwards, so the result does not
 * depend on which agent moves first. Step must compact the agent list beforehand, because null
 * slots are not handled.
 */
using System.Numerics;

namespace Brimvale.Engine.Navigation;

public sealed partial class NavigationSystem
{
    private const float SeparationGap = 0.1f;
    private const int Buckets = 4096;
    private const float BucketSize = 2f;

    private readonly int[] bucketHead = new int[Buckets];
    private int[] nextInBucket = new int[64];
    private int[] cellX = new int[64], cellZ = new int[64];

    /// <summary>
    /// The cast to uint keeps the remainder non-negative for negative cells or a wrapped product.
    /// </summary>
    private static int Bucket(int x, int z) => (int)((uint)(x * 73856093 ^ z * 19349663) % Buckets);

    /// <summary>
    /// Agents closer than their two radii (plus a little) push each other apart, each by half the
    /// overlap, over a few frames: enough to keep a crowd around a target from standing in one spot.
    /// </summary>
    private void Separate(float dt)
    {
        int n = agents.Count;
        if (nextInBucket.Length < n)
        {
            nextInBucket = new int[n * 2];
            cellX = new int[n * 2];
            cellZ = new int[n * 2];
        }
        Array.Fill(bucketHead, -1);
        for (int i = 0; i < n; i++)
        {
            var a = agents[i]!;
            a.push = Vector3.Zero;
            // Written as a negated comparison so that NaN is skipped too.
            if (a.node < 0 || !(a.separation > 0f) || !float.IsFinite(a.radius)) continue;
            int x = (int)MathF.Floor(a.pos.X / BucketSize), z = (int)MathF.Floor(a.pos.Z / BucketSize);
            cellX[i] = x;
            cellZ[i] = z;
            int b = Bucket(x, z);
            // Pushes the agent onto the front of its bucket's chain; -1 ends it. Stale entries of
            // skipped agents are never reached.
            nextInBucket[i] = bucketHead[b];
            bucketHead[b] = i;
        }
        Span<int> seen = stackalloc int[9];
        for (int i = 0; i < n; i++)
        {
            var a = agents[i]!;
            if (a.node < 0 || !(a.separation > 0f) || !float.IsFinite(a.radius)) continue;
            var push = Vector3.Zero;
            int visited = 0;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int b = Bucket(cellX[i] + dx, cellZ[i] + dz);
                    // Two of the nine cells can hash to one bucket; walking it twice would double
                    // the push.
                    if (seen[..visited].Contains(b)) continue;
                    seen[visited++] = b;
                    for (int j = bucketHead[b]; j >= 0; j = nextInBucket[j])
                    {
                        if (j == i) continue;
                        var o = agents[j]!;
                        if (!float.IsFinite(o.radius)) continue;
                        // Drops agents from distant cells that merely share the bucket.
                        if (Math.Abs(cellX[j] - cellX[i]) > 1 || Math.Abs(cellZ[j] - cellZ[i]) > 1) continue;
                        float ddx = a.pos.X - o.pos.X, ddz = a.pos.Z - o.pos.Z;
                        if (MathF.Abs(a.pos.Y - o.pos.Y) > MathF.Max(a.height, o.height)) continue;
                        float min = a.radius + o.radius + SeparationGap;
                        float d2 = ddx * ddx + ddz * ddz;
                        if (d2 >= min * min) continue;
                        float d = MathF.Sqrt(d2);
                        if (d < 1e-4f)
                        {
                            // Standing on the same spot: part them along a fixed direction decided by their order.
                            float angle = (i < j ? 0f : MathF.PI) + (i + j) * 0.618f;
                            ddx = MathF.Cos(angle); ddz = MathF.Sin(angle); d = 1f;
                            d2 = 0f;
                        }
                        // Radii of 0.5 each give min 1.1; at distance 0.9 the overlap is 0.2, so
                        // each moves 0.1.
                        float overlap = d2 == 0f ? min : min - d;
                        push += new Vector3(ddx / d, 0f, ddz / d) * (overlap * 0.5f);
                    }
                }
            float len = NavMeshAgent.Flat(push);
            // Caps the push per step: speed 3, dt 0.02 and separation 1 allow 0.06. The floor of 1
            // lets agents with zero speed still be parted.
            float max = MathF.Max(float.IsFinite(a.speed) ? a.speed : 0f, 1f) * dt * MathF.Min(a.separation, 10f);
            a.push = len > max ? push * (max / len) : push * MathF.Min(1f, a.separation);
        }
    }
}
