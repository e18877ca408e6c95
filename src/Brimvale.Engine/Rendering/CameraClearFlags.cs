namespace Brimvale.Engine.Rendering;

/// <summary>What a camera paints before drawing its view.</summary>
public enum CameraClearFlags
{
    /// <summary>The render settings' sky colour, fading toward the horizon.</summary>
    Skybox,
    /// <summary>The camera's <see cref="Camera.backgroundColor"/>.</summary>
    SolidColor,
    /// <summary>Only depth: the view is drawn over what earlier cameras drew (overlays, minimaps).</summary>
    Depth,
}
