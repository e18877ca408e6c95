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

    public WorldRenderer(FontLibrary fonts)
    {
        Fonts = fonts;
        var text = new TextDrawer(fonts) { Atlas = atlas };
        scene = new SceneRenderer(text, atlas);
        overlay = new OverlayRenderer(text, atlas);
    }

    public FontLibrary Fonts { get; }
    public bool ShaderValid => scene.ShaderValid;
    public int DrawCalls => scene.DrawCalls;

    /// <summary>Draws the world; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(GameWorld world)
    {
        frame++;
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        Raylib.ClearBackground(new Raylib_cs.Color(12, 14, 18, 255));
        scene.BeginFrame();
        atlas.BeginFrame();

        world.GetSystem<CameraSystem>().GetDrawOrder(cameras);
        foreach (var cam in cameras) scene.DrawCamera(world, cam, frame, w, h);

        layers.Clear();
        foreach (var s in world.Systems)
        {
            if (s is not IDrawLayerSource layer) continue;
            int at = layers.Count;
            while (at > 0 && layers[at - 1].LayerOrder > layer.LayerOrder) at--;
            layers.Insert(at, layer);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        foreach (var layer in layers) overlay.Draw(layer.DrawList, w, h);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>After EndDrawing: characters met this frame join the font atlases.</summary>
    public void EndFrame() => Fonts.EndFrame();

    public void Dispose()
    {
        scene.Dispose();
        atlas.Dispose();
    }
}
