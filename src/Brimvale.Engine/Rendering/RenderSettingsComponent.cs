namespace Brimvale.Engine.Rendering;

/// <summary>Placed in a scene, it sets the world's <see cref="RenderSettings"/> when the scene loads (on Awake).</summary>
public sealed class RenderSettingsComponent : Component
{
    public Color ambientLight = new(0.36f, 0.38f, 0.44f);
    public bool fog;
    public Color fogColor = new(0.62f, 0.7f, 0.78f);
    public float fogDensity = 0.01f;
    public Color skyColor = new(0.42f, 0.62f, 0.88f);
    public Color skyHorizonColor = new(0f, 0f, 0f, 0f);
    public Color sunDiscColor = new(1f, 0.96f, 0.82f);
    public float sunDiscSize = 0.05f;
    public bool shadows = true;
    public float shadowStrength = 0.75f;
    public float rimLight = 0.35f;

    protected internal override void Awake() => Apply();

    /// <summary>Writes these values into the world's render settings.</summary>
    public void Apply()
    {
        var s = World.GetSystem<RenderSystem>().Settings;
        s.ambientLight = ambientLight;
        s.fog = fog;
        s.fogColor = fogColor;
        s.fogDensity = fogDensity;
        s.skyColor = skyColor;
        s.skyHorizonColor = skyHorizonColor;
        s.sunDiscColor = sunDiscColor;
        s.sunDiscSize = sunDiscSize;
        s.shadows = shadows;
        s.shadowStrength = shadowStrength;
        s.rimLight = rimLight;
    }
}
