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

    /// <summary>The sky at the horizon; fully transparent means "the fog colour with fog on, else a paler sky".</summary>
    public Color skyHorizonColor = new(0f, 0f, 0f, 0f);

    /// <summary>Colour of the sun's disc, drawn where the main light comes from; alpha 0 hides it.</summary>
    public Color sunDiscColor = new(1f, 0.96f, 0.82f);

    /// <summary>Size of the sun's disc as a share of the view's height (its glow is four times wider).</summary>
    public float sunDiscSize = 0.05f;

    /// <summary>Whether the main light casts shadows here (the player's "Shadows" setting can still turn them off).</summary>
    public bool shadows = true;

    /// <summary>0–1: how dark a full shadow is (1 leaves only the ambient light).</summary>
    public float shadowStrength = 0.75f;

    /// <summary>Soft light on the edges of shapes seen side-on, so figures stand out from the ground; 0 turns it off.</summary>
    public float rimLight = 0.35f;

    public void CopyFrom(RenderSettings other)
    {
        skyHorizonColor = other.skyHorizonColor;
        sunDiscColor = other.sunDiscColor;
        sunDiscSize = other.sunDiscSize;
        shadows = other.shadows;
        shadowStrength = other.shadowStrength;
        rimLight = other.rimLight;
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
