namespace Brimvale.Engine.Navigation;

public enum PathStatus
{
    /// <summary>The path reaches the destination.</summary>
    Complete,
    /// <summary>The destination cannot be reached; the path ends at the nearest reachable point.</summary>
    Partial,
    /// <summary>No path: the start is not on the mesh (or there is no mesh).</summary>
    Invalid,
}
