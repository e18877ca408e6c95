/*
 * Drives sliders, input fields, toggles and content calls with simulated pointer, key and text
 * input, then checks their values and notifications. The helpers build a control on a canvas, and
 * the tests press or type at the coordinates where it was placed. Small component classes log the
 * methods run on them, which shows both the order and the arguments of calls made by name. Input
 * queued directly on the world is handled only when a step runs, so a Step follows it before the
 * assertions.
 */
using System.Numerics;
using Brimvale.Engine.UI;

namespace Brimvale.Engine.Tests.UI;

public class ControlTests
{
    // A 1000-unit slider from x 460 to 1460 at y 540 (canvas scale 1).
    private static Slider MakeSlider(UiKit ui, float min, float max, bool whole)
    {
        var canvas = ui.Canvas("Settings");
        var go = ui.Element("Volume", canvas, new(960, 540), new(1000, 40));
        var s = go.AddComponent<Slider>();
        s.minValue = min;
        s.maxValue = max;
        s.wholeNumbers = whole;
        go.AddComponent<Image>();
        return s;
    }

    /// <summary>
    /// The value is the pointer's share of the track: x 710 is 250 units past the left edge at 460,
    /// so 250 / 1000 = 0.25, and 1210 gives 0.75. On a 0 to 10 range these are 2.5 and 7.5 before
    /// rounding.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 710f, 1210f, 0.25f, 0.75f)]
    [InlineData(0f, 10f, true, 710f, 1210f, 2f, 8f)]      // 2.5 and 7.5 round to even
    [InlineData(-1f, 1f, false, 460f, 1900f, -1f, 1f)]    // dragged past the end: clamped
    public void Slider_follows_press_and_drag(float min, float max, bool whole, float pressX, float dragX, float afterPress, float afterDrag)
    {
        using var ui = new UiKit();
        var s = MakeSlider(ui, min, max, whole);
        var changes = new List<float>();
        s.onValueChanged.AddListener(changes.Add);
        // Starts just off the middle without notifying, so the change list is still empty when the
        // press comes.
        s.SetValueWithoutNotify((min + max) / 2f + 0.01f);

        ui.Press(pressX, 540);
        Assert.Equal(afterPress, s.value, 3);
        ui.DragTo(dragX, 545);   // a small vertical wobble does not matter
        Assert.Equal(afterDrag, s.value, 3);
        ui.Release(dragX, 545);
        // Exactly two notifications are expected, one for the press and one for the drag; the
        // release adds none. Rounding removes float noise before the comparison.
        Assert.Equal(new[] { afterPress, afterDrag }, changes.Select(v => MathF.Round(v, 3)));
    }

    /// <summary>
    /// Receives the slider's content calls. The methods are found by the strings given to UiCall,
    /// so renaming one here means changing the string too.
    /// </summary>
    private sealed class Settings : Component
    {
        public List<string> log = new();
        public void SoundChangeOnSlid() => log.Add("sound");
        public void Volume(float v) => log.Add($"volume {v}");
    }

    [Fact]
    public void Slider_value_is_clamped_drives_fill_and_handle_and_runs_content_calls()
    {
        using var ui = new UiKit();
        var s = MakeSlider(ui, 0f, 1f, false);
        var fill = ui.Element("Fill", s, new(500, 20), new(0, 0)).GetComponent<RectTransform>()!;
        var handle = ui.Element("Handle", s, new(500, 20), new(30, 0)).GetComponent<RectTransform>()!;
        s.fillRect = fill;
        s.handleRect = handle;
        var settings = s.GameObject.AddComponent<Settings>();
        s.onValueChangedCalls.Add(new UiCall(settings, "SoundChangeOnSlid"));
        // Dynamic passes the slider's new value, while the call above it passes nothing.
        s.onValueChangedCalls.Add(new UiCall(settings, "Volume") { argKind = UiArgKind.Dynamic });

        // The value 5 is clamped to 1 before anyone is told, which is why the log below reads
        // "volume 1".
        s.value = 5f;
        Assert.Equal(1f, s.value);
        s.value = 0.3f;
        // The fill grows by moving its right anchor, and the handle travels by its left one, both
        // to the value's share of the range.
        Assert.Equal(0.3f, fill.anchorMax.X, 4);
        Assert.Equal(0.3f, handle.anchorMin.X, 4);
        // Each assignment runs both calls, in the order they were added.
        Assert.Equal(new[] { "sound", "volume 1", "sound", "volume 0.3" }, settings.log);

        // Content may set the value before the range.
        s.maxValue = 0.1f;
        // The value was 0.3, so lowering the maximum makes it read as 0.1.
        Assert.Equal(0.1f, s.value, 4);
        s.wholeNumbers = true;
        s.maxValue = 10f;
        // Whole-number rounding applies to the silent setter as well: 6.6 becomes 7.
        s.SetValueWithoutNotify(6.6f);
        Assert.Equal(7f, s.value);
    }

    /// <summary>
    /// Builds a field with a child Text that displays its content. A limit of 0 means no limit, as
    /// the cases that pass 0 keep their full text.
    /// </summary>
    private static InputField MakeField(UiKit ui, InputContentType type, int limit)
    {
        var canvas = ui.Canvas("Menu");
        var go = ui.Element("NameEnter", canvas, new(960, 540), new(400, 60));
        go.AddComponent<Image>();
        var f = go.AddComponent<InputField>();
        f.contentType = type;
        f.characterLimit = limit;
        var text = ui.Element("Text", f, new(200, 30), new(380, 50)).AddComponent<Text>();
        f.textComponent = text;
        return f;
    }

    /// <summary>
    /// Characters that do not fit are dropped one by one and the rest is kept. For integers a minus
    /// survives only at the front, so "-12a3-4" gives "-1234"; for decimals only the first point
    /// survives, so "1.5.2" gives "1.52".
    /// </summary>
    [Theory]
    [InlineData(InputContentType.Standard, 0, "Bob <b>", "Bob <b>")]
    [InlineData(InputContentType.Standard, 5, "Avalanche", "Avala")]
    [InlineData(InputContentType.IntegerNumber, 0, "-12a3-4", "-1234")]
    [InlineData(InputContentType.IntegerNumber, 3, "9876", "987")]
    [InlineData(InputContentType.DecimalNumber, 0, "1.5.2", "1.52")]
    [InlineData(InputContentType.Alphanumeric, 0, "a b_c9", "abc9")]
    public void Input_field_filters_typed_text(InputContentType type, int limit, string typed, string expected)
    {
        using var ui = new UiKit();
        var f = MakeField(ui, type, limit);
        // The click gives the field focus; without it the typed text would be ignored.
        ui.Click(960, 540);
        Assert.True(f.IsFocused);
        ui.World.Input.AddText(typed);
        ui.Tw.Step();
        Assert.Equal(expected, f.text);
        ui.Tw.Step();
        Assert.Equal(expected, f.textComponent!.text); // shown as typed
    }

    [Fact]
    public void Input_field_edits_at_the_caret_and_reports_changes_and_end_of_edit()
    {
        using var ui = new UiKit();
        var f = MakeField(ui, InputContentType.Standard, 0);
        var changed = new List<string>();
        var ended = new List<string>();
        f.onValueChanged.AddListener(changed.Add);
        f.onEndEdit.AddListener(ended.Add);

        ui.World.Input.AddText("ignored");
        ui.Tw.Step();
        Assert.Equal("", f.text); // not focused yet

        ui.Click(960, 540);
        ui.World.Input.AddText("Rowan");
        ui.Tw.Step();
        // The caret moves from the end to between 'a' and 'n', so Backspace leaves "Rown" and the
        // typed 'e' lands before the 'n'.
        ui.Key("LeftArrow");
        ui.Key("Backspace");   // removes the 'a' before the caret
        ui.World.Input.AddText("e");
        ui.Tw.Step();
        Assert.Equal("Rowen", f.text);
        ui.Key("Return");
        Assert.False(f.IsFocused);
        // Text added in one step is reported once, so "Rowan" is a single change and not five.
        Assert.Equal(new[] { "Rowan", "Rown", "Rowen" }, changed);
        Assert.Equal(new[] { "Rowen" }, ended);

        // This second edit changes nothing, yet its end is still reported with the current text.
        ui.Click(960, 540);
        ui.Click(100, 100); // pressing elsewhere ends the edit too
        Assert.False(f.IsFocused);
        Assert.Equal(new[] { "Rowen", "Rowen" }, ended);
    }

    [Fact]
    public void Toggle_flips_on_click_and_hides_its_mark()
    {
        using var ui = new UiKit();
        var canvas = ui.Canvas("Options");
        var go = ui.Element("Sound", canvas, new(300, 300), new(200, 50));
        go.AddComponent<Image>();
        var t = go.AddComponent<Toggle>();
        var mark = ui.Image("Check", t, new(25, 25), new(30, 30));
        t.graphic = mark;
        var states = new List<bool>();
        t.onValueChanged.AddListener(states.Add);

        ui.Click(300, 300);
        ui.Click(300, 300);
        // The toggle starts off, so the first click reports true and the second false.
        Assert.Equal(new[] { true, false }, states);
        // The mark is recognised by its 30 x 30 size, which the 200 x 50 background does not
        // share.
        Assert.DoesNotContain(ui.World.GetSystem<CanvasSystem>().DrawList.Commands, c => c.Rect.Width == 30 && c.Rect.Height == 30);
    }

    /// <summary>
    /// Offers one method for each kind of constant a call can carry, plus one without a parameter,
    /// and logs what it was given.
    /// </summary>
    private sealed class Target : Component
    {
        public List<string> log = new();
        public void OpenPanel(string name) => log.Add($"OpenPanel {name}");
        public void AllPanelsFun(int i) => log.Add($"AllPanelsFun {i}");
        public void SetSpeed(float f) => log.Add($"SetSpeed {f}");
        public void SetMusic(bool on) => log.Add($"SetMusic {on}");
        public void CloseMenu() => log.Add("CloseMenu");
    }

    /// <summary>
    /// The last two cases must fail without running anything: one name does not exist, and the
    /// other method takes an int that kind None does not supply.
    /// </summary>
    [Theory]
    [InlineData(UiArgKind.String, "OpenPanel", "OpenPanel NextScene", "")]
    [InlineData(UiArgKind.Int, "AllPanelsFun", "AllPanelsFun 2", "")]
    [InlineData(UiArgKind.Float, "SetSpeed", "SetSpeed 1.5", "")]
    [InlineData(UiArgKind.Bool, "SetMusic", "SetMusic True", "")]
    [InlineData(UiArgKind.None, "CloseMenu", "CloseMenu", "")]
    [InlineData(UiArgKind.None, "Missing", "", "has no method named Missing")]
    [InlineData(UiArgKind.None, "AllPanelsFun", "", "needs an argument")]
    public void Content_call_runs_the_named_method_with_its_constant(UiArgKind kind, string method, string expected, string error)
    {
        using var ui = new UiKit();
        var target = ui.World.CreateObject("Menu").AddComponent<Target>();
        // All four constants are filled in, so argKind alone decides which one reaches the method.
        var call = new UiCall(target, method) { argKind = kind, intArg = 2, floatArg = 1.5f, stringArg = "NextScene", boolArg = true };
        call.Invoke(ui.World);
        Assert.Equal(expected, string.Join(",", target.log));
        if (error.Length > 0) Assert.Contains(ui.Tw.Log.Errors, e => e.Contains(error));
        else Assert.Empty(ui.Tw.Log.Errors);
    }

    [Fact]
    public void Content_call_without_target_logs_and_SetActive_falls_back_to_the_object()
    {
        using var ui = new UiKit();
        // A call without a target must log an error and return; an exception would fail the test
        // here.
        new UiCall { method = "OpenPanel" }.Invoke(ui.World);
        Assert.Contains(ui.Tw.Log.Errors, e => e.Contains("no target"));

        var panel = ui.World.CreateObject("Panel").AddComponent<Target>();
        // Target declares no SetActive, so the call ends up at the object that holds it.
        UiCall.Of(panel, "SetActive", false).Invoke(ui.World);
        Assert.False(panel.GameObject.ActiveSelf);
    }
}
