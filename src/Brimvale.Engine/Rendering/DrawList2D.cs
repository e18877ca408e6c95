using System.Numerics;

namespace Brimvale.Engine.Rendering;

/// <summary>A rectangle in screen pixels with the origin at the top left, y down.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
}

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
    Radial360,
}

public enum DrawKind
{
    /// <summary>A filled rectangle.</summary>
    Rect,
    /// <summary>A rectangle outline of <see cref="DrawCommand.Thickness"/> pixels.</summary>
    RectOutline,
    /// <summary>A sprite stretched over the rectangle, tinted, optionally partly filled.</summary>
    Sprite,
    /// <summary>One run of text laid out inside the rectangle (already wrapped and aligned by the UI).</summary>
    Text,
    /// <summary>Later commands are clipped to the rectangle until the matching PopClip.</summary>
    PushClip,
    PopClip,
}

/// <summary>
/// One 2D drawing command. Canvas UI and the immediate-mode GUI both produce these; the desktop
/// renderer draws them in order, so later commands are on top.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public RectF Rect;
    public Color Color;
    public Sprite? Sprite;
    public string? Text;
    public float FontSize;
    public bool Bold;
    public bool Italic;
    public TextAnchor Align;
    public float Thickness;
    public FillMethod Fill;
    /// <summary>0..1 of the sprite shown when <see cref="Fill"/> is set.</summary>
    public float FillAmount;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin;
    public bool FillClockwise;
}

/// <summary>An ordered list of 2D commands for one layer of the frame.</summary>
public sealed class DrawList2D
{
    private readonly List<DrawCommand> commands = new();

    public IReadOnlyList<DrawCommand> Commands => commands;
    public int Count => commands.Count;

    public void Clear() => commands.Clear();
    public void Add(in DrawCommand c) => commands.Add(c);

    public void Rect(RectF r, Color c) => commands.Add(new DrawCommand { Kind = DrawKind.Rect, Rect = r, Color = c });

    public void Outline(RectF r, Color c, float thickness = 1f)
        => commands.Add(new DrawCommand { Kind = DrawKind.RectOutline, Rect = r, Color = c, Thickness = thickness });

    public void Sprite(RectF r, Sprite? sprite, Color tint)
        => commands.Add(new DrawCommand { Kind = DrawKind.Sprite, Rect = r, Sprite = sprite, Color = tint });

    public void Text(RectF r, string text, float fontSize, Color c, TextAnchor align = TextAnchor.UpperLeft, bool bold = false, bool italic = false)
        => commands.Add(new DrawCommand { Kind = DrawKind.Text, Rect = r, Text = text, FontSize = fontSize, Color = c, Align = align, Bold = bold, Italic = italic });

    /// <summary>Multiplies the opacity of the commands from <paramref name="from"/> on (a subtree fading as one).</summary>
    public void ScaleAlpha(int from, float factor)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(commands);
        for (int i = Math.Max(0, from); i < span.Length; i++) span[i].Color = span[i].Color.WithAlpha(span[i].Color.A * factor);
    }

    public void PushClip(RectF r) => commands.Add(new DrawCommand { Kind = DrawKind.PushClip, Rect = r });
    public void PopClip() => commands.Add(new DrawCommand { Kind = DrawKind.PopClip });
}
