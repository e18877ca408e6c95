/*
 * Checks how anchors, pivots, sizes and canvas scale combine into window positions. Anchored
 * builds an element under a given parent, and the tests compare its screen rectangle or its pivot
 * position with numbers worked out by hand. ScreenRect is in pixels from the top left, Position in
 * pixels from the bottom left, and Size and LocalPosition in canvas units, so the expected values
 * have to be converted to match.
 */
using System.Numerics;
using Brimvale.Engine.UI;

namespace Brimvale.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Anchors are fractions of the parent, and sizeDelta is added to the span between them. For
    /// the bar that span is the full 1920 width, and -40 leaves 1880; where both anchors coincide,
    /// sizeDelta is simply the size.
    /// </summary>
    private static RectTransform Anchored(UiKit ui, string name, Component parent, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var rt = ui.World.CreateObject(name, parent.Transform).AddComponent<RectTransform>();
        rt.anchorMin = aMin;
        rt.anchorMax = aMax;
        rt.pivot = pivot;
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
        return rt;
    }

    // The layout is made for 1920 x 1080: a badge pinned 20 units inside the top-right corner, a bar
    // stretched along the bottom with 20-unit margins, and a centred dialog.
    [Theory]
    [InlineData(1920, 1080, 0f, 1f, 1700, 20, 200, 100, 20, 990, 1880, 80, 760, 390, 400, 300)]
    [InlineData(1280, 720, 0f, 2f / 3f, 1280 - 13.333f - 133.333f, 13.333f, 133.333f, 66.667f, 13.333f, 660, 1253.333f, 53.333f, 506.667f, 260, 400, 300)]
    [InlineData(2560, 1080, 1f, 1f, 2340, 20, 200, 100, 20, 990, 2520, 80, 1080, 390, 400, 300)]
    public void Anchored_elements_keep_their_place_at_any_window_size(int w, int h, float match, float scale,
        float badgeX, float badgeY, float badgeW, float badgeH, float barX, float barY, float barW, float barH,
        float dialogX, float dialogY, float dialogW, float dialogH)
    {
        using var ui = new UiKit(w, h);
        var canvas = ui.Canvas("Hud");
        // A match of 0 scales by width, so 1280 / 1920 gives 2/3. A match of 1 scales by height,
        // so the 2560 x 1080 window keeps scale 1 and only gets wider.
        canvas.matchWidthOrHeight = match;
        var badge = Anchored(ui, "Badge", canvas, Vector2.One, Vector2.One, Vector2.One, new(-20, -20), new(200, 100));
        var bar = Anchored(ui, "Bar", canvas, Vector2.Zero, Vector2.UnitX, new(0.5f, 0), new(0, 10), new(-40, 80));
        var dialog = Anchored(ui, "Dialog", canvas, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 300));

        Assert.Equal(scale, canvas.ScaleFactor, 3);
        // The pivot is the badge's top-right corner, so at full size its left edge is 1920 - 20 -
        // 200 = 1700.
        AssertRect(new RectF(badgeX, badgeY, badgeW, badgeH), badge.ScreenRect);
        AssertRect(new RectF(barX, barY, barW, barH), bar.ScreenRect);
        // The dialog's size is given in canvas units in the cases and scaled here, unlike its
        // position: 400 x 2/3 is about 266.667 pixels.
        AssertRect(new RectF(dialogX, dialogY, dialogW * scale, dialogH * scale), dialog.ScreenRect);
        // Dividing the window width by the scale gives the canvas width, so at 1280 the bar is
        // still 1920 - 40 = 1880 units wide.
        Near(new Vector3(w / scale - 40, 80, 0), new Vector3(bar.Size, 0));
    }

    private static void AssertRect(RectF expected, RectF actual)
    {
        // The tolerance of 0.01 pixel is needed because the cases give thirds to only three
        // decimals.
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
                    && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }

    private static void Near(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    [Fact]
    public void Copying_a_position_puts_pivots_on_the_same_pixel_whatever_the_parents()
    {
        using var ui = new UiKit(960, 540); // canvas scale 0.5
        var canvas = ui.Canvas("Menu");
        var list = Anchored(ui, "List", canvas, new(0, 1), new(0, 1), new(0, 1), new(100, -100), new(800, 600));
        // The list's 1.5 on top of the canvas's 0.5 makes 0.75 pixels per unit for its children.
        list.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        var button = Anchored(ui, "Level3", list, new(0.5f, 0), new(0.5f, 0), new(0.5f, 0.5f), new(120, 50), new(100, 100));
        // Anchors, pivot and parent all differ from the button's, so copying anchoredPosition
        // would miss. Setting Position has to convert the point, here (440, 77.5) pixels, into the
        // selector's own terms.
        var selector = Anchored(ui, "Selector", canvas, new(1, 0), new(1, 0), new(0, 0), Vector2.Zero, new(120, 120));

        selector.Position = button.Position;
        Near(button.Position, selector.Position);
        // The button's pivot: list top-left at (50, 540 - 50) px, its bottom centre 400 units right and
        // 600 down at 0.75 px per unit, then (120, 50) more units.
        Near(new Vector3(50 + 0.75f * (400 + 120), 490 - 0.75f * 600 + 0.75f * 50, 0), button.Position);
    }

    [Fact]
    public void Knob_written_in_screen_pixels_reads_back_its_offset_in_canvas_units()
    {
        using var ui = new UiKit(960, 540); // 2 canvas units per pixel
        var canvas = ui.Canvas("Controls");
        var stick = Anchored(ui, "Stick", canvas, Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), new(200, 200), new(150, 150));
        var knob = Anchored(ui, "Knob", stick, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(60, 60));

        // The stick's pivot is at 200 units, which is 100 pixels, and the centred knob shares it.
        Near(new Vector3(100, 100, 0), knob.Position);
        knob.Position = new Vector3(140, 90, 0);
        // The knob moved 40 pixels right and 10 down from the stick's pivot, which at 2 units per
        // pixel is (80, -20).
        Near(new Vector3(80, -20, 0), knob.LocalPosition);
        knob.LocalPosition = Vector3.Zero;
        // A zero LocalPosition puts the knob back on its parent's pivot, so the conversion holds
        // in both directions.
        Near(new Vector3(100, 100, 0), knob.Position);
    }
}
