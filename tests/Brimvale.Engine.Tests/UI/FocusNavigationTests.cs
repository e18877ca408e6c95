/*
 * Covers moving the focus by keys, pad and stick, and how that shares control with the pointer.
 * The Board fixture supplies the buttons; tests send input through its kit, then read the focused
 * name, the navigator's draw list for the ring, and the kit's journal for button presses. A focus
 * group limits which controls can be reached, and the topmost group wins. Some controls use
 * certain keys themselves, so the same key can move the focus in one test and edit a value in
 * another.
 */
using System.Numerics;
using Brimvale.Engine.UI;

namespace Brimvale.Engine.Tests.UI;

public class FocusNavigationTests
{
    // A 3 x 2 grid of buttons in a panel with a focus group; "Other" lies outside it.
    private sealed class Board : IDisposable
    {
        public readonly UiKit Kit = new(1000, 600);
        public readonly Dictionary<string, Button> B = new();
        public readonly FocusGroup Group;
        public readonly GameObject Panel;

        public Board()
        {
            var canvas = Kit.Canvas("Canvas");
            // With scaling off, canvas units equal pixels of the 1000 x 600 window, so the
            // positions below also serve as pointer coordinates.
            canvas.scaleWithScreenSize = false;
            // Its parent is the canvas and not the panel, which keeps it outside the group.
            B["Other"] = Kit.Button("Other", canvas, new Vector2(900, 100), new Vector2(80, 40), record: false);
            Panel = Kit.Element("Panel", canvas, new Vector2(500, 300), new Vector2(1000, 600));
            // F sits 20 units above its row, so moving right from E must accept a neighbour that
            // is not exactly level.
            foreach (var (name, x, y) in new[] { ("A", 200, 400), ("B", 500, 400), ("C", 800, 400), ("D", 200, 200), ("E", 500, 200), ("F", 800, 220) })
                B[name] = Kit.Button(name, Panel.GetComponent<RectTransform>()!, new Vector2(x, y), new Vector2(120, 60), record: false);
            Group = Panel.AddComponent<FocusGroup>();
            // The navigator needs a step to see the new group and focus its first control, A.
            Kit.Tw.Step();
        }

        public string? Focused => Kit.Events.CurrentSelected?.Name;
        public FocusNavigator Nav => Kit.World.GetSystem<FocusNavigator>();

        public void Dispose() => Kit.Dispose();
    }

    /// <summary>
    /// "D" and "S" in the key lists are keyboard keys that act as right and down, not button names.
    /// Three presses of D go from A to B to C, and the last one stays there because nothing in the
    /// group lies further right.
    /// </summary>
    [Theory]
    [InlineData(new[] { "RightArrow" }, "B")]
    [InlineData(new[] { "D", "D", "D" }, "C")]
    [InlineData(new[] { "S" }, "D")]
    [InlineData(new[] { "DownArrow", "RightArrow", "RightArrow" }, "F")]
    [InlineData(new[] { "RightArrow", "DownArrow", "UpArrow", "LeftArrow" }, "A")]
    [InlineData(new[] { "DpadRight", "DpadDown" }, "E")]
    public void Directions_move_the_focus_to_the_nearest_control_within_the_group(string[] keys, string expected)
    {
        using var b = new Board();
        Assert.Equal("A", b.Focused);
        foreach (var k in keys) b.Kit.Key(k);
        Assert.Equal(expected, b.Focused);
    }

    [Fact]
    public void The_stick_moves_once_per_push_and_repeats_while_held()
    {
        using var b = new Board();
        b.Kit.World.Input.SetStick(new Vector2(1, 0));
        b.Kit.Tw.Step();
        Assert.Equal("B", b.Focused);
        // Ten steps are too short for a repeat, while thirty more allow one. C ends its row, so
        // further repeats in that time would not show.
        b.Kit.Tw.Step(10);
        Assert.Equal("B", b.Focused);
        b.Kit.Tw.Step(30);
        Assert.Equal("C", b.Focused);
        Assert.Equal(InputDevice.Gamepad, b.Nav.LastDevice);
    }

    [Theory]
    [InlineData("Return")]
    [InlineData("Space")]
    [InlineData("JoystickButton0")]
    public void Submit_keys_press_the_focused_button(string key)
    {
        using var b = new Board();
        b.Kit.Key("RightArrow");
        b.Kit.Key(key);
        // A single entry shows that the key pressed the button once and that the focus had really
        // left A.
        Assert.Equal(["B:onClick"], b.Kit.Journal);
    }

    [Fact]
    public void The_ring_shows_only_while_keys_or_a_pad_are_in_use_and_the_pointer_takes_the_focus()
    {
        using var b = new Board();
        // A already has the focus here, but the ring stays hidden until a key is used.
        Assert.Equal(0, b.Nav.DrawList.Count);
        b.Kit.Key("DownArrow");
        Assert.True(b.Nav.DrawList.Count > 0);
        Assert.Equal(InputDevice.Keyboard, b.Nav.LastDevice);

        b.Kit.MoveTo(800, 400);
        b.Kit.Tw.Step();
        Assert.Equal("C", b.Focused); // the ring follows the pointer
        // Moving the pointer shifts the focus but does not end keyboard use; it is the click below
        // that hides the ring.
        Assert.True(b.Nav.DrawList.Count > 0);

        // Nothing lies at (10, 10), so the click changes the device in use without pressing a
        // button.
        b.Kit.Click(10, 10);
        Assert.Equal(InputDevice.Pointer, b.Nav.LastDevice);
        Assert.Equal(0, b.Nav.DrawList.Count);

        // The first key after the mouse starts from the control under the pointer.
        b.Kit.MoveTo(500, 200);
        b.Kit.Tw.Step();
        b.Kit.Key("LeftArrow");
        // Left of E is D; starting from C, the last focused control, would have given B.
        Assert.Equal("D", b.Focused);
    }

    [Fact]
    public void The_topmost_group_takes_the_focus_and_cancel_presses_its_cancel_button()
    {
        using var b = new Board();
        var canvas = b.Kit.World.Find("Canvas")!.GetComponent<Canvas>()!;
        var popup = b.Kit.Element("Popup", canvas, new Vector2(500, 300), new Vector2(400, 300));
        var ok = b.Kit.Button("Ok", popup.GetComponent<RectTransform>()!, new Vector2(100, 100), new Vector2(100, 50), record: false);
        var close = b.Kit.Button("Close", popup.GetComponent<RectTransform>()!, new Vector2(300, 100), new Vector2(100, 50), record: false);
        var g = popup.AddComponent<FocusGroup>();
        // Ok was created first, so focus on Close shows that firstSelected overrides the default
        // choice.
        g.firstSelected = close;
        g.cancelButton = close;
        // Escape closes the popup only through this handler; the navigator merely presses the
        // cancel button.
        close.onClick.AddListener(() => popup.SetActive(false));
        b.Kit.Tw.Step();
        Assert.Equal("Close", b.Focused);
        b.Kit.Key("LeftArrow");
        Assert.Equal("Ok", b.Focused);
        b.Kit.Key("LeftArrow");
        Assert.Equal("Ok", b.Focused); // nothing of the panel below is reachable
        b.Kit.Key("Escape");
        Assert.False(popup.ActiveSelf);
        // With the popup inactive the panel's group is on top again, and its focus is back on A.
        Assert.Equal("A", b.Focused);
        Assert.Equal(["Close:onClick"], b.Kit.Journal);
    }

    [Fact]
    public void A_group_that_is_not_navigable_leaves_the_keys_to_the_game_but_answers_escape()
    {
        using var b = new Board();
        b.Group.navigable = false;
        b.Group.cancelButton = b.B["E"];
        // The fixture has already focused A, so the selection is cleared to see whether the keys
        // bring one back.
        b.Kit.Events.CurrentSelected = null;
        b.Kit.Key("RightArrow");
        b.Kit.Key("Space");
        Assert.Null(b.Focused);
        Assert.Empty(b.Kit.Journal);
        b.Kit.Key("Escape");
        b.Kit.Key("JoystickButton1"); // pad B is the game's there
        b.Kit.Key("JoystickButton7");
        // Escape and JoystickButton7 account for one press each, and JoystickButton1 for none.
        Assert.Equal(["E:onClick", "E:onClick"], b.Kit.Journal);
    }

    [Fact]
    public void Sliders_take_left_and_right_and_fields_take_text_until_return()
    {
        using var b = new Board();
        var panel = b.Panel.GetComponent<RectTransform>()!;
        var slider = b.Kit.Element("Slider", panel, new Vector2(500, 80), new Vector2(300, 30));
        slider.AddComponent<Image>();
        var s = slider.AddComponent<Slider>();
        s.value = 0.5f;
        var field = b.Kit.Element("Field", panel, new Vector2(500, 20), new Vector2(300, 30));
        field.AddComponent<Image>();
        var f = field.AddComponent<InputField>();
        b.Kit.Tw.Step();

        b.Kit.Events.CurrentSelected = slider;
        // One press moves the slider by 0.1, from 0.5 to 0.6, and the A key takes it back. Left
        // and right are used up by the slider, so the focus stays.
        b.Kit.Key("RightArrow");
        Assert.Equal(0.6f, s.value, 3);
        b.Kit.Key("A");
        Assert.Equal(0.5f, s.value, 3);
        Assert.Equal("Slider", b.Focused);

        b.Kit.Key("DownArrow");
        Assert.Equal("Field", b.Focused);
        // Reaching the field by key starts editing straight away, with no submit needed.
        Assert.True(f.IsFocused);
        b.Kit.World.Input.AddText("Ws");
        // S would normally move the focus down, but a field being edited keeps it. The text comes
        // only from AddText, so the key adds no letter.
        b.Kit.Key("S");
        Assert.Equal("Ws", f.text);
        Assert.Equal("Field", b.Focused);
        b.Kit.Key("Return");
        Assert.False(f.IsFocused);
        // Return ends the editing but leaves the field selected, so the next arrow key has a place
        // to start from.
        Assert.Equal("Field", b.Focused);
        b.Kit.Key("UpArrow");
        Assert.Equal("Slider", b.Focused);
        Assert.Empty(b.Kit.Journal);
    }

    [Fact]
    public void Without_any_group_arrows_still_send_move_to_the_selected_element()
    {
        using var kit = new UiKit(1000, 600);
        var canvas = kit.Canvas("Canvas");
        var a = kit.Button("A", canvas, new Vector2(200, 200), new Vector2(100, 50));
        kit.Tw.Step();
        // With no group to choose a first control, the selection has to be set by hand.
        kit.Events.CurrentSelected = a.GameObject;
        kit.Key("UpArrow");
        Assert.Contains("A:move Up", kit.Journal);
    }

    [Fact]
    public void A_fading_subtree_draws_fainter_while_the_keyboard_is_used_and_comes_back_on_a_click()
    {
        using var b = new Board();
        var fade = b.Panel.AddComponent<PointerOnlyFade>();
        // A fade time of zero lets the alpha reach its end value without waiting through many
        // steps.
        fade.fadeSeconds = 0f;
        var canvases = b.Kit.World.GetSystem<CanvasSystem>();
        float Opacity() => canvases.DrawList.Commands.Where(c => c.Kind == DrawKind.Sprite).Max(c => c.Color.A);
        b.Kit.Tw.Step();
        Assert.Equal(1f, Opacity());
        b.Kit.Key("Tab");
        b.Kit.Tw.Step();
        Assert.Equal(1f, Opacity()); // "Other" is outside the fading panel
        // The strongest sprite on the canvas says nothing about the panel, so the fade's own alpha
        // is read.
        Assert.Equal(0f, fade.Alpha);
        b.Kit.Click(10, 10);
        b.Kit.Tw.Step();
        Assert.Equal(1f, fade.Alpha);
        // Fading changes only the opacity; the panel itself remains active.
        Assert.True(b.Panel.ActiveSelf);
    }
}
