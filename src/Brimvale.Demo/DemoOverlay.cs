/*
 * Redraws a 2D layer from scratch in each AfterGui call: the list is cleared, then Hud or Canvas
 * refills it according to the active scene's name, and for other scenes it stays empty. Both
 * methods scale their sizes by k, the window height over 720, and place things from the window's
 * edges. Commands are added back to front, so a panel goes in before its text and the pause shade
 * comes after the rest of the HUD. The static sprites are shared, SlotWith caches one sprite per
 * skill, and the paused flag carries over between frames.
 */
using System.Globalization;
using Brimvale.Engine;

namespace Brimvale.Demo;

/// <summary>
/// The demo scenes' 2D layer: a game HUD over "Demo" (panel, bars, skill slots with cooldowns,
/// sprites of every shape, the map frame, a pause panel on Escape) and a window-filling canvas
/// over "Stress". It stands in until the game's own canvas and GUI systems draw.
/// </summary>
internal sealed class DemoOverlay : WorldSystem, IDrawLayerSource
{
    /// <summary>
    /// Fractions of the window with Y counted up from the bottom, as the camera takes them; Hud
    /// turns Y round to draw the frame. Here the top edge lies at 0.655 + 0.32 = 0.975, so the
    /// frame starts 0.025 of the height down, 18 pixels at 720.
    /// </summary>
    public static readonly RectF MinimapRect = new(0.785f, 0.655f, 0.2f, 0.32f);
    public static readonly RectF StressMinimapRect = new(0.012f, 0.15f, 0.22f, 0.3f);

    private static readonly Sprite Panel = new() { Name = "panel", Shape = SpriteShape.RoundedRectangle, Fill = new Color(0.08f, 0.09f, 0.12f, 0.72f), Outline = new Color(1f, 0.85f, 0.45f, 0.55f), OutlineWidth = 0.012f, CornerRadius = 0.08f };
    private static readonly Sprite BarBack = new() { Name = "bar back", Shape = SpriteShape.RoundedRectangle, Fill = new Color(0f, 0f, 0f, 0.6f), CornerRadius = 0.5f };
    private static readonly Sprite HealthFill = new() { Name = "health", Shape = SpriteShape.RoundedRectangle, Fill = Hex("#FF6A5A"), FillBottom = Hex("#A8201A"), CornerRadius = 0.5f };
    private static readonly Sprite ManaFill = new() { Name = "mana", Shape = SpriteShape.RoundedRectangle, Fill = Hex("#6AB8FF"), FillBottom = Hex("#1A4AA8"), CornerRadius = 0.5f };
    /// <summary>
    /// A template that is not drawn itself: SlotWith copies it and adds the glyph.
    /// </summary>
    private static readonly Sprite Slot = new() { Name = "slot", Shape = SpriteShape.RoundedRectangle, Fill = Hex("#3A4A66"), FillBottom = Hex("#1A2234"), Outline = Hex("#E8C060"), OutlineWidth = 0.06f, CornerRadius = 0.18f, GlyphColor = Hex("#F4F0E0"), GlyphSize = 0.5f };
    private static readonly Sprite Cooldown = new() { Name = "cooldown", Shape = SpriteShape.RoundedRectangle, Fill = new Color(0f, 0f, 0f, 0.62f), CornerRadius = 0.18f };
    private static readonly Sprite Coin = new() { Name = "coin", Shape = SpriteShape.Circle, Fill = Hex("#FFE070"), FillBottom = Hex("#D09020"), Outline = Hex("#7A5010"), OutlineWidth = 0.08f, Glyph = "$", GlyphColor = Hex("#7A5010"), GlyphSize = 0.6f };
    private static readonly Sprite Gem = new() { Name = "gem", Shape = SpriteShape.Diamond, Fill = Hex("#E080FF"), FillBottom = Hex("#7020A0"), Outline = Hex("#FFFFFF"), OutlineWidth = 0.05f };
    private static readonly Sprite StarIcon = new() { Name = "star", Shape = SpriteShape.Star, Fill = Hex("#FFE050"), FillBottom = Hex("#FF9A20"), Outline = Hex("#8A4A00"), OutlineWidth = 0.04f };
    private static readonly Sprite RingIcon = new() { Name = "ring", Shape = SpriteShape.Ring, Fill = Hex("#80F0C0"), Outline = Hex("#206A4A"), OutlineWidth = 0.03f };
    private static readonly Sprite Arrow = new() { Name = "arrow", Shape = SpriteShape.Triangle, Fill = Hex("#F0F0F0"), FillBottom = Hex("#A0A0B0") };
    private static readonly Sprite Button = new() { Name = "button", Shape = SpriteShape.RoundedRectangle, Fill = Hex("#5A8AE0"), FillBottom = Hex("#2A4AA0"), Outline = Hex("#C8DCFF"), OutlineWidth = 0.05f, CornerRadius = 0.3f };

    private static readonly string[] SkillGlyphs = ["⚔", "✦", "♥", "☠", "★", "♪"];

    private readonly DrawList2D list = new();
    /// <summary>
    /// Texts for 0 to 100 made once, so that looking up a number needs no formatting in the frame.
    /// There are 101 entries because a full bar asks for index 100; callers must keep their index
    /// in that range.
    /// </summary>
    private readonly string[] numbers = Enumerable.Range(0, 101).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();
    private bool paused;

    public int LayerOrder => 0;
    public DrawList2D DrawList => list;

    private static Color Hex(string s) => DemoBuilder.Hex(s);

    protected override void AfterGui()
    {
        list.Clear();
        var scene = World.Scenes.ActiveName;
        if (scene == "Demo") Hud();
        else if (scene == "Stress") Canvas();
    }

    // ---- the courtyard HUD ----------------------------------------------------------------------

    private void Hud()
    {
        float w = World.Screen.Width, h = World.Screen.Height, k = h / 720f;
        // Unscaled time keeps the bars and cooldowns moving while the pause holds the time scale
        // at 0.
        float t = World.Time.UnscaledTime;
        if (World.Input.GetKeyDown("Escape"))
        {
            paused = !paused;
            World.Time.TimeScale = paused ? 0f : 1f;
        }

        var panel = new RectF(16 * k, 16 * k, 380 * k, 132 * k);
        list.Sprite(panel, Panel, Color.White);
        list.Text(new RectF(panel.X + 18 * k, panel.Y + 10 * k, 300 * k, 34 * k), "Brimvale", 30 * k, Hex("#FFE6A0"), TextAnchor.MiddleLeft, bold: true);
        list.Text(new RectF(panel.X + 18 * k, panel.Y + 44 * k, 340 * k, 22 * k), "Level 3 · The Old Courtyard", 17 * k, Hex("#C8D0E0"), TextAnchor.MiddleLeft, italic: true);
        // The sine is mapped to 0 to 1, so hp runs from 55 to 95: at sine 0 it is 55 + 20 = 75.
        // That also keeps it a valid index into numbers.
        int hp = 55 + (int)(40 * (0.5f + 0.5f * MathF.Sin(t * 0.7f)));
        Bar(new RectF(panel.X + 18 * k, panel.Y + 74 * k, 340 * k, 20 * k), HealthFill, hp / 100f, "HP " + numbers[hp] + " / 100", k);
        float mp = 0.5f + 0.5f * MathF.Sin(t * 1.3f + 1f);
        Bar(new RectF(panel.X + 18 * k, panel.Y + 100 * k, 340 * k, 16 * k), ManaFill, mp, null, k);

        // Skill slots with a radial cooldown sweeping over two of them.
        float slot = 64 * k, gap = 10 * k;
        // Centres the row: at 1280 by 720 six slots and five gaps take 434, so x0 = (1280 - 434) /
        // 2 = 423 and y0 = 634.
        float x0 = (w - (slot * 6 + gap * 5)) * 0.5f, y0 = h - slot - 22 * k;
        for (int i = 0; i < 6; i++)
        {
            var r = new RectF(x0 + i * (slot + gap), y0, slot, slot);
            list.Add(new DrawCommand { Kind = DrawKind.Sprite, Rect = r, Sprite = SlotWith(i), Color = Color.White });
            if (i is 1 or 3)
            {
                // The remainder runs from 0 up to 1 and starts over, in about 2.9 seconds for slot
                // 1 and 4.5 for slot 3. The shade uses 1 - cd, so it shrinks from full to nothing
                // and jumps back.
                float cd = (t * (i == 1 ? 0.35f : 0.22f)) % 1f;
                list.Add(new DrawCommand { Kind = DrawKind.Sprite, Rect = r, Sprite = Cooldown, Color = Color.White, Fill = FillMethod.Radial360, FillAmount = 1f - cd, FillOrigin = 2, FillClockwise = true });
            }
            list.Text(new RectF(r.X + 5 * k, r.Y + 2 * k, 20 * k, 18 * k), numbers[i + 1], 14 * k, Hex("#FFFFFFC0"), TextAnchor.UpperLeft, bold: true);
        }

        // Pickup counters in the corner.
        float icon = 40 * k;
        var c0 = new RectF(w - 170 * k, h - 3 * (icon + 10 * k) - 16 * k, icon, icon);
        Counter(c0, Coin, "× 12", k);
        Counter(c0 with { Y = c0.Y + icon + 10 * k }, Gem, "× 3", k);
        Counter(c0 with { Y = c0.Y + 2 * (icon + 10 * k) }, StarIcon, "× 1", k);
        list.Sprite(new RectF(c0.X - 60 * k, c0.Y + 6 * k, 28 * k, 28 * k), RingIcon, Color.White);

        // Frame around the corner map.
        var map = new RectF(MinimapRect.X * w, (1f - MinimapRect.Y - MinimapRect.Height) * h, MinimapRect.Width * w, MinimapRect.Height * h);
        list.Outline(map, Hex("#E8C060"), 3 * k);
        list.Text(new RectF(map.X, map.YMax + 2 * k, map.Width, 20 * k), "Map  [M]", 15 * k, Hex("#E8E0C8"), TextAnchor.UpperCenter, bold: true);
        // The map camera follows the hero, so the centre of the map stands for the hero, apart
        // from the camera's short lag. The arrow is not turned with the hero.
        list.Sprite(new RectF(map.Center.X - 7 * k, map.Center.Y - 9 * k, 14 * k, 16 * k), Arrow, Color.White);

        list.Text(new RectF(0, 8 * k, w, 30 * k), "Defeat the four goblins", 22 * k, Hex("#FFF4D0"), TextAnchor.MiddleCenter, bold: true, italic: true);
        list.Text(new RectF(20 * k, h - 34 * k, 600 * k, 24 * k), "WASD move · Space jump · click or Ctrl strike · Esc pause · F11 full screen", 15 * k, Hex("#E0E4EC"), TextAnchor.MiddleLeft);

        // Added last so that the shade covers the rest of the HUD and the box lies over the shade.
        if (paused)
        {
            list.Rect(new RectF(0, 0, w, h), new Color(0f, 0f, 0f, 0.45f));
            var box = new RectF(w / 2 - 200 * k, h / 2 - 90 * k, 400 * k, 180 * k);
            list.Sprite(box, Panel, Color.White);
            list.Text(box with { Height = 100 * k }, "Paused", 48 * k, Color.White, TextAnchor.MiddleCenter, bold: true);
            var btn = new RectF(box.Center.X - 90 * k, box.YMax - 64 * k, 180 * k, 44 * k);
            list.Sprite(btn, Button, Color.White);
            list.Text(btn, "Esc to resume", 18 * k, Color.White, TextAnchor.MiddleCenter, bold: true);
        }
    }

    private readonly Sprite[] slots = new Sprite[6];

    /// <summary>
    /// Builds the sprite on first use and returns the same one afterwards, so that steady frames
    /// make no new sprites. Each index needs its own object because the glyph is part of the
    /// sprite. Hud and Canvas share the cache; an index outside 0 to 5 throws.
    /// </summary>
    private Sprite SlotWith(int i) => slots[i] ??= new Sprite
    {
        Name = "slot " + i, Shape = Slot.Shape, Fill = Slot.Fill, FillBottom = Slot.FillBottom, Outline = Slot.Outline,
        OutlineWidth = Slot.OutlineWidth, CornerRadius = Slot.CornerRadius, Glyph = SkillGlyphs[i], GlyphColor = Slot.GlyphColor, GlyphSize = Slot.GlyphSize,
    };

    /// <summary>
    /// Draws in layers: the dark back over the whole rectangle, the fill over the share that amount
    /// (0 to 1) gives, then the label unless it is null. The label's size comes from k and not from
    /// the bar's height.
    /// </summary>
    private void Bar(RectF r, Sprite fill, float amount, string? label, float k)
    {
        list.Sprite(r, BarBack, Color.White);
        list.Add(new DrawCommand { Kind = DrawKind.Sprite, Rect = r, Sprite = fill, Color = Color.White, Fill = FillMethod.Horizontal, FillAmount = amount, FillOrigin = 0 });
        if (label is not null) list.Text(r, label, 14 * k, Color.White, TextAnchor.MiddleCenter, bold: true);
    }

    private void Counter(RectF icon, Sprite sprite, string text, float k)
    {
        list.Sprite(icon, sprite, Color.White);
        list.Text(new RectF(icon.XMax + 10 * k, icon.Y, 100 * k, icon.Height), text, 22 * k, Color.White, TextAnchor.MiddleLeft, bold: true);
    }

    // ---- the stress canvas ----------------------------------------------------------------------

    private static readonly string[] QuestLines = Enumerable.Range(1, 22)
        .Select(i => $"{i,2}. {(i % 3 == 0 ? "Deliver the sealed letter to the miller" : i % 3 == 1 ? "Defeat the goblin chief at the old mill" : "Gather 5 moonflowers by the river")} — {i % 5}/5")
        .ToArray();

    private static readonly string[] BarNames = ["Health", "Mana", "Stamina", "Experience", "Rage", "Focus", "Armour", "Hunger"];

    private void Canvas()
    {
        float w = World.Screen.Width, h = World.Screen.Height, k = h / 720f;
        float t = World.Time.UnscaledTime;

        list.Rect(new RectF(0, 0, w, 48 * k), new Color(0.05f, 0.06f, 0.09f, 0.85f));
        list.Text(new RectF(16 * k, 0, 300 * k, 48 * k), "Brimvale — stress canvas", 22 * k, Hex("#FFE6A0"), TextAnchor.MiddleLeft, bold: true);
        for (int i = 0; i < 6; i++)
        {
            // Tabs are counted back from the right edge: they are 116 wide in steps of 124, and
            // the last (i = 5) starts at w - 132 and ends 16 short of the edge, at k = 1.
            var r = new RectF(w - (6 - i) * 124 * k - 8 * k, 8 * k, 116 * k, 32 * k);
            list.Sprite(r, Button, i == 2 ? Hex("#FFD080") : Color.White);
            list.Text(r, BarNames[i], 15 * k, Color.White, TextAnchor.MiddleCenter, bold: true);
        }

        var left = new RectF(10 * k, 58 * k, 300 * k, 330 * k);
        list.Sprite(left, Panel, Color.White);
        // The 22 lines of 16 need 352 but the clip is 314 high, so it cuts off what runs over.
        // PopClip has to follow the loop, or the clip would apply to the later drawing too.
        list.PushClip(new RectF(left.X + 8 * k, left.Y + 8 * k, left.Width - 16 * k, left.Height - 16 * k));
        float scroll = (t * 12f) % (14f * k);
        for (int i = 0; i < QuestLines.Length; i++)
            list.Text(new RectF(left.X + 14 * k, left.Y + 10 * k + i * 16 * k - scroll, left.Width - 24 * k, 16 * k), QuestLines[i], 12.5f * k,
                i % 4 == 0 ? Hex("#FFE6A0") : Hex("#D8DCE8"), TextAnchor.MiddleLeft, bold: i % 4 == 0, italic: i % 4 == 2);
        list.PopClip();

        var right = new RectF(w - 320 * k, 58 * k, 310 * k, h - 160 * k);
        list.Sprite(right, Panel, Color.White);
        float cell = 54 * k, pad = 6 * k;
        // The cast drops a part row: at 720 high the panel is 560, and (560 - 20) / 60 gives 9
        // rows, 45 cells with the five columns.
        int cols = 5, rows = (int)((right.Height - 20 * k) / (cell + pad));
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                int i = r * cols + c;
                var cellRect = new RectF(right.X + 10 * k + c * (cell + pad), right.Y + 10 * k + r * (cell + pad), cell, cell);
                list.Sprite(cellRect, SlotWith(i % 6), Color.White);
                // Every third cell gets a shade, its phase moved on by 0.07 per cell so that they
                // are out of step. Cells 0, 3, 6 and 9 get the origins 0, 3, 2 and 1, and even and
                // odd cells turn opposite ways, so the radial fill is drawn in its different
                // forms.
                if (i % 3 == 0)
                    list.Add(new DrawCommand { Kind = DrawKind.Sprite, Rect = cellRect, Sprite = Cooldown, Color = Color.White, Fill = FillMethod.Radial360, FillAmount = (t * 0.3f + i * 0.07f) % 1f, FillOrigin = i % 4, FillClockwise = i % 2 == 0 });
                list.Text(new RectF(cellRect.X + 3 * k, cellRect.YMax - 16 * k, cell - 6 * k, 14 * k), numbers[i % 100], 12 * k, Color.White, TextAnchor.LowerRight, bold: true);
            }

        var bottom = new RectF(0, h - 96 * k, w, 96 * k);
        list.Rect(bottom, new Color(0.05f, 0.06f, 0.09f, 0.82f));
        // What is left of the width beside the icons, split in four: at 1280 by 720 it is (1280 -
        // 360) / 4 = 230, of which a bar fills 216.
        float bw = (w - 340 * k - 20 * k) / 4f;
        for (int i = 0; i < BarNames.Length; i++)
        {
            var r = new RectF(10 * k + (i % 4) * bw, bottom.Y + 12 * k + (i / 4) * 40 * k, bw - 14 * k, 18 * k);
            // Rate and phase depend on i, so the bars drift apart. The value stays within 0 to 1,
            // and times 100 it stays a valid index into numbers.
            float amount = 0.5f + 0.5f * MathF.Sin(t * (0.4f + i * 0.13f) + i);
            Bar(r, i % 2 == 0 ? HealthFill : ManaFill, amount, BarNames[i] + " " + numbers[(int)(amount * 100)], k);
        }
        for (int i = 0; i < 12; i++)
        {
            var r = new RectF(w - 330 * k + (i % 6) * 52 * k, bottom.Y + 8 * k + (i / 6) * 42 * k, 38 * k, 38 * k);
            list.Sprite(r, (i % 4) switch { 0 => Coin, 1 => Gem, 2 => StarIcon, _ => RingIcon }, Color.White);
        }

        var dialog = new RectF(w / 2 - 260 * k, h / 2 - 120 * k, 520 * k, 210 * k);
        list.Sprite(dialog, Panel, new Color(1f, 1f, 1f, 0.9f));
        list.Text(new RectF(dialog.X + 20 * k, dialog.Y + 12 * k, dialog.Width - 40 * k, 30 * k), "The miller's plea", 24 * k, Hex("#FFE6A0"), TextAnchor.MiddleLeft, bold: true);
        list.PushClip(new RectF(dialog.X + 16 * k, dialog.Y + 48 * k, dialog.Width - 32 * k, 100 * k));
        list.Text(new RectF(dialog.X + 20 * k, dialog.Y + 50 * k, dialog.Width - 40 * k, 96 * k),
            "Goblins took the mill before the harvest. Drive them out\nand the village will remember your name. Bring back the\nmillstone key from their chief, and mind the old well:\nsomething stirs in it when the moon is high.", 16 * k, Hex("#E8ECF4"), TextAnchor.UpperLeft);
        list.PopClip();
        for (int i = 0; i < 2; i++)
        {
            // The 180 wide buttons run from -190 to -10 and from 10 to 190 around the dialog's
            // centre, which leaves a gap of 20.
            var btn = new RectF(dialog.X + dialog.Width / 2 - 190 * k + i * 200 * k, dialog.YMax - 54 * k, 180 * k, 40 * k);
            list.Sprite(btn, Button, i == 0 ? Color.White : Hex("#FF9080"));
            list.Text(btn, i == 0 ? "Accept" : "Decline", 18 * k, Color.White, TextAnchor.MiddleCenter, bold: true);
        }

        // Same turn of Y as in Hud: 1 - 0.15 - 0.3 = 0.55, so at 720 high the frame starts at 396.
        var map = new RectF(StressMinimapRect.X * w, (1f - StressMinimapRect.Y - StressMinimapRect.Height) * h, StressMinimapRect.Width * w, StressMinimapRect.Height * h);
        list.Outline(map, Hex("#E8C060"), 3 * k);
        list.Text(new RectF(w / 2 - 200 * k, 56 * k, 400 * k, 30 * k), "Quest updated: the old mill", 20 * k, Color.White, TextAnchor.MiddleCenter, bold: true, italic: true);
    }
}
