/*
 * Checks the immediate-mode GUI by placing small components in a world whose game time is stopped,
 * feeding pointer, button and text input, and stepping one frame at a time. Each component draws
 * its controls in OnGUI and stores what they return; the tests read those fields, or the draw list
 * left by the last frame. A click takes a press and a release over the same control, so the order
 * of the Pointer calls matters.
 */
using Brimvale.Engine.Gui;
using Brimvale.Engine.Tests.Core;

namespace Brimvale.Engine.Tests.Gui;

public class GuiTests
{
    /// <summary>Draws one button each GUI pass and notes the frames in which it reported a click.</summary>
    private sealed class ButtonProbe : Component
    {
        public RectF rect = new(100, 100, 200, 50);
        public int depth;
        public string caption = "OK";
        public List<int> clicks = new();

        protected internal override void OnGUI()
        {
            // Depth decides both the drawing order and which control gets the pointer, so it is
            // set before the button is drawn.
            Gui.Depth = depth;
            if (Gui.Button(rect, caption)) clicks.Add(Time.FrameCount);
        }
    }

    private static TestWorld Paused()
    {
        var tw = new TestWorld();
        tw.World.Time.TimeScale = 0f; // the GUI pass runs while the game is stopped
        return tw;
    }

    // Pointer in GUI coordinates: pixels from the top left.
    private static void Pointer(TestWorld tw, float x, float y, bool? mouse = null)
    {
        tw.World.Input.SetPointerWindow(x, y);
        // Null leaves the button as it was, so a call without it moves the pointer while a press
        // from an earlier call is still held.
        if (mouse is { } m) tw.World.Input.SetKey("Mouse0", m);
        tw.Step();
    }

    /// <summary>
    /// The button covers x from 100 to 300 and y from 100 to 150, so (150, 120) and (290, 140) are
    /// on it and (500, 500) is not.
    /// </summary>
    [Theory]
    [InlineData(150, 120, 150, 120, true)]
    [InlineData(150, 120, 290, 140, true)]    // moved while held, still over it
    [InlineData(150, 120, 500, 500, false)]   // released elsewhere
    [InlineData(500, 500, 150, 120, false)]   // pressed elsewhere
    public void Button_is_true_in_the_pass_it_is_released_over_after_a_press_on_it(float px, float py, float rx, float ry, bool clicked)
    {
        using var tw = Paused();
        var probe = tw.World.CreateObject("Hud").AddComponent<ButtonProbe>();
        Pointer(tw, px, py);
        Pointer(tw, px, py, mouse: true);
        Assert.Empty(probe.clicks); // not on the press
        Pointer(tw, rx, ry);
        Pointer(tw, rx, ry, mouse: false);
        // FrameCount still names the frame just stepped, so the click must be reported in the very
        // frame of the release, not one later.
        Assert.Equal(clicked ? new[] { tw.World.Time.FrameCount } : Array.Empty<int>(), probe.clicks);
        // One more frame shows that the click is reported once and does not repeat while the
        // pointer rests there.
        tw.Step();
        Assert.Equal(clicked ? 1 : 0, probe.clicks.Count);
    }

    [Fact]
    public void Press_and_release_within_one_frame_is_a_click()
    {
        using var tw = Paused();
        var probe = tw.World.CreateObject("Hud").AddComponent<ButtonProbe>();
        Pointer(tw, 150, 120);
        tw.World.Input.SetKey("Mouse0", true);
        // The button is already up again when the frame runs, so looking only at whether it is
        // held would miss this click.
        tw.World.Input.SetKey("Mouse0", false);
        tw.Step();
        Assert.Single(probe.clicks);
    }

    [Fact]
    public void Lower_depth_is_in_front_and_takes_the_click()
    {
        using var tw = Paused();
        var back = tw.World.CreateObject("Back").AddComponent<ButtonProbe>();
        var front = tw.World.CreateObject("Front").AddComponent<ButtonProbe>();
        back.caption = "back";
        front.caption = "front";
        back.depth = -5;   // drawn earlier in the frame, but in front
        front.depth = 0;
        Pointer(tw, 150, 120);
        Pointer(tw, 150, 120, mouse: true);
        Pointer(tw, 150, 120, mouse: false);
        Assert.Single(back.clicks);
        Assert.Empty(front.clicks);
        var texts = tw.World.GetSystem<GuiSystem>().DrawList.Commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text);
        // Texts come back to front: depth 0 is drawn first and -5 last, so the latter ends up on
        // top.
        Assert.Equal(new[] { "front", "back" }, texts);
    }

    /// <summary>A draggable window with a close button, like the status window.</summary>
    private sealed class WindowProbe : Component
    {
        public RectF windowRect = new(180, 170, 240, 320);
        public int closes;

        /// <summary>
        /// Window returns the rectangle after any drag. It has to be stored and passed in again, or
        /// the window would jump back in the next pass.
        /// </summary>
        protected internal override void OnGUI()
            => windowRect = Gui.Window(0, windowRect, Body, "Status");

        private void Body(int id)
        {
            Gui.Label(new RectF(20, 40, 100, 50), "Level");
            if (Gui.Button(new RectF(200, 5, 30, 30), "X")) closes++;
        }
    }

    [Fact]
    public void Window_drags_by_its_title_runs_its_body_in_window_coordinates_and_covers_what_is_behind()
    {
        using var tw = Paused();
        var behind = tw.World.CreateObject("Behind").AddComponent<ButtonProbe>();
        // This button covers x from 190 to 290 and y from 300 to 340, which lies inside the
        // window's area, so (200, 320) is over both.
        behind.rect = new RectF(190, 300, 100, 40);
        var w = tw.World.CreateObject("Status").AddComponent<WindowProbe>();

        Pointer(tw, 200, 320);                 // over both; the window is on top
        Pointer(tw, 200, 320, mouse: true);
        Pointer(tw, 200, 320, mouse: false);
        Assert.Empty(behind.clicks);

        // With the window at (180, 170), the close button covers x from 380 to 410 and y from 175
        // to 205 on the screen.
        Pointer(tw, 395, 190);                 // the X at (200, 5) inside the window
        Pointer(tw, 395, 190, mouse: true);
        Pointer(tw, 395, 190, mouse: false);
        Assert.Equal(1, w.closes);

        Pointer(tw, 250, 180);                 // title bar, no control there
        Pointer(tw, 250, 180, mouse: true);
        Pointer(tw, 310, 220);
        Pointer(tw, 330, 230, mouse: false);
        // The pointer went from (250, 180) to (330, 230), a move of (80, 50), so the corner goes
        // from (180, 170) to (260, 220). The last stretch, made in the frame of the release,
        // counts too.
        Assert.Equal(new RectF(260, 220, 240, 320), w.windowRect);
        Assert.Equal(1, w.closes);
        var label = tw.World.GetSystem<GuiSystem>().DrawList.Commands.Single(c => c.Text == "Level");
        Assert.Equal(260 + 20 + 2, label.Rect.X); // window x + label x + the label style's padding
    }

    private sealed class SkinSetter : Component
    {
        protected internal override void OnGUI()
        {
            // This changes the skin that the components share: 5% of a screen height of 1080 gives
            // the font size of 54 expected for the other button.
            Gui.Skin.button.fontSize = (int)(Gui.Screen.Height * 0.05f);
            Gui.Color = Color.Red;
            Gui.Skin = new GuiSkin(); // its own skin from here on, for itself only
            Gui.Button(new RectF(0, 0, 10, 10), "mine");
        }
    }

    [Fact]
    public void Shared_skin_changes_reach_every_component_but_colour_and_own_skin_do_not()
    {
        using var tw = Paused();
        tw.World.Screen.Width = 1920;
        tw.World.Screen.Height = 1080;
        tw.World.CreateObject("MainGui").AddComponent<SkinSetter>();
        tw.World.CreateObject("Other").AddComponent<ButtonProbe>();
        // Only one frame is stepped, so the shared font size must reach the second component
        // within the same pass.
        tw.Step();
        var texts = tw.World.GetSystem<GuiSystem>().DrawList.Commands.Where(c => c.Kind == DrawKind.Text).ToList();
        var mine = texts.Single(t => t.Text == "mine");
        var other = texts.Single(t => t.Text == "OK");
        // The new skin's button keeps its own size of 16, unaffected by the 54 written to the
        // shared one, while the red set before the swap still applies.
        Assert.Equal((16f, Color.Red), (mine.FontSize, mine.Color));
        Assert.Equal((54f, Color.White), (other.FontSize, other.Color));
    }

    private sealed class Field : Component
    {
        public string name = "";
        /// <summary>
        /// The field keeps no text for the caller: the returned string must be stored and handed
        /// back in the next pass. The last argument limits it to 5 characters.
        /// </summary>
        protected internal override void OnGUI() => name = Gui.TextField(new RectF(10, 10, 200, 30), name, 5);
    }

    [Fact]
    public void Text_field_takes_typing_once_pressed_up_to_its_length()
    {
        using var tw = Paused();
        var f = tw.World.CreateObject("Name").AddComponent<Field>();
        tw.World.Input.AddText("early");
        Pointer(tw, 50, 20);
        // Text typed before the field has been pressed is dropped and must not turn up later.
        Assert.Equal("", f.name);
        Pointer(tw, 50, 20, mouse: true);
        Pointer(tw, 50, 20, mouse: false);
        tw.World.Input.AddText("Hero of Brim");
        tw.Step();
        // The first five characters include the space after "Hero"; the Backspace that follows
        // removes just that space.
        Assert.Equal("Hero ", f.name);
        tw.World.Input.SetKey("Backspace", true);
        tw.Step();
        Assert.Equal("Hero", f.name);
    }

    private sealed class TooltipProbe : Component
    {
        public string seen = "";
        protected internal override void OnGUI()
        {
            Gui.Button(new RectF(0, 0, 50, 50), new GuiContent("Potion", null, "Heals 50"));
            // Read after the button has been drawn, because the tooltip comes from the control
            // that the pointer is over.
            seen = Gui.Tooltip;
        }
    }

    [Fact]
    public void Tooltip_is_the_hovered_element_s()
    {
        using var tw = Paused();
        var p = tw.World.CreateObject("Bag").AddComponent<TooltipProbe>();
        Pointer(tw, 500, 500);
        Pointer(tw, 25, 25);
        Pointer(tw, 25, 25);
        Assert.Equal("Heals 50", p.seen);
        Pointer(tw, 500, 500);
        Assert.Equal("", p.seen);
    }

    /// <summary>
    /// The area is 400 by 200 and the picture is square. Fitting uses the shorter side, 200,
    /// centred at x = (400 - 200) / 2 = 100. Cropping uses the longer side, 400, centred at y =
    /// (200 - 400) / 2 = -100, so it overhangs above and below.
    /// </summary>
    [Theory]
    [InlineData(ScaleMode.StretchToFill, 0f, 0f, 400f, 200f)]
    [InlineData(ScaleMode.ScaleToFit, 100f, 0f, 200f, 200f)]
    [InlineData(ScaleMode.ScaleAndCrop, 0f, -100f, 400f, 400f)]
    public void Texture_fits_its_rectangle_by_scale_mode(ScaleMode mode, float x, float y, float w, float h)
    {
        using var tw = Paused();
        var picture = new Sprite { Name = "avatar", Shape = SpriteShape.Circle };
        tw.World.CreateObject("Avatar").AddComponent<TextureProbe>().Set(picture, mode);
        tw.Step();
        var gui = tw.World.GetSystem<GuiSystem>();
        var cmd = gui.DrawList.Commands.Single(c => c.Kind == DrawKind.Sprite);
        Assert.Equal(new RectF(x, y, w, h), cmd.Rect);
    }

    private sealed class TextureProbe : Component
    {
        private Sprite? sprite;
        private ScaleMode mode;
        /// <summary>
        /// Must be called before the first frame is stepped, since until then the sprite is null.
        /// </summary>
        public void Set(Sprite s, ScaleMode m) { sprite = s; mode = m; }
        protected internal override void OnGUI() => Gui.DrawTexture(new RectF(0, 0, 400, 200), sprite, mode);
    }
}
