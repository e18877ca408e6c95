using Brimvale.Engine.Gui;

namespace Brimvale.Game;

/// <summary>A help picture in the lower right corner that the key H shows and hides.</summary>
public sealed class ShowTip : Component
{
    public Sprite? tip;
    public bool show = true;

    protected override void Update()
    {
        if (World.Input.GetKeyDown("H")) show = !show;
    }

    protected override void OnGUI()
    {
        if (!show || tip is null) return;
        var screen = World.Screen;
        Gui.DrawTexture(new RectF(screen.Width - 315f, screen.Height - 435f, 320f, 282f), tip);
    }
}
