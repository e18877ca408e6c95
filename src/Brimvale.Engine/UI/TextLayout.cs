namespace Brimvale.Engine.UI;

/// <summary>One run of text on a line, in one look; X from the line's left edge.</summary>
internal struct TextRun
{
    public string Text;
    public float X;
    public float Width;
    public TextStyle Style;
}

internal struct TextLine
{
    public float Y;        // from the top of the block
    public float Width;    // without trailing spaces
    public float Height;
    public int FirstRun;
    public int RunCount;
}

/// <summary>
/// Text broken into lines and runs: greedy word wrap at spaces (a word longer than the width
/// overflows on its own line), hard breaks at '\n', rich-text runs merged where the look is the
/// same. Built once per change of its inputs and reused every frame.
/// </summary>
internal sealed class TextLayout
{
    /// <summary>Line advance as a multiple of the largest font size on the line.</summary>
    public const float LineFactor = 1.2f;

    public readonly List<TextRun> Runs = new();
    public readonly List<TextLine> Lines = new();
    public float Width { get; private set; }
    public float Height { get; private set; }

    private string? keyText;
    private TextStyle keyStyle;
    private float keyWrap, keyTagScale, keySpacing;
    private bool keyRich, built;
    private ITextMeasurer? keyMeasurer;

    private readonly List<TextSpan> spans = new();
    private readonly List<Atom> atoms = new();

    private struct Atom
    {
        public string Text;
        public TextStyle Style;
        public byte Kind; // 0 word, 1 space, 2 newline
        public float Width;
        public float X;
        public int Line;
    }

    /// <summary>Lays the text out unless the same inputs were laid out last time. <paramref name="wrapWidth"/> ≤ 0: no wrapping.</summary>
    public void Ensure(ITextMeasurer m, string text, TextStyle style, float wrapWidth, bool rich, float tagScale, float lineSpacing)
    {
        if (built && ReferenceEquals(m, keyMeasurer) && string.Equals(text, keyText, StringComparison.Ordinal) && style == keyStyle
            && wrapWidth == keyWrap && rich == keyRich && tagScale == keyTagScale && lineSpacing == keySpacing) return;
        built = true;
        keyMeasurer = m; keyText = text; keyStyle = style; keyWrap = wrapWidth; keyRich = rich; keyTagScale = tagScale; keySpacing = lineSpacing;
        Build(m, text, style, wrapWidth, rich, tagScale, lineSpacing);
    }

    private void Build(ITextMeasurer m, string text, TextStyle style, float wrapWidth, bool rich, float tagScale, float lineSpacing)
    {
        Runs.Clear();
        Lines.Clear();
        atoms.Clear();
        Width = Height = 0;
        if (!(lineSpacing > 0) || !float.IsFinite(lineSpacing)) lineSpacing = 1f;
        RichText.Parse(text, style, rich, tagScale, spans);
        foreach (var span in spans) Split(m, span);

        // Place atoms on lines. Spaces before a wrapped word stay at the end of the previous line,
        // where they are dropped, so a wrapped line starts with its word.
        int line = 0;
        float x = 0;
        bool lineHasWord = false;
        for (int i = 0; i < atoms.Count;)
        {
            var a = atoms[i];
            if (a.Kind != 0)
            {
                a.X = x; a.Line = line; atoms[i] = a;
                if (a.Kind == 2) { line++; x = 0; lineHasWord = false; }
                else x += a.Width;
                i++;
                continue;
            }
            int j = i;
            float groupWidth = 0;
            while (j < atoms.Count && atoms[j].Kind == 0) { groupWidth += atoms[j].Width; j++; } // a word may span looks
            if (wrapWidth > 0 && lineHasWord && x + groupWidth > wrapWidth + 0.01f) { line++; x = 0; }
            for (int k = i; k < j; k++)
            {
                var w = atoms[k];
                w.X = x; w.Line = line; atoms[k] = w; x += w.Width;
            }
            lineHasWord = true;
            i = j;
        }

        // Lines and runs; atoms of one line are contiguous.
        int lineCount = atoms.Count == 0 ? 0 : line + 1;
        float y = 0;
        int cursor = 0;
        for (int l = 0; l < lineCount; l++)
        {
            int start = cursor;
            while (cursor < atoms.Count && atoms[cursor].Line == l) cursor++;
            var tl = new TextLine { Y = y, FirstRun = Runs.Count };
            float maxSize = 0;
            int lastWord = -1;
            for (int k = start; k < cursor; k++)
            {
                if (atoms[k].Kind == 2) continue;
                maxSize = MathF.Max(maxSize, atoms[k].Style.SizePx);
                if (atoms[k].Kind == 0) lastWord = k;
            }
            for (int k = start; k <= lastWord; k++)
            {
                var a = atoms[k];
                if (Runs.Count > tl.FirstRun && Runs[^1].Style == a.Style)
                {
                    var r = Runs[^1];
                    r.Text += a.Text;
                    r.Width = a.X + a.Width - r.X;
                    Runs[^1] = r;
                }
                else Runs.Add(new TextRun { Text = a.Text, X = a.X, Width = a.Width, Style = a.Style });
            }
            if (maxSize == 0) maxSize = style.SizePx; // an empty line keeps the base height
            tl.RunCount = Runs.Count - tl.FirstRun;
            tl.Width = lastWord >= 0 ? atoms[lastWord].X + atoms[lastWord].Width : 0;
            tl.Height = maxSize * LineFactor * lineSpacing;
            Lines.Add(tl);
            y += tl.Height;
            Width = MathF.Max(Width, tl.Width);
        }
        Height = y;
    }

    private void Split(ITextMeasurer m, TextSpan span)
    {
        var s = span.Text;
        int i = 0;
        while (i < s.Length)
        {
            char c = s[i];
            if (c == '\n')
            {
                atoms.Add(new Atom { Text = "", Style = span.Style, Kind = 2 });
                i++;
                continue;
            }
            if (c == '\r') { i++; continue; }
            bool space = c == ' ' || c == '\t';
            int j = i + 1;
            while (j < s.Length && s[j] != '\n' && s[j] != '\r' && (s[j] == ' ' || s[j] == '\t') == space) j++;
            string piece = s.Substring(i, j - i);
            if (space) piece = piece.Replace('\t', ' ');
            float w = m.Measure(piece, span.Style.SizePx, span.Style.Bold).X;
            atoms.Add(new Atom { Text = piece, Style = span.Style, Kind = (byte)(space ? 1 : 0), Width = w });
            i = j;
        }
    }

    /// <summary>
    /// Adds the text to a draw list inside <paramref name="dest"/> (top-left pixels). A single run
    /// goes out as one command over the whole rectangle so the renderer aligns it with its own font.
    /// </summary>
    public void Emit(DrawList2D list, RectF dest, TextAnchor align, Color color)
    {
        if (Runs.Count == 0) return;
        if (Runs.Count == 1 && Lines.Count == 1)
        {
            var only = Runs[0];
            list.Text(dest, only.Text, only.Style.SizePx, RunColor(only, color), align, only.Style.Bold, only.Style.Italic);
            return;
        }
        int row = (int)align / 3, col = (int)align % 3;
        float top = row switch
        {
            0 => dest.Y,
            1 => dest.Y + (dest.Height - Height) / 2f,
            _ => dest.Y + dest.Height - Height,
        };
        foreach (var line in Lines)
        {
            float left = col switch
            {
                0 => dest.X,
                1 => dest.X + (dest.Width - line.Width) / 2f,
                _ => dest.X + dest.Width - line.Width,
            };
            for (int r = line.FirstRun; r < line.FirstRun + line.RunCount; r++)
            {
                var run = Runs[r];
                float h = run.Style.SizePx * LineFactor;
                // Whole-pixel origins keep glyphs crisp.
                var rect = new RectF(MathF.Round(left + run.X), MathF.Round(top + line.Y + line.Height - h), run.Width, h);
                list.Text(rect, run.Text, run.Style.SizePx, RunColor(run, color), TextAnchor.MiddleLeft, run.Style.Bold, run.Style.Italic);
            }
        }
    }

    private static Color RunColor(in TextRun run, Color color)
        => run.Style.Color is { } c ? c with { A = c.A * color.A } : color;
}
