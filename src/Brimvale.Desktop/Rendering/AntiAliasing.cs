using System.Numerics;
using Raylib_cs;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// Smooth edges for the 3D views: they are drawn into a multisampled frame buffer that is resolved
/// into the window before the 2D layers go on top (text and UI are smooth already). Where the GL
/// offers no multisampling the views go into a plain texture and a short edge-blur pass (FXAA)
/// copies them to the window.
/// </summary>
internal sealed class AntiAliasing : IDisposable
{
    public enum Mode { Off, Multisample, PostPass }

    private const int WantedSamples = 4;

    // The five pixels that decide whether this is an edge are read unfiltered (texelFetch is far
    // cheaper than a filtered lookup on a software GL); only edge pixels pay for the blur along it.
    private const string FxaaFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            ivec2 p = ivec2(gl_FragCoord.xy);
            ivec2 hi2 = textureSize(texture0, 0) - 1;
            vec3 m  = texelFetch(texture0, p, 0).rgb;
            float lnw = luma(texelFetch(texture0, clamp(p + ivec2(-1,  1), ivec2(0), hi2), 0).rgb);
            float lne = luma(texelFetch(texture0, clamp(p + ivec2( 1,  1), ivec2(0), hi2), 0).rgb);
            float lsw = luma(texelFetch(texture0, clamp(p + ivec2(-1, -1), ivec2(0), hi2), 0).rgb);
            float lse = luma(texelFetch(texture0, clamp(p + ivec2( 1, -1), ivec2(0), hi2), 0).rgb);
            float lm = luma(m);
            float lo = min(lm, min(min(lnw, lne), min(lsw, lse)));
            float hi = max(lm, max(max(lnw, lne), max(lsw, lse)));
            if (hi - lo < max(0.05, hi * 0.15)) { finalColor = vec4(m, 1.0); return; }
            vec2 uv = (vec2(p) + 0.5) * texel;
            vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * 0.03125, 0.0078125);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, uv - dir * (1.0 / 6.0)).rgb + texture(texture0, uv + dir * (1.0 / 6.0)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lb = luma(b);
            finalColor = vec4((lb < lo || lb > hi) ? a : b, 1.0);
        }
        """;

    private uint fbo, colorRb, depthRb;
    private RenderTexture2D post;
    private Shader fxaa;
    private int texelLoc = -1;
    private int width, height;

    /// <param name="wanted">
    /// Off, Multisample or PostPass. Multisampling falls back to the post pass where the GL has
    /// none, and on a GL that draws on the CPU (llvmpipe under Xvfb), where four samples cost
    /// more than the whole frame did before and the post pass a fraction of that.
    /// </param>
    public AntiAliasing(Mode wanted)
    {
        if (wanted == Mode.Off) { Current = Mode.Off; return; }
        RendererName = GlNative.GetString(GlNative.Renderer);
        bool multisample = wanted == Mode.Multisample && GlNative.HasMultisample && !GlNative.IsSoftwareRenderer(RendererName);
        Samples = multisample ? Math.Min(WantedSamples, GlNative.GetInteger(GlNative.MaxSamples)) : 0;
        Current = Samples >= 2 ? Mode.Multisample : Mode.PostPass;
    }

    public Mode Current { get; private set; }

    /// <summary>The frame buffer the 3D views draw into (0: the window's own).</summary>
    public uint TargetFramebuffer => Current switch
    {
        Mode.Multisample => fbo,
        Mode.PostPass => post.Id,
        _ => 0u,
    };
    public int Samples { get; }
    public string RendererName { get; } = "";

    /// <summary>
    /// Binds the target the 3D views draw into, cleared to <paramref name="clear"/> (null: left as
    /// it is, for a first view that clears all of it itself); call before the first camera.
    /// </summary>
    public void Begin(int w, int h, Raylib_cs.Color? clear)
    {
        Rlgl.DrawRenderBatchActive();
        if (Current != Mode.Off && (w != width || h != height || !Ready)) Allocate(w, h);
        switch (Current)
        {
            case Mode.Multisample: GlNative.BindFramebuffer(GlNative.Framebuffer, fbo); break;
            case Mode.PostPass: Rlgl.EnableFramebuffer(post.Id); break;
        }
        Rlgl.Viewport(0, 0, w, h);
        if (clear is { } colour) Raylib.ClearBackground(colour);
    }

    private bool Ready => Current switch
    {
        Mode.Multisample => fbo != 0,
        Mode.PostPass => post.Id != 0,
        _ => true,
    };

    /// <summary>Puts the smoothed views into the window; the 2D layers draw after this.</summary>
    public void End(int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        switch (Current)
        {
            case Mode.Multisample:
                GlNative.BindFramebuffer(GlNative.ReadFramebuffer, fbo);
                GlNative.BindFramebuffer(GlNative.DrawFramebuffer, 0);
                GlNative.BlitFramebuffer(w, h);
                GlNative.BindFramebuffer(GlNative.Framebuffer, 0);
                break;
            case Mode.PostPass:
                Rlgl.DisableFramebuffer();
                Rlgl.Viewport(0, 0, w, h);
                Rlgl.DisableDepthTest();
                Raylib.BeginShaderMode(fxaa);
                Raylib.SetShaderValue(fxaa, texelLoc, new Vector2(1f / w, 1f / h), ShaderUniformDataType.Vec2);
                Raylib.DrawTextureRec(post.Texture, new Rectangle(0, 0, w, -h), Vector2.Zero, Raylib_cs.Color.White);
                Raylib.EndShaderMode();
                Rlgl.DrawRenderBatchActive();
                break;
        }
        Rlgl.Viewport(0, 0, w, h);
    }

    private void Allocate(int w, int h)
    {
        Release();
        width = w;
        height = h;
        if (Current == Mode.Multisample)
        {
            fbo = GlNative.GenFramebuffer();
            colorRb = GlNative.GenRenderbuffer();
            depthRb = GlNative.GenRenderbuffer();
            GlNative.BindFramebuffer(GlNative.Framebuffer, fbo);
            GlNative.BindRenderbuffer(colorRb);
            GlNative.RenderbufferStorageMultisample(Samples, GlNative.Rgba8, w, h);
            GlNative.FramebufferRenderbuffer(GlNative.ColorAttachment0, colorRb);
            GlNative.BindRenderbuffer(depthRb);
            GlNative.RenderbufferStorageMultisample(Samples, GlNative.DepthComponent24, w, h);
            GlNative.FramebufferRenderbuffer(GlNative.DepthAttachment, depthRb);
            GlNative.BindRenderbuffer(0);
            bool ok = GlNative.CheckFramebufferStatus() == GlNative.FramebufferComplete;
            GlNative.BindFramebuffer(GlNative.Framebuffer, 0);
            if (ok) return;
            Release();
            Current = Mode.PostPass; // the driver refused the multisampled buffers
        }
        post = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(post.Texture, TextureFilter.Bilinear);
        if (fxaa.Id == 0)
        {
            fxaa = Raylib.LoadShaderFromMemory(null, FxaaFragment);
            texelLoc = Raylib.GetShaderLocation(fxaa, "texel");
        }
        if (post.Id == 0) Current = Mode.Off;
    }

    private void Release()
    {
        if (fbo != 0) GlNative.DeleteFramebuffer(fbo);
        if (colorRb != 0) GlNative.DeleteRenderbuffer(colorRb);
        if (depthRb != 0) GlNative.DeleteRenderbuffer(depthRb);
        fbo = colorRb = depthRb = 0;
        if (post.Id != 0) Raylib.UnloadRenderTexture(post);
        post = default;
    }

    public void Dispose()
    {
        Release();
        if (fxaa.Id != 0) Raylib.UnloadShader(fxaa);
    }
}
