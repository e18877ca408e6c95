/*
 * Checks how pointer and key input reaches canvas elements in a headless world. Tests build
 * elements through UiKit, move a fake pointer, and let the world run a frame after each action.
 * Most results are read from the journal, a list of "object:event" strings in order of arrival, so
 * both the receiver and the order are compared. The theory shares one crowded scene, while the
 * facts build small canvases of their own. Element centres and pointer positions use the same
 * lower-left coordinates, so the centre given to a builder on a canvas is also the point to click.
 */
using System.Numerics;
using Brimvale.Engine.UI;

namespace Brimvale.Engine.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// One screen of overlapping elements (1920 x 1080, canvas scale 1, so canvas units are pixels),
    /// run with the game paused: UI events must not depend on the time scale.
    /// </summary>
    private static UiKit Scene()
    {
        var ui = new UiKit();
        ui.World.Time.TimeScale = 0f;

        // Made first but sorted higher: it must still be on top.
        var top = ui.Canvas("Top", sortOrder: 5);
        ui.Button("TopButton", top, new(700, 900), new(200, 100));

        var main = ui.Canvas("Main");
        ui.Button("Under", main, new(300, 500), new(200, 100));
        ui.Button("Over", main, new(350, 500), new(200, 100));     // later sibling, overlaps Under

        ui.Button("Base", main, new(1000, 500), new(200, 100));
        var popup = ui.Image("Popup", main, new(1000, 500), new(300, 300));
        ui.Button("PopupButton", popup, new(150, 150), new(300, 300));
        // Popup and its child cover Base completely, so the row at 1000,500 reaches Base only if
        // an inactive parent takes its children out of the hit test too.
        popup.GameObject.SetActive(false);

        ui.Button("UnderGlass", main, new(1500, 500), new(200, 100));
        // Glass is the later sibling and would win at 1500,500 if it caught rays; with
        // raycastTarget off the press falls through to UnderGlass.
        ui.Image("Glass", main, new(1500, 500), new(400, 400)).raycastTarget = false;

        // Panel is centred at 400,200 and 600 x 200 in size, so its lower-left corner is at
        // 100,100 and Locked, at 300,100 inside it, lies at 400,200 on the screen. Panel has a
        // recorder, so an event that passed through Locked would show up as "Panel:...".
        var panel = ui.Image("Panel", main, new(400, 200), new(600, 200));
        ui.Record(panel.GameObject);
        ui.Button("Locked", panel, new(300, 100), new(200, 100)).interactable = false;

        // Lies exactly under TopButton but on the canvas with the lower sort order, so it must
        // stay out of the journal.
        ui.Button("Covered", main, new(700, 900), new(200, 100));

        ui.Button("Visible", main, new(1200, 900), new(200, 100));
        // Has the highest sort order of the scene and a button right over Visible, so only its
        // being disabled lets Visible get the press.
        var off = ui.Canvas("Off", sortOrder: 10);
        ui.Button("OffButton", off, new(1200, 900), new(200, 100));
        off.Enabled = false;

        var labeled = ui.Button("Labeled", main, new(1600, 900), new(300, 100));
        // The caption fills the button and is its child, so the pointer hits the text first. The
        // text has no handlers, and the events have to climb to Labeled.
        var label = ui.Element("Caption", labeled, new(150, 50), new(300, 100)).AddComponent<Text>();
        label.text = "Play";
        return ui;
    }

    /// <summary>
    /// Each row gives a press point, a release point and the expected events. Equal points make a
    /// click; with different points the up still goes to the pressed element, but no click follows.
    /// Locked gets the raw down, up and click, yet no onClick, because interactable holds back the
    /// button's action and not the events themselves.
    /// </summary>
    [Theory]
    [InlineData("topmost sibling wins", 400, 500, 400, 500, "Over:down Over:up Over:onClick Over:click")]
    [InlineData("higher sort order wins", 700, 900, 700, 900, "TopButton:down TopButton:up TopButton:onClick TopButton:click")]
    [InlineData("inactive panel ignored", 1000, 500, 1000, 500, "Base:down Base:up Base:onClick Base:click")]
    [InlineData("pass-through image", 1500, 500, 1500, 500, "UnderGlass:down UnderGlass:up UnderGlass:onClick UnderGlass:click")]
    [InlineData("disabled canvas silent", 1200, 900, 1200, 900, "Visible:down Visible:up Visible:onClick Visible:click")]
    [InlineData("label bubbles to its button", 1600, 900, 1600, 900, "Labeled:down Labeled:up Labeled:onClick Labeled:click")]
    [InlineData("disabled button swallows, does nothing", 400, 200, 400, 200, "Locked:down Locked:up Locked:click")]
    [InlineData("up goes to the down element", 400, 500, 1850, 1050, "Over:down Over:up")]
    [InlineData("release on another button", 1000, 500, 1500, 500, "Base:down Base:up")]
    [InlineData("press on nothing", 1850, 1050, 400, 500, "")]
    public void Pointer_reaches_the_topmost_element_that_catches_it(string because, float px, float py, float rx, float ry, string expected)
    {
        using var ui = Scene();
        ui.MoveTo(px, py);
        ui.Tw.Step();
        ui.Press(px, py);
        // With equal points this is one more frame with the button held; otherwise it carries the
        // held pointer away before the release.
        ui.DragTo(rx, ry);
        ui.Release(rx, ry);
        // On one object the button's own listener runs before the recorder added after it.
        var seen = ui.Journal.Where(j => j.EndsWith(":down") || j.EndsWith(":up") || j.Contains("click") || j.Contains("onClick"));
        // Enter, exit, drag and drop entries are filtered out, so rows whose pointer travels list
        // just down, up and clicks.
        Assert.True(expected == string.Join(" ", seen), $"{because}: got '{string.Join(" ", seen)}'");
    }

    /// <summary>
    /// Draws an immediate-mode window while show is set. The next counter proves that a click
    /// landed on the window's button.
    /// </summary>
    private sealed class Dialogue : Component
    {
        public bool show = true;
        public int next;

        protected internal override void OnGUI()
        {
            if (!show) return;
            // Gui coordinates run down from the top: the window covers x 300 to 700 and y 480 to
            // 680. Next is placed relative to the window, so it covers x 320 to 420 and y 520 to
            // 550 on the screen.
            Gui.Window(3, new RectF(300, 480, 400, 200), _ => { if (Gui.Button(new RectF(20, 40, 100, 30), "Next")) next++; }, "Elder");
        }
    }

    [Fact]
    public void Mouse_reaches_no_canvas_element_under_a_gui_window_or_a_locked_cursor_when_asked()
    {
        using var ui = new UiKit();
        var canvas = ui.Canvas("Hud");
        // Without a recorder the journal holds nothing but onClick entries, which keeps the
        // comparisons below to one string.
        ui.Button("Jump", canvas, new(400, 500), new(200, 200), record: false);
        var dialogue = ui.World.CreateObject("Elder").AddComponent<Dialogue>();

        ui.MoveTo(400, 500);
        ui.Tw.Step();
        Assert.True(ui.Events.IsPointerOverUi());
        // 500 from the bottom is 580 from the top, inside the window and also inside Jump. The
        // journal is not cleared before its first check, so the single entry expected there also
        // proves that this click and the next one never reached Jump.
        ui.Click(400, 500);            // on the window, which lies on top
        ui.Click(360, 1080 - 535);     // the window's Next button
        Assert.Equal(1, dialogue.next);

        dialogue.show = false;
        ui.World.Input.CursorLock = Brimvale.Engine.Input.CursorLockMode.Locked;
        ui.Tw.Step();
        ui.Click(400, 500);
        Assert.Equal(new[] { "Jump:onClick" }, ui.Journal); // the host may not lock for real: on by choice only
        ui.Journal.Clear();
        // The lock alone did not stop the click above. With this flag the same click finds no
        // element, and IsPointerOverUi turns false as well.
        ui.Events.IgnoreMouseWhileCursorLocked = true;
        ui.Click(400, 500);
        Assert.False(ui.Events.IsPointerOverUi());
        Assert.Empty(ui.Journal);

        // The flag stays on, so this shows that it has an effect only while the cursor is locked.
        ui.World.Input.CursorLock = Brimvale.Engine.Input.CursorLockMode.None;
        ui.Click(400, 500);
        Assert.Equal(new[] { "Jump:onClick" }, ui.Journal);
    }

    /// <summary>
    /// Stores the command together with the element selected at that moment. If the selection
    /// changed after the handlers ran, an entry would name the previous button or none.
    /// </summary>
    private sealed class LevelMenu : Component
    {
        public List<string> seen = new();
        public void OpenPanel(string command) => seen.Add($"{command}:{World.GetSystem<UiEventSystem>().CurrentSelected?.Name}");
    }

    [Fact]
    public void Selected_element_is_the_clicked_one_when_its_handlers_run()
    {
        using var ui = new UiKit();
        var canvas = ui.Canvas("Menu");
        var menu = canvas.GameObject.AddComponent<LevelMenu>();
        var readByListener = new List<string?>();
        for (int i = 0; i < 3; i++)
        {
            // Centres are at x 200, 500 and 800, so the clicks below hit "2" first and then "0".
            var b = ui.Button(i.ToString(), canvas, new(200 + 300 * i, 500), new(200, 100), record: false);
            // The handler is reached by two routes, a call bound by method name with a string
            // argument and a plain listener; both must already see the new selection.
            b.onClickCalls.Add(UiCall.Of(menu, "OpenPanel", "LevelButtonClicked"));
            b.onClick.AddListener(() => readByListener.Add(ui.Events.CurrentSelected?.Name));
        }
        ui.Click(800, 500);
        ui.Click(200, 500);
        Assert.Equal(new[] { "LevelButtonClicked:2", "LevelButtonClicked:0" }, menu.seen);
        Assert.Equal(new[] { "2", "0" }, readByListener);

        ui.Click(1800, 1000); // empty space clears the selection
        Assert.Null(ui.Events.CurrentSelected);
    }

    [Fact]
    public void Hover_chain_enters_once_and_drag_reaches_the_area_under_a_pass_through_icon()
    {
        using var ui = new UiKit();
        var canvas = ui.Canvas("Inventory");
        // Slot spans x 250 to 350 and Icon 270 to 330, so 260 is bare slot and 300 is on the icon.
        // Moving between them must give no exit and no second enter.
        var slot = ui.Image("Slot", canvas, new(300, 300), new(100, 100));
        ui.Record(slot.GameObject);
        ui.Image("Icon", slot, new(50, 50), new(60, 60)); // no handlers: events bubble to Slot
        var discard = ui.Image("Discard", canvas, new(900, 300), new(200, 200));
        ui.Record(discard.GameObject);
        // Made last, so it lies above the other images. It follows the pointer during the drag and
        // would hide Discard if it caught rays.
        var dragIcon = ui.Image("DragIcon", canvas, new(0, 0), new(60, 60));
        dragIcon.raycastTarget = false;

        ui.DragTo(260, 300);   // slot background
        ui.DragTo(300, 300);   // its icon: still inside the slot's chain
        Assert.Equal(new[] { "Slot:enter" }, ui.Journal);

        ui.Journal.Clear();
        ui.Press(300, 300);
        dragIcon.RectTransform.Position = new Vector3(300, 300, 0);
        ui.DragTo(600, 300);   // past the drag threshold
        dragIcon.RectTransform.Position = new Vector3(600, 300, 0);
        ui.DragTo(900, 300);   // over the discard area, the icon under the pointer
        dragIcon.RectTransform.Position = new Vector3(900, 300, 0);
        ui.Release(900, 300);
        // At 600 the pointer is over nothing, so Slot gets its exit before the drag begins. Slot
        // keeps receiving drag while Discard is entered, and on release the order is up, drop,
        // enddrag, with no click.
        Assert.Equal(new[]
        {
            "Slot:down", "Slot:exit", "Slot:begindrag", "Slot:drag",
            "Discard:enter", "Slot:drag", "Slot:up", "Discard:drop", "Slot:enddrag",
        }, ui.Journal);
    }

    [Fact]
    public void Arrow_keys_send_move_to_the_selected_element_and_navigate_between_buttons()
    {
        using var ui = new UiKit();
        var canvas = ui.Canvas("Hud");
        var knob = ui.Image("Knob", canvas, new(200, 200), new(100, 100));
        ui.Record(knob.GameObject);
        // With no selection this key press just has to pass without an exception; the journal is
        // cleared before the first check.
        ui.Key("RightArrow"); // nothing selected yet
        ui.Click(200, 200);
        ui.Journal.Clear();
        ui.Key("RightArrow");
        Assert.Equal(new[] { "Knob:move Right" }, ui.Journal);

        var a = ui.Button("A", canvas, new(800, 500), new(100, 50), record: false);
        // B is 300 to the right of A but 20 higher, and C is straight below A. The right arrow
        // must accept the small offset and pick B.
        var b = ui.Button("B", canvas, new(1100, 520), new(100, 50), record: false);
        ui.Button("C", canvas, new(800, 200), new(100, 50), record: false);
        ui.Click(800, 500);
        Assert.Same(a.GameObject, ui.Events.CurrentSelected);
        ui.Key("RightArrow");
        Assert.Same(b.GameObject, ui.Events.CurrentSelected);
    }

    [Fact]
    public void Held_button_press_and_release_bindings_pair_up_even_when_hidden_mid_press()
    {
        using var ui = new UiKit();
        var canvas = ui.Canvas("Controls");
        var attack = ui.Button("Attack", canvas, new(1700, 200), new(200, 200), record: false);
        // Goes up on press and down on release: 1 means held and 0 means paired. A second release
        // for one press would show as -1.
        int held = 0;
        attack.onPress.AddListener(() => held++);
        attack.onRelease.AddListener(() => held--);

        ui.Press(1700, 200);
        // Leaving the button with the pointer still down must not count as a release.
        ui.DragTo(100, 100);
        Assert.Equal(1, held);
        ui.Release(100, 100); // released elsewhere
        Assert.Equal(0, held);

        ui.Press(1700, 200);
        // No frame runs between this and the check, so hiding the button has to fire onRelease at
        // once. The real release that follows must not fire it again.
        attack.GameObject.SetActive(false);
        Assert.Equal(0, held);
        ui.Release(1700, 200);
        Assert.Equal(0, held);
    }
}
