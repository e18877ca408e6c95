namespace Brimvale.Engine.UI;

/// <summary>
/// A sprite (or a plain rectangle when there is none) stretched over the element and tinted by
/// <see cref="Graphic.color"/>. With a <see cref="fillMethod"/> only <see cref="fillAmount"/> of it
/// shows: horizontal and vertical fills for bars, radial for cool-downs. The image of a button that
/// has no sprite is drawn as a rounded button face, so plain content still looks like a button.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public FillMethod fillMethod;
    public float fillAmount = 1f;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;

    internal override void Paint(CanvasPainter p, in UiNode node)
    {
        var r = p.ToRect(node);
        if (r.Width <= 0 || r.Height <= 0) return;
        var c = DrawColor;
        if (c.A <= 0) return;
        var sp = sprite ?? (tintSource is not null && ReferenceEquals(tintSource.TargetGraphic, this) ? UiSprites.ButtonFace : null);

        if (fillMethod != FillMethod.None)
        {
            float amount = float.IsFinite(fillAmount) ? Calc.Clamp01(fillAmount) : 0f;
            if (amount <= 0f) return;
            if (amount < 1f)
            {
                if (sp is null && fillMethod != FillMethod.Radial360)
                {
                    p.Fill(Crop(r, amount), c);
                    return;
                }
                p.List.Add(new DrawCommand
                {
                    Kind = DrawKind.Sprite, Rect = r, Sprite = sp ?? UiSprites.Plain, Color = c,
                    Fill = fillMethod, FillAmount = amount, FillOrigin = fillOrigin, FillClockwise = fillClockwise,
                });
                return;
            }
        }
        p.Sprite(r, sp, c);
    }

    /// <summary>The shown part of a straight fill (top-left pixel rectangle).</summary>
    private RectF Crop(RectF r, float amount)
    {
        if (fillMethod == FillMethod.Horizontal)
        {
            float w = r.Width * amount;
            return fillOrigin == 1 ? new RectF(r.XMax - w, r.Y, w, r.Height) : new RectF(r.X, r.Y, w, r.Height);
        }
        float h = r.Height * amount;
        return fillOrigin == 1 ? new RectF(r.X, r.Y, r.Width, h) : new RectF(r.X, r.YMax - h, r.Width, h);
    }
}
