using System.Numerics;
using Brimvale.Engine.UI;

namespace Brimvale.Engine.Gui;

/// <summary>
/// The immediate-mode GUI: components call it from OnGUI, which the world runs every frame (also
/// at time scale 0), in pixel rectangles from the top left of the screen (<see cref="Screen"/>).
/// Everything drawn goes to one layer (200) above the canvases.
///
/// Interaction is decided against the previous frame's controls: the control under the pointer is
/// the one drawn on top there (lower <see cref="Depth"/> first, then windows in focus order, then
/// later calls), so what is hidden behind another element or window cannot be clicked. A
/// <see cref="Button(RectF, GuiContent, GuiStyle?)"/> returns true in the pass in which the primary
/// button (Mouse0) is released over it after being pressed on it; press and release within one
/// frame count. Controls are told apart by their call order, so they should be drawn in the same
/// order from frame to frame while one is held.
///
/// <see cref="Color"/>, <see cref="ContentColor"/>, <see cref="BackgroundColor"/>, <see cref="Enabled"/>,
/// <see cref="Skin"/>, <see cref="Depth"/> and <see cref="Tooltip"/> belong to the component whose
/// OnGUI is running and start from their defaults in each component's OnGUI.
/// </summary>
public sealed partial class GuiSystem : WorldSystem, IDrawLayerSource
{
    private struct Pending
    {
        public DrawCommand Cmd;
        public int Slot, Layer, Seq, Depth;
    }

    private struct Control
    {
        public int Id, Slot, Layer, Seq, Depth;
        public RectF Rect; // visible part, screen pixels
    }

    private struct Owner
    {
        public Component? Component;
        public int Depth;
    }

    private struct Group
    {
        public Vector2 Offset;
        public RectF Clip;
    }

    private readonly List<Pending> pending = new();
    private List<Control> controls = new();
    private List<Control> previous = new();
    private readonly List<Owner> owners = new();
    private readonly List<Group> groups = new();
    private readonly Comparison<Pending> pendingOrder;

    private bool inPass;
    private int passFrame = -1;
    private int slot = -1;
    private Component? owner;
    private int nextId, seq;
    private int layer;
    private Vector2 offset;
    private RectF clip;

    // Input as seen by this pass (top-left pixels).
    private Vector2 pointer;
    private bool down, up, held;
    private int hotId;
    private int activeId;
    private int keyboardId;
    private bool keyboardSeen;
    private float keyboardSince;

    // Per-component state.
    private GuiSkin? skin;
    private Color color = Color.White, contentColor = Color.White, backgroundColor = Color.White;
    private bool enabled = true;
    private string tooltip = "";
    private bool changed;
    private bool warnedGroups;

    public GuiSystem() => pendingOrder = ComparePending;

    public int LayerOrder => 200;
    public DrawList2D DrawList { get; } = new();

    /// <summary>The world's shared skin; changing its styles changes them for every component.</summary>
    public GuiSkin DefaultSkin { get; } = new();

    public ScreenInfo Screen => World.Screen;

    /// <summary>This component's skin (null sets it back to <see cref="DefaultSkin"/>).</summary>
    public GuiSkin Skin
    {
        get { Enter(); return skin ?? DefaultSkin; }
        set { Enter(); skin = value; }
    }

    /// <summary>Tints everything drawn after it (backgrounds, text and pictures).</summary>
    public Color Color
    {
        get { Enter(); return color; }
        set { Enter(); color = value; }
    }

    /// <summary>Tints text only.</summary>
    public Color ContentColor
    {
        get { Enter(); return contentColor; }
        set { Enter(); contentColor = value; }
    }

    /// <summary>Tints backgrounds only.</summary>
    public Color BackgroundColor
    {
        get { Enter(); return backgroundColor; }
        set { Enter(); backgroundColor = value; }
    }

    /// <summary>While false, controls are drawn faded and do not react.</summary>
    public bool Enabled
    {
        get { Enter(); return enabled; }
        set { Enter(); enabled = value; }
    }

    /// <summary>
    /// Ordering between components: a component with a lower depth is drawn on top of (and gets the
    /// pointer before) one with a higher depth. Applies to everything the component draws this pass.
    /// </summary>
    public int Depth
    {
        get { Enter(); return owners[slot].Depth; }
        set
        {
            Enter();
            var o = owners[slot];
            o.Depth = value;
            owners[slot] = o;
        }
    }

    /// <summary>The tooltip of the element under the pointer drawn so far by this component ("" when none).</summary>
    public string Tooltip
    {
        get { Enter(); return tooltip; }
        set { Enter(); tooltip = value ?? ""; }
    }

    /// <summary>Set when a control of this component changed its value this pass (text typed, toggle flipped).</summary>
    public bool Changed
    {
        get { Enter(); return changed; }
        set { Enter(); changed = value; }
    }

    /// <summary>The pointer was over a GUI control or window in the last pass.</summary>
    public bool IsPointerOverGui => hotId != 0;

    /// <summary>Whether a point (pixels from the top left) is on a control or window drawn in the last pass.</summary>
    public bool IsOverGui(Vector2 guiPoint) => TopmostAt(inPass ? controls : previous, guiPoint) != 0;

    /// <summary>A GUI text field has the keyboard.</summary>
    public bool IsEditingText => keyboardId != 0;

    /// <summary>The pointer in GUI coordinates (pixels from the top left).</summary>
    public Vector2 PointerPosition
    {
        get
        {
            var p = World.Input.PointerPosition;
            return new Vector2(p.X, World.Screen.Height - p.Y);
        }
    }

    // ---- the pass -------------------------------------------------------------------------------

    protected internal override void BeforeGui() => BeginPass();

    protected internal override void AfterGui()
    {
        if (!inPass) BeginPass(); // nothing drew this frame: still clear last frame's picture
        EndPass();
    }

    private void BeginPass()
    {
        inPass = true;
        passFrame = World.Time.FrameCount;
        pending.Clear();
        controls.Clear();
        owners.Clear();
        groups.Clear();
        slot = -1;
        owner = null;
        nextId = 0;
        seq = 0;
        keyboardSeen = false;

        var input = World.Input;
        pointer = PointerPosition;
        down = input.GetKeyDown("Mouse0");
        up = input.GetKeyUp("Mouse0");
        held = input.GetKey("Mouse0");
        hotId = TopmostAt(previous, pointer);
    }

    private void EndPass()
    {
        CloseGroups();
        for (int i = 0; i < pending.Count; i++)
        {
            var p = pending[i];
            p.Depth = owners[p.Slot].Depth;
            pending[i] = p;
        }
        for (int i = 0; i < controls.Count; i++)
        {
            var c = controls[i];
            c.Depth = owners[c.Slot].Depth;
            controls[i] = c;
        }
        pending.Sort(pendingOrder);
        DrawList.Clear();
        for (int i = 0; i < pending.Count; i++) DrawList.Add(pending[i].Cmd);

        (previous, controls) = (controls, previous);
        if (up || !held)
        {
            activeId = 0;
            dragging = false;
        }
        if (!keyboardSeen) keyboardId = 0;
        PruneWindows();
        SweepLayouts();
        inPass = false;
    }

    /// <summary>Back to front: higher depth first, then window layer, then call order.</summary>
    private static int ComparePending(Pending a, Pending b)
    {
        if (a.Depth != b.Depth) return b.Depth.CompareTo(a.Depth);
        if (a.Layer != b.Layer) return a.Layer.CompareTo(b.Layer);
        return a.Seq.CompareTo(b.Seq);
    }

    private static int TopmostAt(List<Control> list, Vector2 p)
    {
        int best = -1;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Rect.Contains(p)) continue;
            if (best < 0) { best = i; continue; }
            var b = list[best];
            bool above = c.Depth != b.Depth ? c.Depth < b.Depth : c.Layer != b.Layer ? c.Layer > b.Layer : c.Seq > b.Seq;
            if (above) best = i;
        }
        return best < 0 ? 0 : list[best].Id;
    }

    /// <summary>Every entry point calls this: it starts the pass if needed and switches per-component state.</summary>
    private void Enter()
    {
        if (!inPass || passFrame != World.Time.FrameCount) BeginPass();
        var current = World.Lifecycle.CurrentGuiComponent;
        if (slot >= 0 && ReferenceEquals(current, owner)) return;
        CloseGroups();
        owner = current;
        owners.Add(new Owner { Component = current });
        slot = owners.Count - 1;
        skin = null;
        color = contentColor = backgroundColor = Color.White;
        enabled = true;
        tooltip = "";
        changed = false;
        layer = 0;
        offset = Vector2.Zero;
        clip = new RectF(0, 0, Math.Max(1, World.Screen.Width), Math.Max(1, World.Screen.Height));
        window = null;
    }

    // ---- recording ------------------------------------------------------------------------------

    private void Add(in DrawCommand c) => pending.Add(new Pending { Cmd = c, Slot = slot, Layer = layer, Seq = ++seq });

    private int NewControl(RectF screenRect)
    {
        int id = ++nextId;
        var visible = Intersect(screenRect, clip);
        if (visible.Width > 0 && visible.Height > 0)
            controls.Add(new Control { Id = id, Slot = slot, Layer = layer, Seq = ++seq, Rect = visible });
        return id;
    }

    private RectF Place(RectF r) => new(r.X + offset.X, r.Y + offset.Y, r.Width, r.Height);

    /// <summary>The pointer is over the visible part of this control and nothing lies above it.</summary>
    private bool IsHot(int id, RectF screenRect) => hotId == id && PointerIn(screenRect);

    private bool PointerIn(RectF screenRect) => Intersect(screenRect, clip).Contains(pointer);

    private static RectF Intersect(RectF a, RectF b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private Color Faded(Color c) => enabled ? c : c with { A = c.A * 0.5f };
}
