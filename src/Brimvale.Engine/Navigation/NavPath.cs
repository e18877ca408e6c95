using System.Numerics;

namespace Brimvale.Engine.Navigation;

/// <summary>A planned path: its corners from start to end and its status. Reuse one to plan without allocating.</summary>
public sealed class NavPath
{
    internal readonly List<Vector3> corners = new();

    public IReadOnlyList<Vector3> Corners => corners;
    public PathStatus Status { get; internal set; } = PathStatus.Invalid;

    /// <summary>Copies as many corners as fit; returns how many there are.</summary>
    public int GetCornersNonAlloc(Vector3[] into)
    {
        int n = Math.Min(into.Length, corners.Count);
        for (int i = 0; i < n; i++) into[i] = corners[i];
        return corners.Count;
    }

    public void ClearCorners()
    {
        corners.Clear();
        Status = PathStatus.Invalid;
    }

    /// <summary>Length along the corners in metres.</summary>
    public float Length
    {
        get
        {
            float d = 0f;
            for (int i = 1; i < corners.Count; i++) d += Vector3.Distance(corners[i - 1], corners[i]);
            return d;
        }
    }
}
