namespace Brimvale.Engine.UI;

/// <summary>
/// A text label. <see cref="fontSize"/> is in canvas units, so text grows and shrinks with the
/// canvas; the pixel size is rounded to a whole number to stay crisp. With <see cref="richText"/>
/// the tags &lt;b&gt;, &lt;i&gt;, &lt;color=#hex or name&gt; and &lt;size=N&gt; style parts of it.
/// Text that does not fit overflows its rectangle rather than vanishing.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";
    public int fontSize = 14;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool wrap = true;
    public bool richText = true;
    public bool bold;
    public bool italic;
    public float lineSpacing = 1f;

    private TextLayout? layout;

    public Text() => color = new Color(0.196f, 0.196f, 0.196f);

    /// <summary>The size in pixels the text is drawn at on the current screen.</summary>
    public float PixelFontSize => PixelSize(RectTransform.Resolve(GameObject));

    private float PixelSize(in UiNode node) => MathF.Max(1f, MathF.Round(Math.Max(1, fontSize) * MathF.Abs(node.Scale.Y)));

    internal override void Paint(CanvasPainter p, in UiNode node)
    {
        if (string.IsNullOrEmpty(text)) return;
        var c = DrawColor;
        if (c.A <= 0) return;
        var rect = p.ToRect(node);
        float px = PixelSize(node);
        layout ??= new TextLayout();
        layout.Ensure(p.Measurer, text, new TextStyle(px, bold, italic, null), wrap ? rect.Width : 0f, richText, MathF.Abs(node.Scale.Y), lineSpacing);
        layout.Emit(p.List, rect, alignment, c);
    }
}
