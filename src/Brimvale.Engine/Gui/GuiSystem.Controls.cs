/*
 * Draws the basic elements and measures text for them. An interactive element calls Enter, moves
 * its rectangle to screen pixels with Place, takes an id from NewControl, tests IsHot against the
 * control found under the pointer among last pass's controls, then records its picture. Commands
 * are only queued through Add; EndPass sorts them into the draw list. activeId and keyboardId
 * carry a press and the keyboard from frame to frame by that id. Text layouts are cached across
 * frames and swept at the end of a pass.
 */
using System.Numerics;
using Brimvale.Engine.UI;

namespace Brimvale.Engine.Gui;

public sealed partial class GuiSystem
{
    private sealed class CachedLayout
    {
        public readonly TextLayout Layout = new();
        /// <summary>
        /// The passFrame of the latest use, stamped by Layout and read by SweepLayouts to judge
        /// age.
        /// </summary>
        public int LastFrame;
    }

    /// <summary>
    /// Holds what shapes the text. Colour and alignment are left out because they are applied when
    /// the layout is emitted, so hover and normal states share one entry.
    /// </summary>
    private readonly record struct LayoutKey(string Text, float Px, float Wrap, bool Bold, bool Italic, bool Rich);

    private readonly Dictionary<LayoutKey, CachedLayout> layouts = new();
    private readonly List<LayoutKey> staleLayouts = new();
    private const int LayoutKeepFrames = 120;

    // ---- elements -------------------------------------------------------------------------------

    public void Label(RectF rect, string text, GuiStyle? style = null) => Label(rect, new GuiContent(text ?? ""), style);

    /// <summary>
    /// Registers no control, so a label never takes the pointer from what lies under it. Its
    /// tooltip therefore tests PointerIn alone instead of IsHot.
    /// </summary>
    public void Label(RectF rect, GuiContent content, GuiStyle? style = null)
    {
        Enter();
        var r = Place(rect);
        Draw(r, content, style ?? Skin.label, GuiState.Normal);
        NoteTooltip(content, hot: PointerIn(r));
    }

    public void Label(RectF rect, Sprite image, GuiStyle? style = null) => Label(rect, GuiContent.Of(image), style);

    /// <summary>A framed panel with its title at the top.</summary>
    public void Box(RectF rect, string text, GuiStyle? style = null) => Box(rect, new GuiContent(text ?? ""), style);

    public void Box(RectF rect, GuiContent content, GuiStyle? style = null)
    {
        Enter();
        var r = Place(rect);
        Draw(r, content, style ?? Skin.box, GuiState.Normal);
        NoteTooltip(content, hot: PointerIn(r));
    }

    /// <summary>True in the pass in which the button is clicked (released over it after being pressed on it).</summary>
    public bool Button(RectF rect, string text, GuiStyle? style = null) => Button(rect, new GuiContent(text ?? ""), style);

    public bool Button(RectF rect, Sprite image, GuiStyle? style = null) => Button(rect, GuiContent.Of(image), style);

    public bool Button(RectF rect, GuiContent content, GuiStyle? style = null) => ButtonCore(rect, content, style, repeat: false);

    /// <summary>True in every pass while the button is held down with the pointer over it.</summary>
    public bool RepeatButton(RectF rect, string text, GuiStyle? style = null) => ButtonCore(rect, new GuiContent(text ?? ""), style, repeat: true);

    private bool ButtonCore(RectF rect, GuiContent content, GuiStyle? style, bool repeat)
    {
        Enter();
        var st = style ?? Skin.button;
        var r = Place(rect);
        // Taken even when disabled: later controls keep their ids, and a disabled button still
        // covers what is behind it.
        int id = NewControl(r);
        bool hot = IsHot(id, r);
        bool result = false;
        if (enabled)
        {
            // activeId outlives this pass; EndPass clears it once the button is up, after every
            // control has had the chance to see the release.
            if (down && hot) activeId = id;
            if (activeId == id)
            {
                // The second half counts a press that was already released within the same frame,
                // when held may be false.
                if (repeat) result = held && PointerIn(r) || down && hot;
                else result = up && PointerIn(r);
            }
        }
        // Hover requires that nothing is active, so other buttons don't light up while one is held
        // and the pointer is dragged across them.
        var state = !enabled ? GuiState.Normal
            : activeId == id && PointerIn(r) ? GuiState.Active
            : hot && activeId == 0 ? GuiState.Hover
            : GuiState.Normal;
        Draw(r, content, st, state);
        NoteTooltip(content, hot);
        return result;
    }

    /// <summary>A check box with a label; returns the new state.</summary>
    public bool Toggle(RectF rect, bool value, string text, GuiStyle? style = null)
    {
        Enter();
        var st = style ?? Skin.toggle;
        var r = Place(rect);
        int id = NewControl(r);
        bool hot = IsHot(id, r);
        if (enabled)
        {
            if (down && hot) activeId = id;
            if (activeId == id && up && PointerIn(r)) { value = !value; changed = true; }
        }
        // The box is limited by both row and font: 16 px text in a row 30 high gives min(30,
        // 20.8), rounded to 21.
        float side = MathF.Round(MathF.Min(r.Height, st.FontPx * 1.3f));
        var box = new RectF(r.X + st.padding, MathF.Round(r.Y + (r.Height - side) / 2f), side, side);
        var state = hot && enabled ? GuiState.Hover : GuiState.Normal;
        // The box takes its look from the skin's text field even when a style is passed; that
        // style governs the label, the padding and the box size.
        var boxStyle = Skin.textField;
        AddSprite(box, boxStyle.background, Faded(boxStyle.BackgroundFor(state) * backgroundColor * color));
        if (value)
        {
            // For a 21 px box the inset is 4.62, rounded to 5, leaving an 11 px check mark.
            float inset = MathF.Round(side * 0.22f);
            AddSprite(new RectF(box.X + inset, box.Y + inset, side - 2 * inset, side - 2 * inset), GuiSprites.Check, Faded(color));
        }
        var textRect = new RectF(box.XMax, r.Y, Math.Max(0, r.XMax - box.XMax), r.Height);
        Draw(textRect, new GuiContent(text ?? ""), st, state);
        return value;
    }

    /// <summary>A one-line text entry: a press on it gives it the keyboard, Return or a press elsewhere takes it away. Returns the text.</summary>
    public string TextField(RectF rect, string text, int maxLength = -1, GuiStyle? style = null)
    {
        Enter();
        text ??= "";
        var st = style ?? Skin.textField;
        var r = Place(rect);
        int id = NewControl(r);
        bool hot = IsHot(id, r);
        if (enabled && down)
        {
            // Restarting the blink clock only on a change of focus makes the caret show at once,
            // without resetting it on repeated presses in the same field.
            if (hot) { if (keyboardId != id) keyboardSince = World.Time.UnscaledTime; keyboardId = id; }
            else if (keyboardId == id) keyboardId = 0;
        }
        bool focused = keyboardId == id && enabled;
        // Tells EndPass that the field still exists; a pass in which it isn't drawn drops the
        // keyboard. Set for a disabled field too, so disabling it for a while keeps its focus.
        if (keyboardId == id) keyboardSeen = true;
        if (focused)
        {
            var input = World.Input;
            string before = text;
            foreach (char ch in input.TypedText)
            {
                if (char.IsControl(ch)) continue;
                // A negative maxLength means no limit. The limit stops typing only: text passed in
                // longer than it is not cut.
                if (maxLength >= 0 && text.Length >= maxLength) break;
                text += ch;
            }
            // Runs after typing, so a character typed in the same frame is the one removed: "ab"
            // plus "c" and Backspace gives "ab", and changed stays unset.
            if (input.GetKeyDown("Backspace") && text.Length > 0) text = text[..^1];
            if (!ReferenceEquals(before, text) && before != text) { changed = true; keyboardSince = World.Time.UnscaledTime; }
            // focused was read earlier, so the field is still drawn as focused in this pass and
            // loses the look in the next.
            if (input.GetKeyDown("Return") || input.GetKeyDown("Escape")) keyboardId = 0;
        }
        var state = focused ? GuiState.Focused : hot ? GuiState.Hover : GuiState.Normal;
        Draw(r, new GuiContent(text), st, state);
        // The caret shows for the first 0.55 s of every 1.1 s, counted from the last edit or
        // focus, so it stays visible while typing.
        if (focused && ((World.Time.UnscaledTime - keyboardSince) % 1.1f) < 0.55f)
        {
            float px = st.FontPx;
            var inner = Inset(r, st.padding);
            float w = text.Length == 0 ? 0f : World.TextMeasurer.Measure(text, px, st.bold).X;
            // Follows the end of the text but stops 1 px inside the padding when the text is wider
            // than the field.
            float x = MathF.Round(MathF.Min(inner.X + w + 1, inner.XMax - 1));
            float h = MathF.Round(px * 1.15f);
            Add(new DrawCommand { Kind = DrawKind.Rect, Rect = new RectF(x, MathF.Round(r.Y + (r.Height - h) / 2f), MathF.Max(1, MathF.Round(px / 12f)), h), Color = Faded(st.textColor * contentColor * color) });
        }
        return text;
    }

    /// <summary>A picture in a rectangle, tinted by <see cref="Color"/>. Sprites have no size of their own, so fitting treats them as <paramref name="imageAspect"/> (width / height).</summary>
    public void DrawTexture(RectF rect, Sprite? sprite, ScaleMode scaleMode = ScaleMode.StretchToFill, float imageAspect = 1f)
    {
        Enter();
        if (sprite is null) return;
        var r = Place(rect);
        if (r.Width <= 0 || r.Height <= 0) return;
        // Written as a negated test so that NaN, which fails every comparison, also falls back to
        // 1.
        if (!(imageAspect > 0) || !float.IsFinite(imageAspect)) imageAspect = 1f;
        float rectAspect = r.Width / r.Height;
        // Not passed through Faded, so Enabled has no effect on the picture's opacity.
        var tint = color;
        switch (scaleMode)
        {
            case ScaleMode.ScaleToFit:
                AddSprite(Fit(r, imageAspect, rectAspect, cover: false), sprite, tint);
                break;
            case ScaleMode.ScaleAndCrop:
                // Push, sprite and pop get consecutive Seq values in one layer, so the sort in
                // EndPass keeps the clip around this sprite only.
                Add(new DrawCommand { Kind = DrawKind.PushClip, Rect = Intersect(r, clip) });
                AddSprite(Fit(r, imageAspect, rectAspect, cover: true), sprite, tint);
                Add(new DrawCommand { Kind = DrawKind.PopClip });
                break;
            default:
                AddSprite(r, sprite, tint);
                break;
        }
    }

    /// <summary>
    /// Centres the image at its own aspect. A square image in 200 x 100 becomes 100 x 100, shifted
    /// 50 right, when fitting; with cover it becomes 200 x 200, starting 50 above the rectangle,
    /// and the caller clips the excess.
    /// </summary>
    private static RectF Fit(RectF r, float imageAspect, float rectAspect, bool cover)
    {
        bool widthLimited = imageAspect > rectAspect;
        if (cover) widthLimited = !widthLimited;
        float w = widthLimited ? r.Width : r.Height * imageAspect;
        float h = widthLimited ? r.Width / imageAspect : r.Height;
        return new RectF(r.X + (r.Width - w) / 2f, r.Y + (r.Height - h) / 2f, w, h);
    }

    // ---- drawing helpers ------------------------------------------------------------------------

    private void NoteTooltip(in GuiContent content, bool hot)
    {
        // A later element under the pointer replaces the tooltip of an earlier one; an element
        // without a tooltip leaves it standing.
        if (hot && !string.IsNullOrEmpty(content.Tooltip)) tooltip = content.Tooltip;
    }

    private void AddSprite(RectF r, Sprite? sprite, Color c)
    {
        // Empty or fully transparent pictures are dropped here, so callers need not check their
        // computed sizes.
        if (r.Width <= 0 || r.Height <= 0 || c.A <= 0) return;
        if (sprite is null) Add(new DrawCommand { Kind = DrawKind.Rect, Rect = r, Color = c });
        else Add(new DrawCommand { Kind = DrawKind.Sprite, Rect = r, Sprite = sprite, Color = c });
    }

    /// <summary>
    /// Sizes stop at zero: a 6 px wide element with padding 4 gets a content width of 0, not -2.
    /// </summary>
    private static RectF Inset(RectF r, float pad)
        => new(r.X + pad, r.Y + pad, MathF.Max(0, r.Width - 2 * pad), MathF.Max(0, r.Height - 2 * pad));

    /// <summary>Background, picture and text of one element in a style and state.</summary>
    private void Draw(RectF r, in GuiContent content, GuiStyle st, GuiState state)
    {
        var bg = st.BackgroundFor(state);
        if (bg.A > 0) AddSprite(r, st.background, Faded(bg * backgroundColor * color));

        var inner = Inset(r, st.padding);
        if (st.clipping) Add(new DrawCommand { Kind = DrawKind.PushClip, Rect = Intersect(r, clip) });
        string text = content.Text ?? "";
        if (content.Image is { } image)
        {
            if (text.Length == 0)
            {
                float side = MathF.Min(inner.Width, inner.Height);
                AddSprite(new RectF(inner.X + (inner.Width - side) / 2f, inner.Y + (inner.Height - side) / 2f, side, side), image, Faded(color));
            }
            else
            {
                // The picture is a square at the left and the text gets the rest: with a 100 x 20
                // content area and padding 4, the text starts 24 px in and is 76 wide.
                float side = MathF.Min(inner.Height, inner.Width);
                AddSprite(new RectF(inner.X, inner.Y + (inner.Height - side) / 2f, side, side), image, Faded(color));
                inner = new RectF(inner.X + side + st.padding, inner.Y, MathF.Max(0, inner.Width - side - st.padding), inner.Height);
            }
        }
        if (text.Length > 0)
        {
            // A wrap width of 0 stands for no wrapping, as in CalcSize, so both share the cached
            // layout.
            var layout = Layout(text, st, st.wordWrap ? inner.Width : 0f);
            var c = Faded(st.TextColorFor(state) * contentColor * color);
            layout.Emit(scratch, inner, st.alignment, c);
            // Copied one by one because Add stamps each command with the slot, layer and Seq that
            // the final sort needs.
            for (int i = 0; i < scratch.Count; i++) Add(scratch.Commands[i]);
            scratch.Clear();
        }
        if (st.clipping) Add(new DrawCommand { Kind = DrawKind.PopClip });
    }

    /// <summary>
    /// Shared with window titles. Every user must clear it after copying, or its commands would be
    /// drawn again with the next text.
    /// </summary>
    private readonly DrawList2D scratch = new();

    /// <summary>
    /// Finds or creates the cached layout and marks it as used. The wrap width is part of the key,
    /// so a wrapped text whose element is resized gets a new entry per width; the old ones age out.
    /// </summary>
    private TextLayout Layout(string text, GuiStyle st, float wrap)
    {
        var key = new LayoutKey(text, st.FontPx, wrap, st.bold, st.italic, st.richText);
        if (!layouts.TryGetValue(key, out var cached)) layouts[key] = cached = new CachedLayout();
        cached.LastFrame = passFrame;
        cached.Layout.Ensure(World.TextMeasurer, text, new TextStyle(st.FontPx, st.bold, st.italic, null), wrap, st.richText, 1f, 1f);
        return cached.Layout;
    }

    private void SweepLayouts()
    {
        // Sweeps only on multiples of 120 frames. An entry last used at frame 130 is 110 old at
        // frame 240 and stays, then goes at 360, when it is 230 old.
        if (passFrame % LayoutKeepFrames != 0 || layouts.Count == 0) return;
        staleLayouts.Clear();
        foreach (var (key, value) in layouts)
            if (passFrame - value.LastFrame > LayoutKeepFrames) staleLayouts.Add(key);
        // Removal waits until the enumeration is over, so the dictionary isn't changed while it is
        // being walked.
        foreach (var key in staleLayouts) layouts.Remove(key);
    }

    /// <summary>Size a text would take in a style (no wrapping).</summary>
    public Vector2 CalcSize(string text, GuiStyle? style = null)
    {
        var st = style ?? Skin.label;
        var layout = Layout(text ?? "", st, 0f);
        // Padding counts on both sides, and the height is at least one line, so an empty text
        // still gets room for a row.
        return new Vector2(layout.Width + 2 * st.padding, MathF.Max(layout.Height, st.FontPx * TextLayout.LineFactor) + 2 * st.padding);
    }
}
