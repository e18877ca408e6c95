using System.Globalization;

namespace Brimvale.Engine.UI;

/// <summary>The look of one stretch of text.</summary>
internal readonly record struct TextStyle(float SizePx, bool Bold, bool Italic, Color? Color);

/// <summary>A stretch of the source text with one look.</summary>
internal readonly record struct TextSpan(string Text, TextStyle Style);

/// <summary>
/// Rich-text tags: &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB[AA]&gt; or a colour name, &lt;size=N&gt;,
/// each closed by its end tag. Tags nest; an end tag closes the latest open tag of its kind; a tag
/// left open runs to the end. Anything else in angle brackets is shown as written.
/// </summary>
internal static class RichText
{
    private enum Kind { Bold, Italic, Color, Size }

    private static readonly Dictionary<string, Color> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = new(0, 0, 0), ["white"] = new(1, 1, 1), ["red"] = new(1, 0, 0), ["green"] = new(0, 0.5f, 0),
        ["lime"] = new(0, 1, 0), ["blue"] = new(0, 0, 1), ["yellow"] = new(1, 1, 0), ["cyan"] = new(0, 1, 1),
        ["aqua"] = new(0, 1, 1), ["magenta"] = new(1, 0, 1), ["fuchsia"] = new(1, 0, 1), ["grey"] = new(0.5f, 0.5f, 0.5f),
        ["gray"] = new(0.5f, 0.5f, 0.5f), ["orange"] = new(1, 0.65f, 0), ["purple"] = new(0.5f, 0, 0.5f),
        ["brown"] = new(0.65f, 0.16f, 0.16f), ["navy"] = new(0, 0, 0.5f), ["silver"] = new(0.75f, 0.75f, 0.75f),
        ["maroon"] = new(0.5f, 0, 0), ["olive"] = new(0.5f, 0.5f, 0), ["teal"] = new(0, 0.5f, 0.5f),
        ["darkblue"] = new(0, 0, 0.63f), ["lightblue"] = new(0.68f, 0.85f, 0.9f),
    };

    /// <summary>Splits <paramref name="text"/> into styled spans; <paramref name="tagScale"/> turns &lt;size&gt; units into pixels.</summary>
    public static void Parse(string text, TextStyle baseStyle, bool rich, float tagScale, List<TextSpan> into)
    {
        into.Clear();
        if (!rich || text.IndexOf('<') < 0)
        {
            if (text.Length > 0) into.Add(new TextSpan(text, baseStyle));
            return;
        }
        var stack = new List<(Kind Kind, TextStyle Before)>();
        var style = baseStyle;
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), ref style, stack, tagScale))
                {
                    i = close + 1;
                    continue;
                }
            }
            // Text under the current style: collect until the next '<'.
            int next = text.IndexOf('<', i + 1);
            if (next < 0) next = text.Length;
            Append(into, text.Substring(i, next - i), style);
            i = next;
        }
    }

    private static void Append(List<TextSpan> into, string piece, TextStyle style)
    {
        if (piece.Length == 0) return;
        if (into.Count > 0 && into[^1].Style == style) into[^1] = new TextSpan(into[^1].Text + piece, style);
        else into.Add(new TextSpan(piece, style));
    }

    private static bool TryTag(ReadOnlySpan<char> tag, ref TextStyle style, List<(Kind, TextStyle)> stack, float tagScale)
    {
        if (tag.Length == 0) return false;
        if (tag[0] == '/')
        {
            Kind? kind = tag[1..] switch
            {
                "b" => Kind.Bold,
                "i" => Kind.Italic,
                "color" => Kind.Color,
                "size" => Kind.Size,
                _ => null,
            };
            if (kind is null) return false;
            for (int k = stack.Count - 1; k >= 0; k--)
            {
                if (stack[k].Item1 != kind) continue;
                style = stack[k].Item2;
                stack.RemoveRange(k, stack.Count - k);
                return true;
            }
            return false; // an end tag with nothing open is shown as written
        }
        if (tag.SequenceEqual("b")) { stack.Add((Kind.Bold, style)); style = style with { Bold = true }; return true; }
        if (tag.SequenceEqual("i")) { stack.Add((Kind.Italic, style)); style = style with { Italic = true }; return true; }
        if (tag.StartsWith("color="))
        {
            var value = Unquote(tag[6..]).ToString();
            if (!TryColor(value, out var c)) return false;
            stack.Add((Kind.Color, style));
            style = style with { Color = c };
            return true;
        }
        if (tag.StartsWith("size="))
        {
            var value = Unquote(tag[5..]);
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float size) || !(size > 0) || size > 1000) return false;
            stack.Add((Kind.Size, style));
            style = style with { SizePx = MathF.Max(1f, MathF.Round(size * tagScale)) };
            return true;
        }
        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
        => v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    public static bool TryColor(string value, out Color color)
    {
        if (value.StartsWith('#'))
        {
            if (value.Length is 4 or 5)
            {
                // #RGB and #RGBA: each digit doubled.
                var sb = new System.Text.StringBuilder("#");
                for (int k = 1; k < value.Length; k++) sb.Append(value[k]).Append(value[k]);
                value = sb.ToString();
            }
            return Color.TryParse(value, out color);
        }
        return Names.TryGetValue(value, out color);
    }

    /// <summary>The text without any recognised tag (what a plain label would show).</summary>
    public static string Strip(string text)
    {
        var spans = new List<TextSpan>();
        Parse(text, new TextStyle(1, false, false, null), true, 1f, spans);
        return string.Concat(spans.Select(s => s.Text));
    }
}
