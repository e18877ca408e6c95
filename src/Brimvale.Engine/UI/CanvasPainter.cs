namespace Brimvale.Engine.UI;

/// <summary>Something on a UI object that draws (graphics, and the controls' own parts such as a caret).</summary>
internal interface ICanvasVisual
{
    /// <summary>Before the object's children.</summary>
    void Paint(CanvasPainter p, in UiNode node);

    /// <summary>After the object's children (on top of them).</summary>
    void PaintAfterChildren(CanvasPainter p, in UiNode node) { }
}

/// <summary>Turns element placements into draw commands: top-left pixels, edges snapped to whole pixels.</summary>
internal sealed class CanvasPainter
{
    public DrawList2D List = null!;
    public GameWorld World = null!;
    public int ScreenHeight;

    public ITextMeasurer Measurer => World.TextMeasurer;
    public float Now => World.Time.UnscaledTime;

    public RectF ToRect(in UiNode node)
    {
        var a = node.Min;
        var b = node.Max;
        float x0 = MathF.Round(a.X), x1 = MathF.Round(b.X);
        float y0 = MathF.Round(ScreenHeight - b.Y), y1 = MathF.Round(ScreenHeight - a.Y);
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    public void Fill(RectF r, Color c)
    {
        if (r.Width > 0 && r.Height > 0 && c.A > 0) List.Rect(r, c);
    }

    public void Sprite(RectF r, Sprite? sprite, Color c)
    {
        if (r.Width <= 0 || r.Height <= 0 || c.A <= 0) return;
        if (sprite is null) List.Rect(r, c);
        else List.Sprite(r, sprite, c);
    }
}
