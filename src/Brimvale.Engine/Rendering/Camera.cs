using System.Numerics;

namespace Brimvale.Engine.Rendering;

/// <summary>
/// A view into the world. It looks along its object's forward (+Z) with its up (+Y); every
/// enabled camera draws each frame in ascending <see cref="depth"/> into its <see cref="rect"/>.
///
/// Coordinates: screen points are pixels with x from the left and y from the bottom of the
/// window, and z the distance in front of the camera along its forward axis (negative behind it);
/// viewport points are the same with x and y from 0 to 1 across the camera's own rectangle.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees (perspective cameras).</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;

    /// <summary>The part of the window drawn into, as fractions 0..1 with the origin at the bottom left.</summary>
    public RectF rect = new(0f, 0f, 1f, 1f);

    /// <summary>Draw order: lower depths draw first, so higher ones end up on top.</summary>
    public float depth;

    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;

    /// <summary>Bit mask of object layers this camera draws (all by default).</summary>
    public int cullingMask = -1;

    /// <summary>Parallel projection, for top-down maps; <see cref="orthographicSize"/> is half the view height in units.</summary>
    public bool orthographic;
    public float orthographicSize = 5f;

    public const string MainCameraTag = "MainCamera";

    /// <summary>The enabled camera tagged "MainCamera" in the world, or null.</summary>
    public static Camera? Main(GameWorld world) => world.GetSystem<CameraSystem>().Main;

    protected internal override void OnEnable() => World.GetSystem<CameraSystem>().Register(this);
    protected internal override void OnDisable() => World.GetSystem<CameraSystem>().Unregister(this);

    /// <summary>True when this camera draws objects on <paramref name="layer"/>.</summary>
    public bool SeesLayer(int layer) => (cullingMask & (1 << layer)) != 0;

    // ---- viewport -------------------------------------------------------------------------------

    /// <summary>The viewport in window pixels, origin at the bottom left, clamped to the window.</summary>
    public RectF PixelRect
    {
        get
        {
            float sw = Math.Max(1, World.Screen.Width), sh = Math.Max(1, World.Screen.Height);
            float x0 = Calc.Clamp01(rect.X), y0 = Calc.Clamp01(rect.Y);
            float x1 = Calc.Clamp01(rect.X + rect.Width), y1 = Calc.Clamp01(rect.Y + rect.Height);
            return new RectF(x0 * sw, y0 * sh, Math.Max(0f, x1 - x0) * sw, Math.Max(0f, y1 - y0) * sh);
        }
    }

    public int PixelWidth => (int)MathF.Round(PixelRect.Width);
    public int PixelHeight => (int)MathF.Round(PixelRect.Height);

    /// <summary>Width over height of the viewport.</summary>
    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Width > 0f && r.Height > 0f ? r.Width / r.Height : 1f;
        }
    }

    private float TanHalfFov => MathF.Tan(Calc.Clamp(fieldOfView, 1e-3f, 179f) * 0.5f * Quat.Deg2Rad);

    // ---- conversions ----------------------------------------------------------------------------

    /// <summary>A world position as a viewport point: x, y 0..1 across the viewport, z the depth in front.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float nx, ny;
        if (orthographic)
        {
            float h = Math.Max(orthographicSize, 1e-6f);
            nx = local.X / (h * Aspect);
            ny = local.Y / h;
        }
        else
        {
            float z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
            float t = TanHalfFov;
            nx = local.X / (z * t * Aspect);
            ny = local.Y / (z * t);
        }
        return new Vector3((nx + 1f) * 0.5f, (ny + 1f) * 0.5f, local.Z);
    }

    /// <summary>A world position in screen pixels (x from the left, y from the bottom) and depth in front.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3(
            r.Width > 0f ? (screen.X - r.X) / r.Width : 0f,
            r.Height > 0f ? (screen.Y - r.Y) / r.Height : 0f,
            screen.Z);
    }

    /// <summary>The world point at a viewport position, <paramref name="viewport"/>.Z units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
        => Transform.Position + Vector3.Transform(ViewDirection(viewport) * viewport.Z + OrthoOffset(viewport), Transform.Rotation);

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The ray from the near plane through a viewport point (z is ignored).</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var dir = ViewDirection(viewport);
        var origin = dir * nearClipPlane + OrthoOffset(viewport);
        var rot = Transform.Rotation;
        return new Ray(Transform.Position + Vector3.Transform(origin, rot), Vector3.Transform(dir, rot));
    }

    public Ray ViewportPointToRay(Vector2 viewport) => ViewportPointToRay(new Vector3(viewport, 0f));

    /// <summary>The ray from the near plane through a screen pixel (x from the left, y from the bottom).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    /// <summary>Camera-space direction through a viewport point, with z = 1 (so scaling by depth lands on it).</summary>
    private Vector3 ViewDirection(Vector3 viewport)
    {
        if (orthographic) return Vector3.UnitZ;
        float t = TanHalfFov;
        return new Vector3((viewport.X * 2f - 1f) * t * Aspect, (viewport.Y * 2f - 1f) * t, 1f);
    }

    private Vector3 OrthoOffset(Vector3 viewport)
    {
        if (!orthographic) return Vector3.Zero;
        return new Vector3((viewport.X * 2f - 1f) * orthographicSize * Aspect, (viewport.Y * 2f - 1f) * orthographicSize, 0f);
    }
}
