using System.Numerics;

namespace Brimvale.Engine.Navigation;

/// <summary>Result of a navigation-mesh query: a point on the mesh, how far it was, and its area.</summary>
public readonly record struct NavMeshHit(bool Hit, Vector3 Position, float Distance, int Area)
{
    public static readonly NavMeshHit None = new(false, default, float.PositiveInfinity, -1);
}
