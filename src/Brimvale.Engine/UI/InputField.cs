/*
 * Edits one line of text inside a canvas control and draws its caret. Focus arrives through a
 * press, a selection or a direct call, all of which end in ActivateInputField, which registers the
 * field with the event system; from then on ProcessKeys applies each frame's keys. Text and caret
 * are shared by the editing half and the painting half, which reads them again on each paint.
 * Painting has two passes: the first brings the text and placeholder up to date, the second draws
 * the caret over the children.
 */
using Brimvale.Engine.Input;

namespace Brimvale.Engine.UI;

/// <summary>
/// Checked one character at a time as it is typed, so unfinished input such as a lone "-" can reach
/// the bindings, and text assigned from code is not filtered at all.
/// </summary>
public enum InputContentType
{
    Standard,
    /// <summary>Digits, with a minus sign allowed in front.</summary>
    IntegerNumber,
    /// <summary>Digits, one decimal point, a minus sign in front.</summary>
    DecimalNumber,
    /// <summary>Letters and digits.</summary>
    Alphanumeric,
}

/// <summary>
/// A one-line text entry. Pressing on it focuses it (it becomes the selected element); while focused
/// it takes the typed text of the input service, Backspace and Delete, Left/Right/Home/End to move
/// the caret, and Return or Escape to finish. Finishing, or selecting something else, runs the
/// end-edit bindings. <see cref="characterLimit"/> (0 = none) and <see cref="contentType"/> filter
/// what is typed. It shows its text in <see cref="textComponent"/> (or draws it itself when there is
/// none) and hides <see cref="placeholder"/> while the text is not empty.
/// </summary>
public sealed class InputField : Selectable, ICanvasVisual
{
    /// <summary>
    /// Code may assign this directly, even to null, so the methods here coalesce it before use.
    /// Assigning it runs no value-changed bindings; only typing does.
    /// </summary>
    public string text = "";
    public int characterLimit;
    public InputContentType contentType;
    public Text? textComponent;
    public Graphic? placeholder;
    public Color caretColor = new(0.1f, 0.1f, 0.12f);
    /// <summary>Caret blinks per second (0: always shown).</summary>
    public float caretBlinkRate = 0.85f;
    public readonly UiEvent<string> onValueChanged = new();
    public readonly UiEvent<string> onEndEdit = new();
    public List<UiCall> onValueChangedCalls = new();
    public List<UiCall> onEndEditCalls = new();

    /// <summary>
    /// Can lie past the end after text is replaced from outside, so read it through CaretPosition:
    /// with caret 5 and text set to "ab", that gives 2.
    /// </summary>
    private int caret;
    /// <summary>
    /// Unscaled time of the last edit or caret placement; the blink is counted from here, so the
    /// caret is visible right after it.
    /// </summary>
    private float lastEdit;
    private TextLayout? ownLayout;
    /// <summary>
    /// These remember what caretOffset was measured for, so an idle caret is not measured again on
    /// each paint.
    /// </summary>
    private string? caretKeyText;
    private int caretKeyIndex = -1;
    private float caretKeyPx, caretOffset;

    public bool IsFocused { get; private set; }

    public int CaretPosition
    {
        get => Math.Clamp(caret, 0, (text ?? "").Length);
        set => caret = Math.Clamp(value, 0, (text ?? "").Length);
    }

    public void ActivateInputField()
    {
        // Returning when already focused keeps the caret where it is instead of sending it back to
        // the end.
        if (IsFocused || !IsInteractable()) return;
        text ??= "";
        IsFocused = true;
        caret = text.Length;
        lastEdit = Time.UnscaledTime;
        Events.BeginEditing(this);
    }

    /// <summary>Ends editing and runs the end-edit bindings with the text.</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        // Cleared before anything is called, so a nested call, for example through OnDeselect,
        // stops at the guard and the end-edit bindings run once.
        IsFocused = false;
        Events.EndEditing(this);
        var t = text ?? "";
        UiCalls.InvokeAll(World, onEndEditCalls, t);
        onEndEdit.Invoke(t, Log);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (e.button != PointerButton.Left || !IsInteractable()) return;
        // Activation puts the caret at the end, so the position under the pointer has to be set
        // after it.
        ActivateInputField();
        caret = CaretFromScreenX(e.position.X);
        lastEdit = Time.UnscaledTime;
    }

    public override void OnSelect()
    {
        base.OnSelect();
        ActivateInputField();
    }

    public override void OnDeselect()
    {
        base.OnDeselect();
        DeactivateInputField();
    }

    protected internal override void OnDisable()
    {
        // Disabling ends the editing without running the end-edit bindings.
        if (IsFocused)
        {
            IsFocused = false;
            World.FindSystem<UiEventSystem>()?.EndEditing(this);
        }
        base.OnDisable();
    }

    /// <summary>One frame of typing (called by the event system while focused).</summary>
    internal void ProcessKeys(InputService input)
    {
        text ??= "";
        var before = text;
        caret = CaretPosition;
        // Inserting one by one lets Accepts judge each character against the text so far: with a
        // limit of 3 and "ab" present, typing "cd" adds "c" and refuses "d".
        foreach (char ch in input.TypedText)
        {
            if (!Accepts(ch)) continue;
            text = text.Insert(caret, ch.ToString());
            caret++;
        }
        if (input.GetKeyDown("Backspace") && caret > 0) { text = text.Remove(caret - 1, 1); caret--; }
        if (input.GetKeyDown("Delete") && caret < text.Length) text = text.Remove(caret, 1);
        if (input.GetKeyDown("LeftArrow")) { caret = Math.Max(0, caret - 1); lastEdit = Time.UnscaledTime; }
        if (input.GetKeyDown("RightArrow")) { caret = Math.Min(text.Length, caret + 1); lastEdit = Time.UnscaledTime; }
        if (input.GetKeyDown("Home")) caret = 0;
        if (input.GetKeyDown("End")) caret = text.Length;
        // Comparing with the text at the start gives one notification per frame however many
        // characters came in, and none when a typed character and Backspace cancel out.
        if (!string.Equals(before, text, StringComparison.Ordinal))
        {
            lastEdit = Time.UnscaledTime;
            UiCalls.InvokeAll(World, onValueChangedCalls, text);
            onValueChanged.Invoke(text, Log);
        }
        // Comes last so that keys of the same frame are applied and reported before the end-edit
        // bindings receive the text.
        if (input.GetKeyDown("Return") || input.GetKeyDown("Escape")) DeactivateInputField();
    }

    private bool Accepts(char ch)
    {
        if (char.IsControl(ch)) return false;
        if (characterLimit > 0 && text.Length >= characterLimit) return false;
        return contentType switch
        {
            InputContentType.IntegerNumber => char.IsAsciiDigit(ch) || ch == '-' && caret == 0 && !text.StartsWith('-'),
            InputContentType.DecimalNumber => char.IsAsciiDigit(ch) || ch == '-' && caret == 0 && !text.StartsWith('-')
                                              || ch == '.' && !text.Contains('.') && !(caret == 0 && text.StartsWith('-')),
            InputContentType.Alphanumeric => char.IsAsciiLetterOrDigit(ch),
            _ => true,
        };
    }

    // ---- drawing --------------------------------------------------------------------------------

    /// <summary>Where the text sits: the text component's rectangle, or the field's inside.</summary>
    private (RectF Rect, float Px, TextAnchor Align) Frame(in UiNode fieldNode)
    {
        // Without a text component the sizes follow the field's height: 40 pixels high gives a
        // padding of 7 and a font size of 20.
        int screenH = World.Screen.Height;
        if (textComponent is not null && textComponent.Exists())
        {
            var n = RectTransform.Resolve(textComponent.GameObject);
            return (ToRect(n, screenH), textComponent.PixelFontSize, textComponent.alignment);
        }
        var r = ToRect(fieldNode, screenH);
        float pad = MathF.Round(r.Height * 0.18f);
        return (new RectF(r.X + pad, r.Y, Math.Max(0, r.Width - 2 * pad), r.Height), MathF.Max(1, MathF.Round(r.Height * 0.5f)), TextAnchor.MiddleLeft);
    }

    /// <summary>
    /// Flips from y upwards to y downwards: on a 600 pixel screen, a node from y 100 to 140 gets
    /// its top at 460.
    /// </summary>
    private static RectF ToRect(in UiNode n, int screenH)
    {
        var a = n.Min;
        var b = n.Max;
        return new RectF(a.X, screenH - b.Y, b.X - a.X, b.Y - a.Y);
    }

    /// <summary>
    /// The remainder by 3 picks the column, which relies on TextAnchor being numbered row by row.
    /// For a rectangle at 100, 200 wide, and text 50 wide, the starts are 100, 175 and 250.
    /// </summary>
    private float LineStart(RectF rect, float width, TextAnchor align) => ((int)align % 3) switch
    {
        0 => rect.X,
        1 => rect.X + (rect.Width - width) / 2f,
        _ => rect.XMax - width,
    };

    private int CaretFromScreenX(float screenX)
    {
        var t = text ?? "";
        var (rect, px, align) = Frame(RectTransform.Resolve(GameObject));
        var m = World.TextMeasurer;
        float x = screenX - LineStart(rect, m.Measure(t, px).X, align);
        int best = t.Length;
        float prev = 0;
        // Finds the first character whose middle lies right of the pointer and puts the caret
        // before it. With characters 10 wide and x at 14, the middles are 5 and 15, so the caret
        // goes to 1.
        for (int i = 1; i <= t.Length; i++)
        {
            float w = m.Measure(t[..i], px).X;
            if (x < (prev + w) / 2f) { best = i - 1; break; }
            prev = w;
        }
        return best;
    }

    void ICanvasVisual.Paint(CanvasPainter p, in UiNode node)
    {
        BindTint();
        text ??= "";
        if (textComponent is not null)
        {
            if (!string.Equals(textComponent.text, text, StringComparison.Ordinal)) textComponent.text = text;
            textComponent.richText = false; // show what was typed, tags included
        }
        if (placeholder is not null) placeholder.hiddenByOwner = text.Length > 0;
        if (textComponent is null && text.Length > 0)
        {
            var (rect, px, align) = Frame(node);
            ownLayout ??= new TextLayout();
            ownLayout.Ensure(p.Measurer, text, new TextStyle(px, false, false, null), 0f, false, 1f, 1f);
            // Clipped to the field, so text longer than the field does not spill over its
            // neighbours.
            p.List.PushClip(p.ToRect(node));
            ownLayout.Emit(p.List, rect, align, new Color(0.12f, 0.12f, 0.14f) * CurrentTint);
            p.List.PopClip();
        }
    }

    void ICanvasVisual.PaintAfterChildren(CanvasPainter p, in UiNode node)
    {
        if (!IsFocused) return;
        if (caretBlinkRate > 0)
        {
            float period = 1f / caretBlinkRate;
            // Shown for the first half of each period: at 0.85 blinks per second, about 0.59 of
            // every 1.18 seconds.
            if ((p.Now - lastEdit) % period > period * 0.5f) return;
        }
        var (rect, px, align) = Frame(node);
        var t = text ?? "";
        int at = CaretPosition;
        // Strings are immutable, so the same reference means the same content and a cheap
        // reference check is enough.
        if (!ReferenceEquals(t, caretKeyText) || at != caretKeyIndex || px != caretKeyPx)
        {
            caretKeyText = t; caretKeyIndex = at; caretKeyPx = px;
            caretOffset = at == 0 ? 0f : p.Measurer.Measure(t[..at], px).X;
        }
        // The whole line's width is needed because centred and right-aligned text shifts as it
        // grows; with the caret at the end it equals the caret's offset.
        float full = t.Length == 0 ? 0f : (at == t.Length ? caretOffset : p.Measurer.Measure(t, px).X);
        float x = MathF.Round(LineStart(rect, full, align) + caretOffset);
        float h = MathF.Round(px * 1.15f);
        int row = (int)align / 3;
        float y = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - h) / 2f,
            _ => rect.YMax - h,
        };
        p.Fill(new RectF(x, MathF.Round(y), MathF.Max(1f, MathF.Round(px / 12f)), h), caretColor);
    }
}
