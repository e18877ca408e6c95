/*
 * Builds user-interface objects in code, without scene data. Root makes a canvas object that
 * outlives scene loads, and the other helpers hang children beneath it. Stretch and Centered are
 * two anchor presets over Element, which creates the child and its RectTransform; the text, button
 * and badge helpers then add components to what these return. Whether a part takes clicks is
 * settled by the raycastTarget flag set as its image or text is made.
 */
using System.Numerics;
using Brimvale.Engine.UI;

namespace Brimvale.Engine.Platform;

/// <summary>Builds the stand-ins' on-screen parts as canvas elements (so they draw, block and take focus like the game's own).</summary>
internal static class OverlayKit
{
    public static readonly Color AdFill = new(0.1f, 0.11f, 0.14f, 1f);
    public static readonly Color AdStripe = new(1f, 0.78f, 0.2f);
    public static readonly Color Ink = new(0.96f, 0.96f, 0.98f);

    /// <summary>
    /// One instance shared by all panels, which differ only in the tint given to Panel.
    /// </summary>
    private static readonly Sprite Plate = new()
    {
        Name = "platform-plate", Shape = SpriteShape.RoundedRectangle, Fill = Color.White, FillBottom = new Color(0.86f, 0.86f, 0.9f),
        Outline = new Color(1f, 0.78f, 0.2f), OutlineWidth = 0.03f, CornerRadius = 0.08f,
    };

    public static readonly Sprite Badge = new()
    {
        Name = "platform-ad-badge", Shape = SpriteShape.RoundedRectangle, Fill = new Color(1f, 0.78f, 0.2f), CornerRadius = 0.3f,
    };

    /// <summary>The overlay canvas: above every scene canvas, surviving scene loads.</summary>
    public static Canvas Root(GameWorld world, string name, int sortOrder)
    {
        var go = world.CreateObject(name);
        world.KeepAcrossLoads(go);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortOrder = sortOrder;
        // Sizes and positions given to the helpers below are in units of this 1920 by 1080 layout;
        // 0.5 weighs width and height equally when the window has another shape.
        canvas.referenceResolution = new Vector2(1920, 1080);
        canvas.matchWidthOrHeight = 0.5f;
        return canvas;
    }

    /// <summary>
    /// Anchors are fractions of the parent, with y pointing up. Where both anchors meet, size is
    /// the element's own size; where they span the parent, it is added to that span.
    /// </summary>
    public static GameObject Element(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = parent.World.CreateObject(name, parent.Transform);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return go;
    }

    /// <summary>
    /// The anchors sit on opposite corners, so a zero size means exactly as large as the parent.
    /// </summary>
    public static GameObject Stretch(GameObject parent, string name)
        => Element(parent, name, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

    public static GameObject Centered(GameObject parent, string name, Vector2 position, Vector2 size)
        => Element(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);

    public static Image Fill(GameObject go, Color color, bool blocks, Sprite? sprite = null)
    {
        var img = go.AddComponent<Image>();
        img.color = color;
        img.sprite = sprite;
        img.raycastTarget = blocks;
        return img;
    }

    /// <summary>
    /// Blocks clicks, so they don't reach what lies under the panel.
    /// </summary>
    public static Image Panel(GameObject go, Color tint) => Fill(go, tint, blocks: true, Plate);

    public static Text Label(GameObject parent, string name, string text, int size, Vector2 position, Vector2 box, Color color, bool bold = false)
    {
        var t = Centered(parent, name, position, box).AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.bold = bold;
        t.alignment = TextAnchor.MiddleCenter;
        // Lets clicks pass through the text, so a button's caption doesn't take them from the
        // button.
        t.raycastTarget = false;
        return t;
    }

    public static Button Button(GameObject parent, string name, string caption, Vector2 position, Vector2 size, Action onClick)
    {
        var go = Centered(parent, name, position, size);
        go.AddComponent<Image>().sprite = UiSprites.ButtonFace;
        var b = go.AddComponent<Button>();
        b.onClick.AddListener(onClick);
        // The caption's box covers the whole button and its font is 42% of the height, rounded
        // down: a height of 90 gives 37.
        var label = Label(go, "Caption", caption, (int)(size.Y * 0.42f), Vector2.Zero, size, new Color(0.12f, 0.12f, 0.15f), bold: true);
        label.wrap = false;
        return b;
    }

    public static Text StretchText(GameObject parent, string name, string text, int size, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = Stretch(parent, name).AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>The yellow "AD" corner badge and a "placeholder" line that mark every stand-in ad.</summary>
    public static void Mark(GameObject ad, string what, int textSize)
    {
        // Scales with the text: size 20 gives a badge of 48 by 30.
        var size = new Vector2(textSize * 2.4f, textSize * 1.5f);
        // Anchors and pivot all name the top-left corner, so (6, -6) insets the badge 6 units
        // right and down.
        var badge = Element(ad, "Badge", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(6, -6), size);
        Fill(badge, Color.White, blocks: false, Badge);
        StretchText(badge, "Caption", "AD", textSize, new Color(0.1f, 0.1f, 0.1f)).bold = true;
        StretchText(ad, "What", what, textSize, Ink);
    }
}
