using System.Numerics;
using Brimvale.Engine;
using Raylib_cs;
using EColor = Brimvale.Engine.Rendering.Color;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// Draws one camera's view into its viewport: the main light's shadow map for it, clear (sky with
/// the sun, colour or depth only), the shapes, ground dressing and particles in merged batches
/// with our lit shader, then the world labels over it.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    /// <summary>The player's setting (preferences): 0 turns shadows off everywhere, anything else leaves them to the level.</summary>
    public const string ShadowsPreference = "Shadows";

    private readonly ShadowMap shadowMap = new();
    private readonly List<CameraBatches> shadowBatches = new();
    private readonly Dictionary<GroundDressing, (Vector3 At, List<DressingBaker.Tile> Tiles)> baked = new();
    private readonly List<DressingBaker.Tile> dressingTiles = new();
    private int dressingFrame = -1;
    private readonly ShapeMeshes meshes = new();
    private readonly LitShaderSet shaders = new();
    private MergedGeometry? warmGeometry;
    private readonly FrameInstances instances = new();
    private readonly List<CameraBatches> perCamera = new();
    private int instancesFrame = -1;
    private int cameraIndex;
    private readonly TextDrawer text;
    private readonly UiAtlas atlas;
    private readonly Light?[] chosen = new Light?[LitShader.MaxPointLights];

    public SceneRenderer(TextDrawer text, UiAtlas atlas)
    {
        this.text = text;
        this.atlas = atlas;
    }

    public bool ShaderValid => shaders.Valid;

    /// <summary>Every shader variant is built and warmed.</summary>
    public bool ShadersReady => shaders.Ready;
    public bool ShadowsAvailable => shadowMap.Valid;

    /// <summary>The frame buffer the views draw into (the anti-aliasing target), restored after the shadow pass.</summary>
    public uint TargetFramebuffer { get; set; }

    /// <summary>Whether the last camera drawn had a shadow map (for tests and the frame report).</summary>
    public bool LastDrewShadows { get; private set; }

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
        if (instancesFrame != frame)
        {
            instances.Build(render.Shapes, render.Bursts);
            instancesFrame = frame;
        }
        if (dressingFrame != frame) { GatherDressing(render); dressingFrame = frame; }
        int index = cameraIndex++;
        while (perCamera.Count <= index) perCamera.Add(new CameraBatches());
        while (shadowBatches.Count <= index) shadowBatches.Add(new CameraBatches());

        // The shadow pass goes first: it uses its own frame buffer and viewport.
        bool shadows = DrawShadowMap(world, settings, render, cam, index, w, h, fbWidth, fbHeight);
        LastDrewShadows = shadows;

        Clear(cam, settings, render, x, y, w, h, fbHeight);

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

        bool points = SetLights(world, render, settings, cam);
        var lighting = shaders.View;
        lighting.LightViewProjection = shadowMap.ViewProjection;
        lighting.ShadowTexel = ShadowMap.Texel;
        lighting.ShadowStrength = shadows ? ShadowStrength(settings, render) : 0f;
        shaders.BeginView();
        var batches = perCamera[index]; // each camera its own buffer: no upload over one still in use
        // A map seen from above leaves out the ground dressing: at its scale it is noise, and it
        // was more than half of the map's vertices.
        batches.Build(instances, MakeView(cam, eye, near, far, w, h), meshes, dressing: cam.orthographic ? null : dressingTiles);
        bool depthWrites = true;
        uint shadowTexture = shadows ? shadowMap.Texture : 0u;
        var runs = batches.Geometry.Runs;
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            if (run.Transparent && depthWrites) { Rlgl.DisableDepthMask(); depthWrites = false; }
            var m = run.Material;
            // Runs that follow on in the buffer and need the same shader settings go in one draw.
            int count = run.IndexCount;
            while (i + 1 < runs.Count && MergedGeometry.Continues(run with { IndexCount = count }, runs[i + 1]) && SameSurface(run, runs[i + 1]))
                count += runs[++i].IndexCount;
            var lit = shaders.For(SurfaceOf(run), points, shadows);
            lit.SetSurface(RlConvert.Rgb(m?.Emission ?? EColor.Black), m?.Variation ?? 0f, run.NoRim || run.Unlit);
            batches.Geometry.Draw(run with { IndexCount = count }, lit.Shader, shadowTexture, lit.ShadowSamplerLocation);
            DrawCalls++;
        }
        if (!depthWrites) Rlgl.EnableDepthMask();

        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, fbWidth, fbHeight);
        DrawLabels(world, render, cam, x, fbHeight - (y + h), w, h, fbHeight);
    }

    /// <summary>Whether a camera's view covers the whole target and clears colour and depth there before it draws.</summary>
    public static bool ClearsAll(Camera cam, int fbWidth, int fbHeight)
    {
        if (cam.clearFlags == CameraClearFlags.Depth) return false;
        var pr = cam.PixelRect;
        int x = (int)MathF.Round(pr.X), y = (int)MathF.Round(pr.Y);
        int w = (int)MathF.Round(pr.XMax) - x, h = (int)MathF.Round(pr.YMax) - y;
        return x <= 0 && y <= 0 && x + w >= fbWidth && y + h >= fbHeight;
    }

    /// <summary>The shader variant a run needs: unlit, water, patterned ground or plain lit.</summary>
    private static LitShader.Surface SurfaceOf(in MergedGeometry.Run run)
    {
        if (run.Unlit) return LitShader.Surface.Unlit;
        if (run.Material is { Water: true }) return LitShader.Surface.Water;
        if (run.Material is { Variation: > 0f }) return LitShader.Surface.Ground;
        return LitShader.Surface.Lit;
    }

    /// <summary>Two runs the shader draws alike: same surface, emission, pattern and rim.</summary>
    private static bool SameSurface(in MergedGeometry.Run a, in MergedGeometry.Run b)
    {
        if (a.Transparent != b.Transparent || a.Unlit != b.Unlit || (a.NoRim || a.Unlit) != (b.NoRim || b.Unlit)) return false;
        if (SurfaceOf(a) != SurfaceOf(b)) return false;
        var ea = a.Material?.Emission ?? EColor.Black;
        var eb = b.Material?.Emission ?? EColor.Black;
        return ea.R == eb.R && ea.G == eb.G && ea.B == eb.B && (a.Material?.Variation ?? 0f) == (b.Material?.Variation ?? 0f);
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

    private static float ShadowStrength(RenderSettings s, RenderSystem render)
        => Math.Clamp(s.shadowStrength, 0f, 1f) * Math.Clamp(render.MainLight?.shadowStrength ?? 1f, 0f, 1f);

    /// <summary>Renders the shadow map for a perspective camera; false when this view has no shadows.</summary>
    private bool DrawShadowMap(GameWorld world, RenderSettings settings, RenderSystem render, Camera cam, int index, int w, int h, int fbWidth, int fbHeight)
    {
        var sun = render.MainLight;
        if (!shadowMap.Valid || !settings.shadows || sun is null || cam.orthographic || !(sun.intensity > 0f)) return false;
        if (world.Prefs.GetInt(ShadowsPreference, 1) == 0) return false;
        if (ShadowStrength(settings, render) <= 0f) return false;
        var t = cam.Transform;
        float near = Math.Max(cam.nearClipPlane, 0.001f), far = Math.Max(cam.farClipPlane, near + 0.01f);
        float tanY = MathF.Tan(Math.Clamp(cam.fieldOfView, 1f, 179f) * 0.5f * Quat.Deg2Rad);
        shadowMap.Fit(RlConvert.ToRl(t.Position), RlConvert.ToRl(t.Forward), RlConvert.ToRl(t.Right), RlConvert.ToRl(t.Up),
            tanY * w / h, tanY, near, far, RlConvert.ToRl(sun.Transform.Forward), cam.cullingMask);
        var casters = shadowBatches[index];
        casters.Build(instances, shadowMap.CasterView, meshes, shadowView: true);
        shadowMap.Render(casters.Geometry, TargetFramebuffer, fbWidth, fbHeight);
        DrawCalls += shadowMap.Draws;
        return true;
    }

    /// <summary>The enabled ground dressings' baked tiles, baked again only when one has moved.</summary>
    private void GatherDressing(RenderSystem render)
    {
        dressingTiles.Clear();
        var list = render.Dressings;
        for (int i = 0; i < list.Count; i++)
        {
            var d = list[i];
            var at = d.Transform.Position;
            if (!baked.TryGetValue(d, out var entry) || entry.At != at)
            {
                entry = (at, DressingBaker.Bake(d));
                baked[d] = entry;
            }
            dressingTiles.AddRange(entry.Tiles);
        }
        // Dressings that are gone (their scene unloaded) let go of their meshes.
        if (baked.Count > list.Count * 2 + 8)
        {
            var keep = new HashSet<GroundDressing>(list);
            foreach (var k in baked.Keys.ToList()) if (!keep.Contains(k)) baked.Remove(k);
        }
    }

    /// <summary>
    /// Draws one small triangle with the shadow pass into <paramref name="target"/>, so a software
    /// GL builds its code for it now, before the first frame, and not in the middle of play. The
    /// lit shader's variants follow in <see cref="PrepareShaders"/>.
    /// </summary>
    public void Prewarm(uint target, int fbWidth, int fbHeight)
    {
        warmGeometry ??= WarmGeometry();
        if (!shadowMap.Valid) return;
        shadowMap.Fit(new Vector3(0, 5, 0), -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, 1f, 0.6f, 0.1f, 50f, Vector3.Normalize(new Vector3(0.3f, -1f, 0.2f)), -1);
        shadowMap.Render(warmGeometry, target, fbWidth, fbHeight);
    }

    /// <summary>
    /// Builds lit shader variants for up to <paramref name="budgetMs"/> (at least one), each drawn
    /// once opaque and see-through into the bound target; true when all are ready.
    /// </summary>
    public bool PrepareShaders(double budgetMs)
    {
        if (shaders.Ready) return true;
        var warm = warmGeometry ??= WarmGeometry();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        bool ready = shaders.PrepareNext(budgetMs, lit =>
        {
            lit.SetView(shaders.View);
            foreach (var run in warm.Runs)
            {
                if (run.Transparent) Rlgl.DisableDepthMask();
                lit.SetSurface(Vector3.Zero, 0f, false);
                warm.Draw(run, lit.Shader, lit.Shadows && shadowMap.Valid ? shadowMap.Texture : 0u, lit.ShadowSamplerLocation);
                Rlgl.EnableDepthMask();
            }
        });
        Rlgl.DisableDepthTest();
        if (ready)
        {
            warm.Dispose();
            warmGeometry = null;
        }
        return ready;
    }

    private static MergedGeometry WarmGeometry()
    {
        var warm = new MergedGeometry();
        warm.Begin();
        var tri = new MeshData([new Vector3(0, 0, 0), new Vector3(0.001f, 0, 0), new Vector3(0, 0.001f, 0)],
            [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [0, 1, 2], [0u, 0u, 0u]);
        warm.BeginRun(null, unlit: false, transparent: false);
        warm.AddBaked(tri);
        warm.BeginRun(null, unlit: true, transparent: true);
        warm.AddBaked(tri);
        warm.Upload();
        return warm;
    }

    private void Clear(Camera cam, RenderSettings settings, RenderSystem render, int x, int y, int w, int h, int fbHeight)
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
                DrawSky(cam, settings, render.MainLight, x, fbHeight - (y + h), w, h, fbHeight);
                break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    private static EColor Horizon(RenderSettings s)
        => s.skyHorizonColor.A > 0f ? s.skyHorizonColor : s.fog ? s.fogColor : EColor.Lerp(s.skyColor, EColor.White, 0.5f);
    private static EColor BelowHorizon(RenderSettings s) => EColor.Lerp(Horizon(s), EColor.Black, 0.12f);

    /// <summary>Sky fading to a paler horizon where the camera's level line crosses its view, and the sun's disc with its glow.</summary>
    private static void DrawSky(Camera cam, RenderSettings settings, Light? sun, int x, int top, int w, int h, int fbHeight)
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
        if (hy > top)
        {
            // Two bands, so the sky stays its colour high up and pales only near the horizon.
            int mid = top + (int)((hy - top) * 0.55f);
            var zenith = settings.skyColor;
            var between = EColor.Lerp(zenith, Horizon(settings), 0.35f);
            Raylib.DrawRectangleGradientV(x, top, w, mid - top, RlConvert.ToRl(zenith), RlConvert.ToRl(between));
            Raylib.DrawRectangleGradientV(x, mid, w, hy - mid, RlConvert.ToRl(between), RlConvert.ToRl(Horizon(settings)));
        }
        DrawSun(cam, settings, sun, top, h, fbHeight);
    }

    private static void DrawSun(Camera cam, RenderSettings settings, Light? sun, int top, int h, int fbHeight)
    {
        if (sun is null || cam.orthographic || settings.sunDiscColor.A <= 0f || !(settings.sunDiscSize > 0f)) return;
        var toSun = -sun.Transform.Forward;
        if (toSun.Y < -0.05f) return; // below the horizon
        var p = cam.WorldToScreenPoint(cam.Transform.Position + toSun * Math.Min(cam.farClipPlane * 0.9f, 400f));
        if (!(p.Z > 0f)) return;
        float r = settings.sunDiscSize * h * 0.5f;
        float sx = p.X, sy = fbHeight - p.Y;
        if (sx < -r * 4f || sy < top - r * 4f || sy > top + h + r * 4f) return;
        var disc = settings.sunDiscColor;
        var glow = RlConvert.ToRl(disc with { A = 0.35f * disc.A });
        Raylib.DrawCircleGradient((int)sx, (int)sy, r * 4f, glow, RlConvert.ToRl(disc with { A = 0f }));
        Raylib.DrawCircleGradient((int)sx, (int)sy, r * 1.6f, RlConvert.ToRl(disc with { A = 0.6f * disc.A }), RlConvert.ToRl(disc with { A = 0f }));
        Raylib.DrawCircleV(new Vector2(sx, sy), r, RlConvert.ToRl(disc));
    }

    /// <summary>Fills the view's lighting; true when point lights reach it.</summary>
    private bool SetLights(GameWorld world, RenderSystem render, RenderSettings settings, Camera cam)
    {
        var camPos = cam.Transform.Position;
        // A map seen from above needs no torchlight or rim: it shows where things are.
        int n = cam.orthographic ? 0 : ChoosePointLights(render, camPos, cam.Transform.Forward);
        var v = shaders.View;
        v.ViewPos = RlConvert.ToRl(camPos);
        v.Time = world.Time.TimeSeconds;
        var sun = render.MainLight;
        Vector3 sunDir = new(0f, -1f, 0f), sunColor = Vector3.Zero, bounce = Vector3.Zero;
        if (sun is not null)
        {
            sunDir = Vector3.Normalize(RlConvert.ToRl(sun.Transform.Forward));
            sunColor = RlConvert.Rgb(sun.color) * Math.Max(0f, sun.intensity);
            bounce = sunColor * 0.12f * Math.Max(0f, sun.bounceIntensity);
        }
        v.SunDir = sunDir;
        v.SunColor = sunColor;
        v.Bounce = bounce;
        v.Ambient = RlConvert.Rgb(settings.ambientLight);
        v.Rim = cam.orthographic ? Vector3.Zero : RlConvert.Rgb(EColor.Lerp(settings.skyColor, EColor.White, 0.5f)) * Math.Clamp(settings.rimLight, 0f, 2f);
        v.Sky = RlConvert.Rgb(Horizon(settings));
        for (int i = 0; i < n; i++)
        {
            var l = chosen[i]!;
            v.PointPositions[i] = RlConvert.ToRl(l.Transform.Position);
            v.PointColors[i] = RlConvert.Rgb(l.color) * l.intensity;
            v.PointInverseRanges[i] = 1f / Math.Max(0.01f, l.range);
        }
        v.PointCount = n;
        v.FogDensity = settings.fog ? Math.Max(0f, settings.fogDensity) : 0f;
        v.FogColor = RlConvert.Rgb(settings.fogColor);
        return n > 0;
    }

    /// <summary>Point lights whose reach ends farther than this from the camera are left out (fog hides them anyway, and each costs every pixel).</summary>
    private const float PointLightReach = 30f;

    /// <summary>Picks the point lights nearest the camera into <see cref="chosen"/>; returns how many.</summary>
    private int ChoosePointLights(RenderSystem render, Vector3 camPos, Vector3 camForward)
    {
        int n = 0;
        Array.Clear(chosen);
        var lights = render.Lights;
        for (int k = 0; k < lights.Count; k++)
        {
            var l = lights[k];
            if (l.lightType != LightType.Point || !(l.intensity > 0f)) continue;
            var toLight = l.Transform.Position - camPos;
            float d = toLight.LengthSquared();
            float reach = PointLightReach + Math.Max(0f, l.range);
            if (d > reach * reach || Vector3.Dot(toLight, camForward) < -Math.Max(0f, l.range)) continue; // far off or behind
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

    /// <summary>Tags of the objects world labels keep clear of.</summary>
    private static readonly string[] CharacterTags = ["Player", "Enemy", "Ally"];

    private readonly List<GameObject> tagged = new();
    private readonly List<(GameObject Who, RectF Box, float Depth)> characterBoxes = new();
    private readonly Dictionary<WorldText, float> labelFade = new();

    /// <summary>
    /// World labels over the view. A label never covers a character: one that would (a sign in
    /// front of the hero, a name over someone nearer the camera) fades out while it does; a
    /// character's own label is never hidden by that character.
    /// </summary>
    private void DrawLabels(GameWorld world, RenderSystem render, Camera cam, int x, int top, int w, int h, int fbHeight)
    {
        var texts = render.Texts;
        if (texts.Count == 0) return;
        GatherCharacterBoxes(world, cam);
        float step = Math.Clamp(world.Time.UnscaledDeltaTime, 0f, 0.1f) * 6f;
        atlas.BeginPremultiplied();
        atlas.SetScissor((x, fbHeight - (top + h), w, h));
        for (int i = 0; i < texts.Count; i++)
        {
            var label = texts[i];
            if (string.IsNullOrEmpty(label.text) || !cam.SeesLayer(label.GameObject.Layer)) continue;
            // A map seen from above shows where things are, not their names (they would pile up).
            if (cam.orthographic) continue;
            if (!label.TryGetWindowPoint(cam, out var p)) continue;
            float size = label.ScaledFontSize;
            float width = text.Fonts.Measurer.Measure(label.text, size, label.bold).X;
            var area = new RectF(p.X - width * 0.5f, p.Y - size * 0.5f, width, size);
            float depth = cam.WorldToScreenPoint(label.WorldPosition).Z;
            bool covers = CoversCharacter(label, area, depth);
            float fade = labelFade.TryGetValue(label, out var f) ? f : (covers ? 0f : 1f);
            fade = covers ? Math.Max(0f, fade - step) : Math.Min(1f, fade + step);
            labelFade[label] = fade;
            if (fade <= 0.01f) continue;
            var box = new RectF(p.X - 2000f, p.Y - size * 0.5f, 4000f, size);
            float shadow = Math.Max(1f, size / 16f);
            var shade = new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)(label.color.A * 160 * fade));
            text.DrawAligned(label.text, box with { X = box.X + shadow, Y = box.Y + shadow }, size, shade, TextAnchor.MiddleCenter, label.bold, false);
            text.DrawAligned(label.text, box, size, RlConvert.ToRl(label.color with { A = label.color.A * fade }), TextAnchor.MiddleCenter, label.bold, false);
        }
        atlas.SetScissor(null);
        Rlgl.DrawRenderBatchActive();
        atlas.EndPremultiplied();
        if (labelFade.Count > texts.Count * 2 + 16) labelFade.Clear(); // labels that are gone
    }

    /// <summary>Screen boxes (window pixels) of the characters in front of the camera, a figure's height tall.</summary>
    private void GatherCharacterBoxes(GameWorld world, Camera cam)
    {
        characterBoxes.Clear();
        int screenH = world.Screen.Height;
        foreach (var tag in CharacterTags)
        {
            world.FindAllWithTag(tag, tagged);
            for (int i = 0; i < tagged.Count; i++)
            {
                var go = tagged[i];
                var feet = cam.WorldToScreenPoint(go.Transform.Position);
                var head = cam.WorldToScreenPoint(go.Transform.Position + new Vector3(0f, 2.3f, 0f));
                if (!(feet.Z > cam.nearClipPlane) || !(head.Z > cam.nearClipPlane)) continue;
                float y0 = screenH - head.Y, y1 = screenH - feet.Y;
                float tall = MathF.Abs(y1 - y0);
                float half = tall * 0.3f;
                characterBoxes.Add((go, new RectF(feet.X - half, MathF.Min(y0, y1), 2f * half, tall), feet.Z));
            }
        }
    }

    private bool CoversCharacter(WorldText label, RectF area, float depth)
    {
        var owner = label.Transform;
        for (int i = 0; i < characterBoxes.Count; i++)
        {
            var (who, box, charDepth) = characterBoxes[i];
            bool own = owner == who.Transform || owner.IsChildOf(who.Transform);
            if (own) continue;
            bool isNameplate = IsCharacter(owner);
            // A name over one character may pass over those behind it; scenery labels keep off everyone.
            if (isNameplate && charDepth >= depth) continue;
            if (area.X < box.X + box.Width && box.X < area.X + area.Width && area.Y < box.Y + box.Height && box.Y < area.Y + area.Height)
                return true;
        }
        return false;
    }

    private static bool IsCharacter(Engine.Core.Transform t)
    {
        for (var at = t; at is not null; at = at.Parent)
            foreach (var tag in CharacterTags)
                if (at.GameObject.Tag == tag) return true;
        return false;
    }

    public void Dispose()
    {
        foreach (var b in perCamera) b.Dispose();
        foreach (var b in shadowBatches) b.Dispose();
        shadowMap.Dispose();
        shaders.Dispose();
        warmGeometry?.Dispose();
    }
}
