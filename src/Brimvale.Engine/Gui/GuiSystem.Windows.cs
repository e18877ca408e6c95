using System.Numerics;

namespace Brimvale.Engine.Gui;

public sealed partial class GuiSystem
{
    private readonly record struct WindowKey(Component? Owner, int Id);

    private sealed class WindowContext
    {
        public WindowKey Key;
        public int BackgroundId;
        public RectF Rect;       // screen pixels
        public RectF CallerRect; // as the caller passed it
        public WindowContext? Outer;
    }

    private readonly List<WindowKey> focusOrder = new();
    private readonly Dictionary<WindowKey, int> lastDrawn = new();
    private readonly List<WindowKey> staleWindows = new();
    private readonly Stack<WindowContext> contextPool = new();
    private WindowContext? window;

    private bool dragging;
    private WindowKey dragKey;
    private Vector2 dragStartPointer;
    private RectF dragStartRect;

    /// <summary>
    /// A window: a framed panel with a title bar, drawn above this component's other elements and
    /// above windows focused before it. <paramref name="body"/> runs at once with <paramref name="id"/>
    /// and draws in coordinates relative to the window's top left, clipped to it. Pressing in a
    /// window brings it to the front; dragging its title bar (or the area given to
    /// <see cref="DragWindow(RectF)"/> in the body) moves it. Returns the rectangle to keep for the
    /// next frame. Ids are per component.
    /// </summary>
    public RectF Window(int id, RectF rect, Action<int> body, string title, GuiStyle? style = null)
    {
        Enter();
        var st = style ?? Skin.window;
        var key = new WindowKey(owner, id);
        lastDrawn[key] = passFrame;
        int index = focusOrder.IndexOf(key);
        if (index < 0) { focusOrder.Add(key); index = focusOrder.Count - 1; }

        if (dragging && dragKey == key)
            rect = rect with { X = dragStartRect.X + pointer.X - dragStartPointer.X, Y = dragStartRect.Y + pointer.Y - dragStartPointer.Y };
        var r = Place(rect);

        int outerLayer = layer;
        var outerOffset = offset;
        var outerClip = clip;
        layer = 1 + index;

        int bgId = NewControl(r);
        var bg = st.backgroundColor;
        if (bg.A > 0) AddSprite(r, st.background, Faded(bg * backgroundColor * color));
        float titleH = TitleHeight(st);
        if (!string.IsNullOrEmpty(title))
        {
            var titleStyle = st;
            var titleRect = new RectF(r.X + st.padding, r.Y, Math.Max(0, r.Width - 2 * st.padding), titleH);
            var layout = Layout(title, titleStyle, 0f);
            layout.Emit(scratch, titleRect, TextAnchor.MiddleCenter, Faded(st.textColor * contentColor * color));
            for (int i = 0; i < scratch.Count; i++) Add(scratch.Commands[i]);
            scratch.Clear();
        }
        Add(new DrawCommand { Kind = DrawKind.Rect, Rect = new RectF(r.X + st.padding, r.Y + titleH, Math.Max(0, r.Width - 2 * st.padding), 1), Color = Faded(new Color(1, 1, 1, 0.18f) * color) });

        var ctx = contextPool.Count > 0 ? contextPool.Pop() : new WindowContext();
        ctx.Key = key;
        ctx.BackgroundId = bgId;
        ctx.Rect = r;
        ctx.CallerRect = rect;
        ctx.Outer = window;
        window = ctx;

        int firstId = bgId;
        // The title bar drags the window when nothing else is under the pointer there.
        TryStartDrag(new RectF(r.X, r.Y, r.Width, titleH));

        offset = new Vector2(r.X, r.Y);
        clip = Intersect(r, clip);
        Add(new DrawCommand { Kind = DrawKind.PushClip, Rect = clip });
        try { body?.Invoke(id); }
        catch (Exception e) { World.Log.Error($"GUI window {id} of {owner?.ToString() ?? "?"}: {e}"); }
        Add(new DrawCommand { Kind = DrawKind.PopClip });

        // A press anywhere on the window (its controls included) brings it to the front.
        if (down && hotId >= firstId && hotId <= nextId && focusOrder.Remove(key)) focusOrder.Add(key);

        window = ctx.Outer;
        ctx.Outer = null;
        ctx.Key = default; // its owner: a pooled context must not keep a destroyed component's scene
        contextPool.Push(ctx);
        layer = outerLayer;
        offset = outerOffset;
        clip = outerClip;
        return rect;
    }

    /// <summary>Inside a window's body: the whole window becomes its drag area.</summary>
    public void DragWindow()
    {
        Enter();
        if (window is not null) TryStartDrag(window.Rect);
    }

    /// <summary>Inside a window's body: this part of it (window coordinates) drags the window.</summary>
    public void DragWindow(RectF area)
    {
        Enter();
        if (window is not null) TryStartDrag(Place(area));
    }

    private void TryStartDrag(RectF screenArea)
    {
        var w = window!;
        if (!down || !enabled || dragging || hotId != w.BackgroundId || !screenArea.Contains(pointer)) return;
        dragging = true;
        dragKey = w.Key;
        dragStartPointer = pointer;
        dragStartRect = w.CallerRect;
    }

    private static float TitleHeight(GuiStyle st) => MathF.Round(st.FontPx * 1.8f);

    private void PruneWindows()
    {
        staleWindows.Clear();
        foreach (var (key, frame) in lastDrawn)
            if (frame != passFrame) staleWindows.Add(key);
        foreach (var key in staleWindows)
        {
            lastDrawn.Remove(key);
            focusOrder.Remove(key);
            if (dragging && dragKey == key) dragging = false;
        }
    }

    // ---- groups ---------------------------------------------------------------------------------

    /// <summary>Starts a group: later elements are placed relative to its top left and clipped to it, until <see cref="EndGroup"/>.</summary>
    public void BeginGroup(RectF rect)
    {
        Enter();
        var r = Place(rect);
        groups.Add(new Group { Offset = offset, Clip = clip });
        offset = new Vector2(r.X, r.Y);
        clip = Intersect(r, clip);
        Add(new DrawCommand { Kind = DrawKind.PushClip, Rect = clip });
    }

    public void EndGroup()
    {
        Enter();
        if (groups.Count == 0)
        {
            World.Log.Warning("GUI EndGroup without BeginGroup");
            return;
        }
        var g = groups[^1];
        groups.RemoveAt(groups.Count - 1);
        offset = g.Offset;
        clip = g.Clip;
        Add(new DrawCommand { Kind = DrawKind.PopClip });
    }

    /// <summary>Groups a component left open are closed when it is done, so clipping never leaks.</summary>
    private void CloseGroups()
    {
        if (groups.Count == 0) return;
        if (!warnedGroups)
        {
            warnedGroups = true;
            World.Log.Warning($"GUI of {owner?.ToString() ?? "?"} left {groups.Count} group(s) open");
        }
        while (groups.Count > 0)
        {
            var g = groups[^1];
            groups.RemoveAt(groups.Count - 1);
            offset = g.Offset;
            clip = g.Clip;
            Add(new DrawCommand { Kind = DrawKind.PopClip });
        }
    }
}
