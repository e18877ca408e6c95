namespace Brimvale.Engine.Rendering;

/// <summary>
/// A world system that draws a 2D layer over the 3D view (canvas UI, immediate-mode GUI, toasts).
/// The renderer draws every such system's list after the cameras, in ascending <see cref="LayerOrder"/>.
/// </summary>
public interface IDrawLayerSource
{
    int LayerOrder { get; }
    DrawList2D DrawList { get; }
}
