namespace Brimvale.Engine.Navigation;

/// <summary>
/// How a navigation mesh is baked. One bake serves every agent: it is carved for an agent of
/// <see cref="agentRadius"/> and <see cref="agentHeight"/>. A scene overrides these with a
/// <see cref="NavMeshSettings"/> component.
/// </summary>
public sealed class NavBakeSettings
{
    /// <summary>Side of a grid cell in metres (0.1 to 2).</summary>
    public float cellSize = 0.4f;

    /// <summary>Walls and props are carved back by this much.</summary>
    public float agentRadius = 0.5f;

    /// <summary>Free height needed above a walkable top.</summary>
    public float agentHeight = 2f;

    /// <summary>Steepest walkable slope in degrees.</summary>
    public float maxSlope = 45f;

    /// <summary>Highest ledge an agent steps up or down between neighbouring cells.</summary>
    public float stepHeight = 0.4f;

    /// <summary>Grids above this many cells are baked with larger cells (the bake logs it).</summary>
    public int maxCells = 2_000_000;

    internal NavBakeSettings Checked()
    {
        static float Pick(float v, float min, float max, float fallback) => float.IsFinite(v) ? Calc.Clamp(v, min, max) : fallback;
        return new NavBakeSettings
        {
            cellSize = Pick(cellSize, 0.1f, 2f, 0.4f),
            agentRadius = Pick(agentRadius, 0f, 10f, 0.5f),
            agentHeight = Pick(agentHeight, 0.1f, 20f, 2f),
            maxSlope = Pick(maxSlope, 0f, 89f, 45f),
            stepHeight = Pick(stepHeight, 0f, 5f, 0.4f),
            maxCells = Math.Max(10_000, maxCells),
        };
    }
}
