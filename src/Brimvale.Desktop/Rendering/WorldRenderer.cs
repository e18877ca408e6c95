using Brimvale.Engine;
using Raylib_cs;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// A whole frame: every enabled camera in depth order, then every world system that draws a 2D
/// layer, in ascending layer order (canvas, immediate-mode GUI, toasts).
/// </summary>
internal sealed class WorldRenderer : IDisposable
{
    private readonly List<Camera> cameras = new();
    private readonly List<IDrawLayerSource> layers = new();
    private readonly SceneRenderer scene;
    private readonly OverlayRenderer overlay;
    private int frame;

    private readonly UiAtlas atlas = new();
    private readonly AntiAliasing antiAliasing;

    /// <summary>The player's setting (preferences): 0 off, 1 multisampling where the GL has it (the default), 2 the post pass.</summary>
    public const string AntiAliasingPreference = "AntiAliasing";

    public WorldRenderer(FontLibrary fonts, AntiAliasing.Mode antiAliasing = AntiAliasing.Mode.Multisample)
    {
        Fonts = fonts;
        this.antiAliasing = new AntiAliasing(antiAliasing);
        var text = new TextDrawer(fonts) { Atlas = atlas };
        scene = new SceneRenderer(text, atlas);
        overlay = new OverlayRenderer(text, atlas);
    }

    public FontLibrary Fonts { get; }
    public bool ShaderValid => scene.ShaderValid;
    public int DrawCalls => scene.DrawCalls;
    public AntiAliasing.Mode AntiAliasingMode => antiAliasing.Current;
    public int Samples => antiAliasing.Samples;
    public string GlRenderer => antiAliasing.RendererName;
    public bool ShadowsAvailable => scene.ShadowsAvailable;

    /// <summary>Builds every shader and GL state once before the first frame (a software GL compiles them on first use).</summary>
    public void Prewarm()
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        // Text sizes scale with the window; most of the interface stays within a tenth of its height.
        Fonts.Preload(Math.Max(24f, h * 0.1f));
        Raylib.BeginDrawing();
        antiAliasing.Begin(w, h, new Raylib_cs.Color(0, 0, 0, 255));
        scene.TargetFramebuffer = antiAliasing.TargetFramebuffer;
        scene.Prewarm(antiAliasing.TargetFramebuffer, w, h);
        antiAliasing.End(w, h);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        Raylib.EndDrawing();
    }

    /// <summary>Every lit shader variant is built.</summary>
    public bool ShadersReady => scene.ShadersReady;

    /// <summary>Share of a frame spent building shader variants until all are (a splash or menu frame has room).</summary>
    private const double ShaderBudgetMs = 6.0;

    /// <summary>Builds the lit shader variants still missing now, outside a frame (a run that starts in a level).</summary>
    public void FinishShaders()
    {
        if (scene.ShadersReady) return;
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        Raylib.BeginDrawing();
        antiAliasing.Begin(w, h, new Raylib_cs.Color(0, 0, 0, 255));
        scene.PrepareShaders(double.PositiveInfinity);
        antiAliasing.End(w, h);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        Raylib.EndDrawing();
    }

    /// <summary>The anti-aliasing the player's setting asks for.</summary>
    public static AntiAliasing.Mode AntiAliasingFor(int preference) => preference switch
    {
        0 => AntiAliasing.Mode.Off,
        2 => AntiAliasing.Mode.PostPass,
        _ => AntiAliasing.Mode.Multisample,
    };

    /// <summary>
    /// Draws the world; call between BeginDrawing and EndDrawing. Until every lit shader variant
    /// is built a few are built first. <paramref name="sceneLoaded"/> marks the frame that loaded a
    /// scene (it may take longer): it builds every variant still missing and, at its end, bakes
    /// every new picture and glyph it met, so the first frames of play do neither.
    /// </summary>
    public void Draw(GameWorld world, bool sceneLoaded = false)
    {
        frame++;
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        world.GetSystem<CameraSystem>().GetDrawOrder(cameras);
        // A first view over the whole target clears it itself: clearing it here too would cost a
        // software GL a full pass over every pixel.
        bool covered = cameras.Count > 0 && SceneRenderer.ClearsAll(cameras[0], w, h);
        antiAliasing.Begin(w, h, covered ? null : new Raylib_cs.Color(12, 14, 18, 255));
        if (!scene.ShadersReady) scene.PrepareShaders(sceneLoaded ? double.PositiveInfinity : ShaderBudgetMs);
        scene.TargetFramebuffer = antiAliasing.TargetFramebuffer;
        scene.BeginFrame();
        atlas.BeginFrame();
        atlas.ReturnFramebuffer = antiAliasing.TargetFramebuffer; // world labels bake glyphs mid-view

        for (int i = 0; i < cameras.Count; i++) scene.DrawCamera(world, cameras[i], frame, w, h);
        antiAliasing.End(w, h);
        atlas.ReturnFramebuffer = 0;

        layers.Clear();
        var systems = world.Systems;
        for (int i = 0; i < systems.Count; i++)
        {
            if (systems[i] is not IDrawLayerSource layer) continue;
            int at = layers.Count;
            while (at > 0 && layers[at - 1].LayerOrder > layer.LayerOrder) at--;
            layers.Insert(at, layer);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < layers.Count; i++) overlay.Draw(layers[i].DrawList, w, h);
        Rlgl.DrawRenderBatchActive();
        if (sceneLoaded) atlas.BakeAllPending();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>After EndDrawing: characters met this frame join the font atlases.</summary>
    public void EndFrame() => Fonts.EndFrame();

    public void Dispose()
    {
        scene.Dispose();
        antiAliasing.Dispose();
        atlas.Dispose();
    }
}
