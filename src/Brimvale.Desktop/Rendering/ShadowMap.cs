using System.Numerics;
using Raylib_cs;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// The main light's shadow map for one camera: a depth texture seen from the sun with an
/// orthographic box fitted around the part of the camera's view nearest to it (up to
/// <see cref="Distance"/> units), reaching back towards the sun for the casters. The box moves
/// in whole texels, so shadows do not crawl as the camera follows the player.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    public const int Size = 1024;

    /// <summary>How far from the camera shadows reach.</summary>
    public const float Distance = 28f;

    /// <summary>How far behind the fitted box, towards the sun, casters are still drawn.</summary>
    private const float CasterReach = 40f;

    private const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    private uint fbo;
    private readonly Shader depthShader;

    public ShadowMap()
    {
        depthShader = Raylib.LoadShaderFromMemory(DepthVertex, DepthFragment);
        Texture = Rlgl.LoadTextureDepth(Size, Size, false);
        fbo = Rlgl.LoadFramebuffer();
        if (Texture == 0 || fbo == 0) return;
        Rlgl.FramebufferAttach(fbo, Texture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.EnableFramebuffer(fbo); // attaching leaves the window's buffer bound; the next call is for ours
        GlNative.NoColorBuffers();
        bool complete = Rlgl.FramebufferComplete(fbo) && depthShader.Id != Rlgl.GetShaderIdDefault();
        Rlgl.DisableFramebuffer();
        // Outside the map counts as lit.
        Rlgl.TextureParameters(Texture, 0x2802, 0x812F); // wrap S: clamp to edge
        Rlgl.TextureParameters(Texture, 0x2803, 0x812F); // wrap T
        // The lit shader reads it through a shadow sampler (the GL does the compare and the blend).
        Valid = complete && GlNative.SetDepthCompare(Texture);
    }

    public bool Valid { get; }

    /// <summary>Draw calls of the last pass.</summary>
    public int Draws { get; private set; }
    public uint Texture { get; }
    public Shader DepthShader => depthShader;

    /// <summary>World (raylib space) to shadow map clip space, for the lit shader.</summary>
    public Matrix4x4 ViewProjection { get; private set; }
    public Matrix4x4 View { get; private set; }
    public Matrix4x4 Projection { get; private set; }

    /// <summary>The box, for culling the casters: centre on the near face, light axes and extents.</summary>
    public CameraBatches.View CasterView { get; private set; }

    /// <summary>Size of one texel in the texture's 0–1 coordinates.</summary>
    public static float Texel => 1f / Size;

    /// <summary>
    /// Fits the box to a perspective camera's view: its eye, axes (raylib space), the tangents of
    /// its half angles and its near plane.
    /// </summary>
    public void Fit(Vector3 eye, Vector3 forward, Vector3 right, Vector3 up, float tanX, float tanY, float near, float far, Vector3 sunDir, int mask)
    {
        var d = Vector3.Normalize(sunDir);
        var lightUp = MathF.Abs(d.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var lx = Vector3.Normalize(Vector3.Cross(lightUp, d));
        var ly = Vector3.Cross(d, lx);
        float reach = MathF.Min(far, Distance);
        // The slice of the view from the near plane to the reach, as a sphere: its size does not
        // change as the camera turns, so texels stay the same size.
        float tan2 = tanX * tanX + tanY * tanY;
        float zc = MathF.Min(reach, 0.5f * (near + reach) * (1f + tan2));
        var centre = eye + forward * zc;
        float radius = MathF.Sqrt(MathF.Pow(reach - zc, 2) + reach * reach * tan2);
        radius = MathF.Ceiling(radius);
        // Snap the centre to whole texels across the light's view.
        float unit = 2f * radius / Size;
        float cx = MathF.Floor(Vector3.Dot(centre, lx) / unit) * unit;
        float cy = MathF.Floor(Vector3.Dot(centre, ly) / unit) * unit;
        float cz = Vector3.Dot(centre, d);
        var snapped = lx * cx + ly * cy + d * cz;
        var lightEye = snapped - d * (radius + CasterReach);
        View = Raymath.MatrixLookAt(lightEye, snapped, ly);
        float depth = 2f * radius + CasterReach;
        Projection = Raymath.MatrixOrtho(-radius, radius, -radius, radius, 0.05f, depth);
        ViewProjection = Raymath.MatrixMultiply(View, Projection);
        CasterView = new CameraBatches.View
        {
            Eye = lightEye,
            Forward = d,
            Right = lx,
            Up = ly,
            Near = 0.05f,
            Far = depth,
            Ortho = true,
            HalfWidth = radius,
            HalfHeight = radius,
            PixelsPerUnit = Size / (2f * radius),
            Mask = mask,
        };
    }

    /// <summary>Draws the casters' depth; leaves the window's frame buffer bound again.</summary>
    public void Render(MergedGeometry casters, uint restoreFramebuffer, int fbWidth, int fbHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Draws = 0;
        var oldProjection = Rlgl.GetMatrixProjection();
        var oldModelView = Rlgl.GetMatrixModelview();
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.EnableDepthTest(); // without the test GL writes no depth at all
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();
        Rlgl.SetMatrixProjection(Projection);
        Rlgl.SetMatrixModelView(View);
        GlNative.Enable(GlNative.PolygonOffsetFill, true);
        GlNative.PolygonOffset(1.5f, 3f);
        // Depth only: every run that follows on in the same buffer goes in the same draw.
        var runs = casters.Runs;
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            int count = run.IndexCount;
            while (i + 1 < runs.Count && MergedGeometry.Continues(run with { IndexCount = count }, runs[i + 1])) count += runs[++i].IndexCount;
            casters.Draw(run with { IndexCount = count }, depthShader);
            Draws++;
        }
        GlNative.Enable(GlNative.PolygonOffsetFill, false);
        Rlgl.DisableDepthTest();
        if (restoreFramebuffer != 0) GlNative.BindFramebuffer(GlNative.Framebuffer, restoreFramebuffer);
        else Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, fbWidth, fbHeight);
        Rlgl.SetMatrixProjection(oldProjection);
        Rlgl.SetMatrixModelView(oldModelView);
    }

    public void Dispose()
    {
        if (fbo != 0) Rlgl.UnloadFramebuffer(fbo);
        fbo = 0; // its depth texture goes with it
        if (depthShader.Id != 0) Raylib.UnloadShader(depthShader);
    }
}
