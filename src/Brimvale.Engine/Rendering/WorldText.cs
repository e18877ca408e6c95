using System.Numerics;

namespace Brimvale.Engine.Rendering;

/// <summary>
/// A text label that floats at its object's position plus <see cref="offset"/> and always faces the
/// viewer (names over characters, prompts over doors). <see cref="fontSize"/> is its height in
/// pixels on a 720-pixel-high window and scales with the window; it is drawn over the 3D view of
/// every camera that sees the object's layer, and not at all behind the camera.
/// </summary>
public sealed class WorldText : Component
{
    public string text = "";
    public Color color = Color.White;
    public float fontSize = 24f;
    public Vector3 offset = new(0f, 2f, 0f);
    public bool bold = true;

    internal int registryIndex = -1;

    public Vector3 WorldPosition => Transform.Position + offset;

    /// <summary>Pixel height on the current window.</summary>
    public float ScaledFontSize => fontSize * Math.Max(1, World.Screen.Height) / 720f;

    /// <summary>
    /// Where the label's centre lands on screen for <paramref name="camera"/>, in window pixels from the
    /// top left; false when it is behind the camera, beyond its far plane or outside its viewport.
    /// </summary>
    public bool TryGetWindowPoint(Camera camera, out Vector2 windowPoint)
    {
        var s = camera.WorldToScreenPoint(WorldPosition);
        windowPoint = new Vector2(s.X, World.Screen.Height - s.Y);
        if (!(s.Z > camera.nearClipPlane) || s.Z > camera.farClipPlane) return false;
        var r = camera.PixelRect;
        return s.X >= r.X && s.X <= r.XMax && s.Y >= r.Y && s.Y <= r.YMax;
    }

    protected internal override void OnEnable() => World.GetSystem<RenderSystem>().Add(this);
    protected internal override void OnDisable() => World.GetSystem<RenderSystem>().Remove(this);
}
