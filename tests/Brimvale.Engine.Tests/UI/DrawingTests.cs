/*
 * Checks what the canvas system puts in its draw list: the kind, place, colour and order of its
 * commands. Tests build elements in canvas units measured up from the bottom, let the kit step,
 * and read back rectangles in window pixels measured down from the top. Many expected numbers
 * therefore combine the canvas scale with a vertical flip.
 */
using Brimvale.Engine.UI;

namespace Brimvale.Engine.Tests.UI;

public class DrawingTests
{
    /// <summary>
    /// Fetches the command list anew on each call, so the tests call it again after input or a
    /// step.
    /// </summary>
    private static IReadOnlyList<DrawCommand> Drawn(UiKit ui) => ui.World.GetSystem<CanvasSystem>().DrawList.Commands;

    [Fact]
    public void Button_draws_a_face_and_its_label_scaled_with_the_canvas_and_tints_on_hover_and_press()
    {
        using var ui = new UiKit(960, 540); // canvas scale 0.5
        var canvas = ui.Canvas("Menu");
        var play = ui.Button("Play", canvas, new(400, 400), new(300, 100), record: false);
        var label = ui.Element("Label", play, new(150, 50), new(300, 100)).AddComponent<Text>();
        label.text = "Play";
        label.fontSize = 43;
        label.alignment = TextAnchor.MiddleCenter;
        ui.Tw.Step();

        var face = Assert.Single(Drawn(ui), c => c.Kind == DrawKind.Sprite);
        Assert.Same(UiSprites.ButtonFace, face.Sprite);
        // The face spans 250 to 550 by 350 to 450 in canvas units. At scale 0.5 its left edge is
        // 125 and its top is 540 - 225 = 315.
        Assert.Equal(new RectF(125, 315, 150, 50), face.Rect);
        var text = Assert.Single(Drawn(ui), c => c.Kind == DrawKind.Text);
        Assert.Equal(("Play", 22f, TextAnchor.MiddleCenter), (text.Text, text.FontSize, text.Align)); // 21.5 px, drawn at a whole pixel size
        Assert.Equal(play.normalColor, face.Color);

        // Pointer y counts up from the bottom, so 200 lies inside the face's 175 to 225, although
        // the draw rect starts at 315.
        ui.DragTo(200, 200);
        Assert.Equal(play.highlightedColor, Drawn(ui).Single(c => c.Kind == DrawKind.Sprite).Color);
        ui.Press(200, 200);
        Assert.Equal(play.pressedColor, Drawn(ui).Single(c => c.Kind == DrawKind.Sprite).Color);
        ui.Release(200, 200);
        play.interactable = false;
        ui.Tw.Step();
        Assert.Equal(play.disabledColor, Drawn(ui).Single(c => c.Kind == DrawKind.Sprite).Color);
    }

    /// <summary>
    /// The whole image covers (100, 100, 200, 100). A quarter of its width is 50, starting at 100
    /// for origin 0, or at 300 - 50 = 250 for origin 1. The vertical fill grows from the bottom, so
    /// half of it starts at y 150. The radial case keeps the full rectangle and hands the fill
    /// values on with the command.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, DrawKind.Rect, 100f, 100f, 50f, 100f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, DrawKind.Rect, 250f, 100f, 50f, 100f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, DrawKind.Rect, 100f, 150f, 200f, 50f)]
    [InlineData(FillMethod.Radial360, 2, 0.5f, DrawKind.Sprite, 100f, 100f, 200f, 100f)]
    public void Filled_image_without_sprite_shows_only_its_fill(FillMethod method, int origin, float amount, DrawKind kind, float x, float y, float w, float h)
    {
        using var ui = new UiKit(1920, 1080);
        var canvas = ui.Canvas("Hud");
        var bar = ui.Image("HpBar", canvas, new(200, 1080 - 150), new(200, 100));
        bar.fillMethod = method;
        bar.fillOrigin = origin;
        bar.fillAmount = amount;
        ui.Tw.Step();
        var c = Assert.Single(Drawn(ui));
        Assert.Equal(kind, c.Kind);
        Assert.Equal(new RectF(x, y, w, h), c.Rect);
        if (kind == DrawKind.Sprite) Assert.Equal((method, amount, origin), (c.Fill, c.FillAmount, c.FillOrigin));
    }

    [Fact]
    public void Disabled_canvas_and_inactive_objects_draw_nothing_and_sort_order_decides_what_is_on_top()
    {
        using var ui = new UiKit();
        var high = ui.Canvas("High", sortOrder: 3);
        ui.Image("A", high, new(100, 100), new(10, 10)).color = Color.Red;
        var low = ui.Canvas("Low", sortOrder: 1);
        ui.Image("B", low, new(100, 100), new(10, 10)).color = Color.Blue;
        var hidden = ui.Image("Hidden", low, new(100, 100), new(10, 10));
        hidden.GameObject.SetActive(false);
        ui.Tw.Step();
        // Later commands cover earlier ones, so the canvas with sort order 1 comes first even
        // though it was created second.
        Assert.Equal(new[] { Color.Blue, Color.Red }, Drawn(ui).Select(c => c.Color));

        high.Enabled = false;
        ui.Tw.Step();
        Assert.Equal(new[] { Color.Blue }, Drawn(ui).Select(c => c.Color));
    }

    [Fact]
    public void Rich_text_label_draws_one_run_per_look_on_the_line()
    {
        using var ui = new UiKit();
        var canvas = ui.Canvas("Menu");
        var coins = ui.Element("Coins", canvas, new(500, 500), new(600, 100)).AddComponent<Text>();
        coins.fontSize = 20;
        coins.text = "Coins: <b>120</b> <color=#FFD700>gold</color>";
        ui.Tw.Step();
        var runs = Drawn(ui).Where(c => c.Kind == DrawKind.Text).ToList();
        // Tags are stripped and the text is split where the look changes. The space between the
        // two tagged words is a run of its own because it is neither bold nor coloured.
        Assert.Equal(new[] { "Coins: ", "120", " ", "gold" }, runs.Select(r => r.Text));
        Assert.Equal(new[] { false, true, false, false }, runs.Select(r => r.Bold));
        Assert.True(Color.TryParse("#FFD700", out var gold));
        Assert.Equal(gold, runs[3].Color);
        // Rising x positions show that the runs are laid side by side and not all drawn at the
        // start of the label.
        Assert.True(runs[1].Rect.X > runs[0].Rect.X && runs[3].Rect.X > runs[1].Rect.X);
    }
}
