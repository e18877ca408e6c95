namespace Brimvale.Engine.Rendering;

public enum LightType
{
    /// <summary>Light from far away along the object's forward, like the sun.</summary>
    Directional,
    /// <summary>Light from the object's position, fading out at <see cref="Light.range"/>.</summary>
    Point,
}

/// <summary>A light. The renderer uses the brightest directional light and the point lights nearest the camera.</summary>
public sealed class Light : Component
{
    // Named so content can set it: "type" in a component entry is the component class.
    public LightType lightType = LightType.Directional;
    public Color color = Color.White;
    public float intensity = 1f;

    /// <summary>Reach of a point light in units.</summary>
    public float range = 10f;

    /// <summary>Kept for content (scripted light changes write it); scales the light's share of the ambient fill.</summary>
    public float bounceIntensity = 1f;

    /// <summary>0–1: how dark this light's shadows are, times the scene's <see cref="RenderSettings.shadowStrength"/>.</summary>
    public float shadowStrength = 1f;

    protected internal override void ResetForReuse()
    {
        lightType = LightType.Directional;
        color = Color.White;
        intensity = 1f;
        range = 10f;
        bounceIntensity = 1f;
        shadowStrength = 1f;
    }

    protected internal override void OnEnable() => World.GetSystem<RenderSystem>().Add(this);
    protected internal override void OnDisable() => World.GetSystem<RenderSystem>().Remove(this);
}
