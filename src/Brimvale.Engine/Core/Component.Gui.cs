namespace Brimvale.Engine.Core;

public abstract partial class Component
{
    /// <summary>The immediate-mode GUI of this world, for use in OnGUI.</summary>
    public Gui.GuiSystem Gui => World.GetSystem<Gui.GuiSystem>();

    /// <summary>The rectangle transform of a UI object, or null on other objects.</summary>
    public UI.RectTransform? RectTransform => GameObject.GetComponent<UI.RectTransform>();
}
