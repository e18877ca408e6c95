namespace Brimvale.Engine.Rendering;

/// <summary>A surface look shared by many shape renderers (content/materials/NAME.json).</summary>
public sealed class Material
{
    public string Name { get; init; } = "";
    public Color Color { get; init; } = Color.White;

    /// <summary>Drawn at full brightness, ignoring lights (glowing effects, water surface).</summary>
    public bool Unlit { get; init; }

    /// <summary>Extra light the surface gives off, added after lighting.</summary>
    public Color Emission { get; init; } = Color.Black;

    /// <summary>0–1: how much ground surfaces vary in colour across the world (patches of light and dark, worn ground).</summary>
    public float Variation { get; init; }

    /// <summary>A water surface: waves move it, it darkens with depth seen from above and picks up the sky at grazing angles.</summary>
    public bool Water { get; init; }

    public override string ToString() => Name;
}
