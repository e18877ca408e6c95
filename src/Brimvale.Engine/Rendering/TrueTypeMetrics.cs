/*
 * Turns the bytes of a font into two lookups, character to glyph and glyph to advance width, and
 * measures text with them. Parse finds the tables it needs, builds the advance array, and has
 * ReadCmap fill the character maps through the two format readers. After that the maps are only
 * read: Measure splits text into code points and lines, Advance scales one character's width, and
 * GlyphOf picks the array or the dictionary. Bad data yields null and an error text.
 */
using System.Buffers.Binary;
using System.Text;

namespace Brimvale.Engine.Rendering;

/// <summary>
/// Horizontal metrics of a TrueType font, read straight from the file: which characters it has
/// and how far each advances. Headless runs and the window both lay text out with these numbers,
/// so a UI measures the same with and without a window. Sizes are pixel heights of the full
/// ascender-to-descender line, the way the window's rasteriser scales glyphs.
/// </summary>
public sealed class TrueTypeMetrics
{
    /// <summary>
    /// Indexed by code point; 0 means the font has no glyph for it, so unmapped entries need no
    /// other marker.
    /// </summary>
    private readonly ushort[] bmpGlyph = new ushort[65536];
    private readonly Dictionary<int, ushort> astralGlyph = new();
    private readonly ushort[] advance;      // per glyph, font units
    private readonly int lineUnits;         // ascender − descender

    private TrueTypeMetrics(ushort[] advance, int lineUnits, int ascender)
    {
        this.advance = advance;
        // At least 1, because Ascent and Advance divide by it.
        this.lineUnits = Math.Max(1, lineUnits);
        Ascent = ascender / (float)this.lineUnits;
    }

    /// <summary>
    /// Stays empty for a font parsed from bytes; only TryLoad sets it.
    /// </summary>
    public string Path { get; private set; } = "";

    /// <summary>Share of the line height above the baseline.</summary>
    public float Ascent { get; }

    /// <summary>Distance between the tops of two lines, in pixels, at a font size.</summary>
    public static float LineAdvance(float fontSize) => fontSize * 1.15f;

    public bool HasGlyph(int codepoint) => GlyphOf(codepoint) != 0;

    /// <summary>Horizontal advance of one character in pixels at a font size.</summary>
    public float Advance(int codepoint, float fontSize)
    {
        // Must come before the control character test, which would give a tab (9) no width.
        if (codepoint == '\t') return 4f * Advance(' ', fontSize);
        if (codepoint < 32) return 0f;
        int g = GlyphOf(codepoint);
        // A character the font lacks takes the advance of glyph 0. The fallback to the last entry
        // is never out of range, since Parse rejects a font with no metrics.
        int units = g < advance.Length ? advance[g] : advance[^1];
        // With 2048 line units, an advance of 1024 at size 20 gives 10 pixels.
        return units * fontSize / lineUnits;
    }

    /// <summary>Width of the widest line and height of all lines ('\n' breaks lines).</summary>
    public System.Numerics.Vector2 Measure(ReadOnlySpan<char> text, float fontSize)
    {
        float width = 0f, line = 0f;
        int lines = 1;
        int i = 0;
        while (i < text.Length)
        {
            // An unpaired surrogate is measured as '?' and consumes one char, so the loop still
            // moves on.
            if (Rune.DecodeFromUtf16(text[i..], out var rune, out int used) != System.Buffers.OperationStatus.Done) { rune = new Rune('?'); used = 1; }
            i += used;
            if (rune.Value == '\n') { width = Math.Max(width, line); line = 0f; lines++; continue; }
            line += Advance(rune.Value, fontSize);
        }
        width = Math.Max(width, line);
        // The first line counts its full size and each further one a line advance: three lines at
        // size 20 give 20 + 2 × 23 = 66. Empty text still has the height of one line.
        return new(width, fontSize + (lines - 1) * LineAdvance(fontSize));
    }

    private int GlyphOf(int cp)
    {
        // The unsigned cast turns a negative code point into a huge number, so it misses the array
        // and ends as 0 in the dictionary lookup.
        if ((uint)cp < 65536u) return bmpGlyph[cp];
        return astralGlyph.TryGetValue(cp, out var g) ? g : 0;
    }

    // ---- loading --------------------------------------------------------------------------------

    /// <summary>Reads a .ttf file; null, with the reason, when it is missing or not a font we can read.</summary>
    public static TrueTypeMetrics? TryLoad(string path, out string? error)
    {
        try
        {
            var m = Parse(File.ReadAllBytes(path), out error);
            if (m is not null) m.Path = path;
            return m;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    public static TrueTypeMetrics? TryParse(byte[] data, out string? error) => Parse(data, out error);

    private static TrueTypeMetrics? Parse(byte[] data, out string? error)
    {
        error = null;
        try
        {
            var f = new Reader(data);
            int numTables = f.U16(4);
            // -1 marks a table not found yet.
            int head = -1, hhea = -1, hmtx = -1, cmap = -1, maxp = -1;
            for (int t = 0; t < numTables; t++)
            {
                int rec = 12 + 16 * t;
                string tag = Encoding.ASCII.GetString(data, rec, 4);
                int off = (int)f.U32(rec + 8);
                switch (tag)
                {
                    case "head": head = off; break;
                    case "hhea": hhea = off; break;
                    case "hmtx": hmtx = off; break;
                    case "cmap": cmap = off; break;
                    case "maxp": maxp = off; break;
                }
            }
            if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0 || maxp < 0) { error = "not a TrueType font (a table is missing)"; return null; }

            int ascender = f.S16(hhea + 4), descender = f.S16(hhea + 6);
            int numHMetrics = f.U16(hhea + 34);
            int numGlyphs = f.U16(maxp + 4);
            if (numHMetrics == 0 || numGlyphs == 0) { error = "the font has no glyph metrics"; return null; }
            var adv = new ushort[Math.Max(numGlyphs, numHMetrics)];
            // Entries are 4 bytes with the advance first. Glyphs past the last entry share its
            // advance: with 3 entries, glyph 5 reads entry 2.
            for (int g = 0; g < adv.Length; g++)
                adv[g] = f.U16(hmtx + 4 * Math.Min(g, numHMetrics - 1));

            // The descender is signed and normally negative, so 1900 and -500 make a line of 2400
            // units.
            var m = new TrueTypeMetrics(adv, ascender - descender, ascender);
            if (!ReadCmap(f, cmap, m)) { error = "the font has no Unicode character map"; return null; }
            return m;
        }
        catch (IndexOutOfRangeException) { error = "the font file is truncated"; return null; }
        catch (ArgumentOutOfRangeException) { error = "the font file is truncated"; return null; }
    }

    private static bool ReadCmap(Reader f, int cmap, TrueTypeMetrics m)
    {
        int n = f.U16(cmap + 2);
        int best4 = -1, best12 = -1;
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = f.U16(rec), encoding = f.U16(rec + 2);
            int sub = cmap + (int)f.U32(rec + 4);
            int format = f.U16(sub);
            // Accepts the Unicode platform (0) and Windows (3) with its Unicode encodings; the
            // first subtable of each format wins.
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode) continue;
            if (format == 4 && best4 < 0) best4 = sub;
            if (format == 12 && best12 < 0) best12 = sub;
        }
        if (best4 < 0 && best12 < 0) return false;
        // Format 12 runs second, so its glyph replaces format 4's wherever both map a character.
        if (best4 >= 0) ReadFormat4(f, best4, m);
        if (best12 >= 0) ReadFormat12(f, best12, m);
        return true;
    }

    private static void ReadFormat4(Reader f, int sub, TrueTypeMetrics m)
    {
        int segX2 = f.U16(sub + 6);
        // Four parallel arrays of segX2 bytes; the extra 2 skips a padding word after the end
        // codes. With segX2 = 8 they start at 14, 24, 32 and 40.
        int ends = sub + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = f.U16(ends + 2 * s), start = f.U16(starts + 2 * s);
            int delta = f.S16(deltas + 2 * s);
            int rangeAt = ranges + 2 * s, range = f.U16(rangeAt);
            // 0xFFFF only closes the segment list, so it is left unmapped.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int g;
                // The sum wraps at 16 bits: character 65 with delta -29 gives glyph 36.
                if (range == 0) g = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts bytes from its own position in the file. A 0 read
                    // here means no glyph and must stay 0, so the delta is skipped.
                    g = f.U16(rangeAt + range + 2 * (c - start));
                    if (g != 0) g = (g + delta) & 0xFFFF;
                }
                m.bmpGlyph[c] = (ushort)g;
            }
        }
    }

    private static void ReadFormat12(Reader f, int sub, TrueTypeMetrics m)
    {
        long groups = f.U32(sub + 12);
        for (long i = 0; i < groups; i++)
        {
            int at = sub + 16 + (int)(12 * i);
            long start = f.U32(at), end = f.U32(at + 4), glyph = f.U32(at + 8);
            // The long counter cannot wrap when a group ends near the uint limit, and the cap
            // stops at the last Unicode code point.
            for (long c = start; c <= end && c <= 0x10FFFF; c++)
            {
                // Glyphs run in step with characters: a group starting at glyph 500 gives its
                // third character 502.
                var g = (ushort)Math.Min(glyph + (c - start), ushort.MaxValue);
                if (c < 65536) m.bmpGlyph[c] = g;
                else m.astralGlyph[(int)c] = g;
            }
        }
    }

    private readonly struct Reader(byte[] data)
    {
        /// <summary>
        /// Reading past the end makes AsSpan throw, which Parse catches and reports as a truncated
        /// file.
        /// </summary>
        public ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at, 2));
        public short S16(int at) => BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(at, 2));
        public uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at, 4));
    }
}
