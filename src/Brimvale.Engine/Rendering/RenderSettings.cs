namespace Brimvale.Engine.Rendering;

/// <summary>
/// The look of the world as a whole: ambient light, fog and sky. One per world
/// (<c>world.Shared&lt;RenderSettings&gt;()</c>); a scene sets it at load with a
/// <see cref="RenderSettingsComponent"/>, and gameplay (water, scripted events) changes it at run time.
/// Fog is exponential squared: the share of the surface colour left at distance d is e^-(density·d)².
/// </summary>
public sealed class RenderSettings
{
    public Color ambientLight = new(0.36f, 0.38f, 0.44f);
    public bool fog;
    public Color fogColor = new(0.62f, 0.7f, 0.78f);
    public float fogDensity = 0.01f;
    public Color skyColor = new(0.42f, 0.62f, 0.88f);

    public void CopyFrom(RenderSettings other)
    {
        ambientLight = other.ambientLight;
        fog = other.fog;
        fogColor = other.fogColor;
        fogDensity = other.fogDensity;
        skyColor = other.skyColor;
    }

    /// <summary>Share of a surface's own colour left after fog at <paramref name="distance"/> units (1 without fog).</summary>
    public float FogFactor(float distance)
    {
        if (!fog) return 1f;
        float k = Math.Max(0f, fogDensity) * Math.Max(0f, distance);
        return MathF.Exp(-k * k);
    }
}
