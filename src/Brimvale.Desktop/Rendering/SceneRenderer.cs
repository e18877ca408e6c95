using System.Numerics;
using Brimvale.Engine;
using Raylib_cs;
using EColor = Brimvale.Engine.Rendering.Color;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// Draws one camera's view into its viewport: clear (sky, colour or depth only), the shapes and
/// particles in instanced batches with our lit shader, then the world labels over it.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly ShapeMeshes meshes = new();
    private readonly LitShader simple = new(pointLights: false);
    private readonly LitShader withPoints = new(pointLights: true);
    private LitShader shader;
    private readonly FrameInstances instances = new();
    private readonly List<CameraBatches> perCamera = new();
    private int instancesFrame = -1;
    private int cameraIndex;
    private readonly TextDrawer text;
    private readonly UiAtlas atlas;
    private readonly Vector3[] pointPos = new Vector3[LitShader.MaxPointLights];
    private readonly Vector3[] pointColor = new Vector3[LitShader.MaxPointLights];
    private readonly float[] pointRange = new float[LitShader.MaxPointLights];
    private readonly Light?[] chosen = new Light?[LitShader.MaxPointLights];

    public SceneRenderer(TextDrawer text, UiAtlas atlas)
    {
        shader = simple;
        this.text = text;
        this.atlas = atlas;
    }

    public bool ShaderValid => simple.Valid && withPoints.Valid;

    /// <summary>Instanced draw calls issued in the last frame (for the frame report).</summary>
    public int DrawCalls { get; private set; }

    public void BeginFrame()
    {
        DrawCalls = 0;
        cameraIndex = 0;
    }

    public void DrawCamera(GameWorld world, Camera cam, int frame, int fbWidth, int fbHeight)
    {
        var pr = cam.PixelRect;
        int x = (int)MathF.Round(pr.X), y = (int)MathF.Round(pr.Y);
        int w = (int)MathF.Round(pr.XMax) - x, h = (int)MathF.Round(pr.YMax) - y;
        if (w <= 0 || h <= 0) return;
        var settings = world.GetSystem<RenderSystem>().Settings;
        var render = world.GetSystem<RenderSystem>();

        Clear(cam, settings, x, y, w, h, fbHeight);

        float near = Math.Max(cam.nearClipPlane, 0.001f);
        float far = Math.Max(cam.farClipPlane, near + 0.01f);
        float aspect = w / (float)h;
        var proj = cam.orthographic
            ? Raymath.MatrixOrtho(-cam.orthographicSize * aspect, cam.orthographicSize * aspect, -cam.orthographicSize, cam.orthographicSize, near, far)
            : Raymath.MatrixPerspective(Math.Clamp(cam.fieldOfView, 1f, 179f) * Quat.Deg2Rad, aspect, near, far);
        var t = cam.Transform;
        var eye = RlConvert.ToRl(t.Position);
        var view = Raymath.MatrixLookAt(eye, RlConvert.ToRl(t.Position + t.Forward), RlConvert.ToRl(t.Up));

        Raylib.BeginMode3D(new Camera3D(eye, eye + Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.Viewport(x, y, w, h);
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(view);

        SetLights(render, settings, cam);
        if (instancesFrame != frame) { instances.Build(render.Shapes, render.Bursts); instancesFrame = frame; }
        if (cameraIndex == perCamera.Count) perCamera.Add(new CameraBatches());
        var batches = perCamera[cameraIndex++]; // each camera its own buffer: no upload over one still in use
        batches.Build(instances, MakeView(cam, eye, near, far, w, h), meshes);
        bool depthWrites = true;
        var runs = batches.Geometry.Runs;
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            if (run.Transparent && depthWrites) { Rlgl.DisableDepthMask(); depthWrites = false; }
            shader.SetSurface(run.Unlit, RlConvert.Rgb(run.Material?.Emission ?? EColor.Black));
            batches.Geometry.Draw(run, shader.Shader);
            DrawCalls++;
        }
        if (!depthWrites) Rlgl.EnableDepthMask();

        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, fbWidth, fbHeight);
        DrawLabels(render, cam, x, fbHeight - (y + h), w, h, fbHeight);
    }

    private static CameraBatches.View MakeView(Camera cam, Vector3 eye, float near, float far, int w, int h)
    {
        var t = cam.Transform;
        float aspect = w / (float)h;
        float tanY = MathF.Tan(Math.Clamp(cam.fieldOfView, 1f, 179f) * 0.5f * Quat.Deg2Rad);
        return new CameraBatches.View
        {
            Eye = eye,
            Right = RlConvert.ToRl(t.Right),
            Up = RlConvert.ToRl(t.Up),
            Forward = RlConvert.ToRl(t.Forward),
            Near = near,
            Far = far,
            Ortho = cam.orthographic,
            TanY = tanY,
            TanX = tanY * aspect,
            HalfHeight = cam.orthographicSize,
            HalfWidth = cam.orthographicSize * aspect,
            PixelsPerUnit = cam.orthographic ? h * 0.5f / Math.Max(cam.orthographicSize, 1e-4f) : h * 0.5f / tanY,
            Mask = cam.cullingMask,
        };
    }

    private void Clear(Camera cam, RenderSettings settings, int x, int y, int w, int h, int fbHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        switch (cam.clearFlags)
        {
            case CameraClearFlags.SolidColor:
            {
                var c = RlConvert.ToRl(cam.backgroundColor);
                Rlgl.ClearColor(c.R, c.G, c.B, 255);
                Rlgl.ClearScreenBuffers();
                break;
            }
            case CameraClearFlags.Depth:
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
            default:
            {
                // Cleared to the haze below the horizon; the sky gradient is drawn only above it.
                var below = RlConvert.ToRl(BelowHorizon(settings));
                Rlgl.ClearColor(below.R, below.G, below.B, 255);
                Rlgl.ClearScreenBuffers();
                DrawSky(cam, settings, x, fbHeight - (y + h), w, h, fbHeight);
                break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    private static EColor Horizon(RenderSettings s) => s.fog ? s.fogColor : EColor.Lerp(s.skyColor, EColor.White, 0.5f);
    private static EColor BelowHorizon(RenderSettings s) => EColor.Lerp(Horizon(s), EColor.Black, 0.12f);

    /// <summary>Sky fading to a paler horizon where the camera's level line crosses its view.</summary>
    private static void DrawSky(Camera cam, RenderSettings settings, int x, int top, int w, int h, int fbHeight)
    {
        float horizonY = top + h;
        var fwd = cam.Transform.Forward;
        var flat = new Vector3(fwd.X, 0f, fwd.Z);
        if (!cam.orthographic && flat.LengthSquared() > 1e-6f)
        {
            float dist = Math.Min(cam.farClipPlane * 0.5f, 500f);
            var p = cam.WorldToScreenPoint(cam.Transform.Position + Vector3.Normalize(flat) * dist);
            horizonY = Math.Clamp(fbHeight - p.Y, top, top + h);
        }
        else if (!cam.orthographic && fwd.Y < 0f) horizonY = top;
        int hy = (int)MathF.Round(horizonY);
        if (hy > top) Raylib.DrawRectangleGradientV(x, top, w, hy - top, RlConvert.ToRl(settings.skyColor), RlConvert.ToRl(Horizon(settings)));
    }

    private void SetLights(RenderSystem render, RenderSettings settings, Camera cam)
    {
        var camPos = cam.Transform.Position;
        int n = ChoosePointLights(render, camPos);
        shader = n > 0 ? withPoints : simple;
        shader.SetView(RlConvert.ToRl(camPos));
        var sun = render.MainLight;
        Vector3 sunDir = new(0f, -1f, 0f), sunColor = Vector3.Zero, bounce = Vector3.Zero;
        if (sun is not null)
        {
            sunDir = Vector3.Normalize(RlConvert.ToRl(sun.Transform.Forward));
            sunColor = RlConvert.Rgb(sun.color) * Math.Max(0f, sun.intensity);
            bounce = sunColor * 0.12f * Math.Max(0f, sun.bounceIntensity);
        }
        shader.SetLighting(sunDir, sunColor, bounce, RlConvert.Rgb(settings.ambientLight));
        if (shader.PointLights)
        {
            for (int i = 0; i < n; i++)
            {
                var l = chosen[i]!;
                pointPos[i] = RlConvert.ToRl(l.Transform.Position);
                pointColor[i] = RlConvert.Rgb(l.color) * l.intensity;
                pointRange[i] = Math.Max(0.01f, l.range);
            }
            shader.SetPointLights(pointPos, pointColor, pointRange, n);
        }
        shader.SetFog(settings.fog ? Math.Max(0f, settings.fogDensity) : 0f, RlConvert.Rgb(settings.fogColor));
    }

    /// <summary>Picks the point lights nearest the camera into <see cref="chosen"/>; returns how many.</summary>
    private int ChoosePointLights(RenderSystem render, Vector3 camPos)
    {
        int n = 0;
        Array.Clear(chosen);
        var lights = render.Lights;
        for (int k = 0; k < lights.Count; k++)
        {
            var l = lights[k];
            if (l.lightType != LightType.Point || !(l.intensity > 0f)) continue;
            float d = Vector3.DistanceSquared(l.Transform.Position, camPos);
            if (n < chosen.Length) { chosen[n++] = l; continue; }
            int worst = 0;
            float worstD = -1f;
            for (int i = 0; i < n; i++)
            {
                float di = Vector3.DistanceSquared(chosen[i]!.Transform.Position, camPos);
                if (di > worstD) { worstD = di; worst = i; }
            }
            if (d < worstD) chosen[worst] = l;
        }
        return n;
    }

    private void DrawLabels(RenderSystem render, Camera cam, int x, int top, int w, int h, int fbHeight)
    {
        var texts = render.Texts;
        if (texts.Count == 0) return;
        atlas.BeginPremultiplied();
        atlas.SetScissor((x, fbHeight - (top + h), w, h));
        for (int i = 0; i < texts.Count; i++)
        {
            var label = texts[i];
            if (string.IsNullOrEmpty(label.text) || !cam.SeesLayer(label.GameObject.Layer)) continue;
            if (!label.TryGetWindowPoint(cam, out var p)) continue;
            float size = label.ScaledFontSize;
            var box = new RectF(p.X - 2000f, p.Y - size * 0.5f, 4000f, size);
            float shadow = Math.Max(1f, size / 16f);
            var shade = new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)(label.color.A * 160));
            text.DrawAligned(label.text, box with { X = box.X + shadow, Y = box.Y + shadow }, size, shade, TextAnchor.MiddleCenter, label.bold, false);
            text.DrawAligned(label.text, box, size, RlConvert.ToRl(label.color), TextAnchor.MiddleCenter, label.bold, false);
        }
        atlas.SetScissor(null);
        Rlgl.DrawRenderBatchActive();
        atlas.EndPremultiplied();
    }

    public void Dispose()
    {
        foreach (var b in perCamera) b.Dispose();
        simple.Dispose();
        withPoints.Dispose();
    }
}
