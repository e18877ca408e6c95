using System.Numerics;
using Brimvale.Engine.Input;

namespace Brimvale.Engine.UI;

/// <summary>
/// Keyboard and gamepad control of the canvas panels, after the pointer routing each frame (so also
/// while paused). The focus is the event system's selected element, kept inside the topmost live
/// <see cref="FocusGroup"/>:
///  - arrows, WASD, the d-pad and the left stick move it to the nearest control in that direction
///    (held, they repeat); on a focused slider left and right change its value instead;
///  - Return, Space and pad A press it (a field starts taking typed text; Return gives the focus back,
///    and up or down leave the field as well);
///  - Escape, pad B and pad Start press the group's cancel button (not in the frame the group came
///    to the top: that press opened it, or closed the one above it);
///  - moving the mouse over a control moves the focus there, and the first key after using the mouse
///    starts from the control under the pointer, else the one last clicked, else the group's first.
/// The ring around the focused control is drawn (layer 150, over the canvases) only while the
/// keyboard or a pad is the last device used. Without any live group, the arrow keys only send
/// "move" to the selected element, as before.
/// </summary>
public sealed class FocusNavigator : WorldSystem, IDrawLayerSource
{
    private const float RepeatDelay = 0.45f, RepeatEvery = 0.12f, StickThreshold = 0.5f;

    private static readonly string[] CancelKeys = ["Escape", "JoystickButton7"];
    private static readonly string[] SubmitKeys = ["Return", "KeypadEnter", "Space", "JoystickButton0"];
    private static readonly string[] KeyboardKeys =
        ["UpArrow", "DownArrow", "LeftArrow", "RightArrow", "W", "A", "S", "D", "Return", "KeypadEnter", "Space", "Escape", "Tab"];
    private static readonly string[] PadKeys =
        ["JoystickButton0", "JoystickButton1", "JoystickButton2", "JoystickButton3", "JoystickButton4", "JoystickButton5",
         "JoystickButton6", "JoystickButton7", "JoystickButton8", "JoystickButton9", "DpadUp", "DpadDown", "DpadLeft", "DpadRight"];

    private readonly List<FocusGroup> groups = new();
    private readonly List<int> pathA = new(), pathB = new();
    private readonly AxisEventData axis = new();
    private int sequence;
    private FocusGroup? scope;
    private MoveDirection heldDir = MoveDirection.None;
    private float heldFor, nextRepeat;

    public int LayerOrder => 150;
    public DrawList2D DrawList { get; } = new();

    /// <summary>The device used last; the pointer until a key or pad says otherwise.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Pointer;

    /// <summary>The focus scope: the topmost live group now, or null.</summary>
    public FocusGroup? Scope => Topmost();

    /// <summary>The focused control: the selected element while it lies in the scope.</summary>
    public GameObject? Focused => Scope is { } s && Events.CurrentSelected is { } sel && InScope(sel, s) ? sel : null;

    private UiEventSystem Events => World.GetSystem<UiEventSystem>();

    // After the pointer routing (order 0), so a click this frame has already selected its control.
    public override int Order => 10;

    protected internal override void Initialize() => UiSystems.EnsureAll(World);

    internal void Register(FocusGroup g)
    {
        g.enabledSeq = sequence++;
        if (!groups.Contains(g)) groups.Add(g);
    }

    internal void Unregister(FocusGroup g) => groups.Remove(g);

    protected internal override void AfterUpdate()
    {
        var input = World.Input;
        var events = Events;
        // A click or a touch, not a drift of the mouse (which turns the camera in play), hands over to the pointer.
        bool pointerUsed = input.GetKeyDown("Mouse0") || input.GetKeyDown("Mouse1") || input.TouchCount > 0;
        var before = LastDevice;
        if (AnyDown(input, PadKeys) || input.Stick.LengthSquared() > StickThreshold * StickThreshold) LastDevice = InputDevice.Gamepad;
        else if (AnyDown(input, KeyboardKeys)) LastDevice = InputDevice.Keyboard;
        else if (pointerUsed) LastDevice = InputDevice.Pointer;
        bool cameFromPointer = before == InputDevice.Pointer && LastDevice != InputDevice.Pointer;

        var previous = scope is { IsDestroyed: false } last ? last : null;
        scope = Topmost();
        var s = scope;
        var dir = Direction(input);

        if (s is null)
        {
            // No panel asks for focus: the arrows only reach the selected element, as they always did.
            if (!events.KeysTakenByField && events.CurrentSelected is { } sel && events.IsLive(sel) && ArrowDirection(input) is var d && d != MoveDirection.None)
                events.SendMove(sel, d, axis);
            return;
        }

        // A panel that opened or came to the top this frame did so on this frame's press: the same
        // Escape must not also cancel it (the press that opens a menu would close it again).
        bool newScope = s != previous;
        if (newScope) SelectFirst(s);
        else if (s.navigable && Focused is { } f && !Usable(f)) SelectFirst(s);

        // Hovering a text field does not start typing into it; a click does.
        if (s.navigable && input.PointerDelta != Vector2.Zero && HoveredIn(s) is { } hovered and not InputField
            && hovered.GameObject != events.CurrentSelected && events.EditingField is null)
            events.CurrentSelected = hovered.GameObject;

        if (events.EditingField is { } field)
        {
            // Typing: letters are text; only up and down (keys, d-pad, stick) leave the field.
            var leave = LeaveFieldDirection(input, dir);
            if (leave != MoveDirection.None) { field.DeactivateInputField(); Move(s, leave); }
            return;
        }
        if (events.KeysTakenByField) return; // the Return that finished typing presses nothing

        if (AnyDown(input, CancelKeys) || s.navigable && input.GetKeyDown("JoystickButton1"))
        {
            if (newScope) return;
            if (s.cancelButton is { } cancel && cancel.IsInteractable() && events.IsLive(cancel.GameObject)) cancel.Click();
            return;
        }
        if (!s.navigable) return;

        if (cameFromPointer)
        {
            var start = HoveredIn(s) ?? Focused?.GetComponent<Selectable>() ?? FirstOf(s);
            if (start is not null && start.GameObject != events.CurrentSelected) events.CurrentSelected = start.GameObject;
        }
        if (Focused is null) SelectFirst(s);

        if (AnyDown(input, SubmitKeys)) { Submit(); return; }
        if (dir != MoveDirection.None) Move(s, dir);
    }

    /// <summary>While typing, W and S are letters: the up and down arrows, the d-pad and the stick leave the field.</summary>
    private static MoveDirection LeaveFieldDirection(InputService input, MoveDirection dir)
    {
        if (input.GetKeyDown("UpArrow") || input.GetKeyDown("DpadUp")) return MoveDirection.Up;
        if (input.GetKeyDown("DownArrow") || input.GetKeyDown("DpadDown")) return MoveDirection.Down;
        bool letters = input.GetKey("W") || input.GetKey("A") || input.GetKey("S") || input.GetKey("D");
        return !letters && dir is MoveDirection.Up or MoveDirection.Down ? dir : MoveDirection.None;
    }

    // ---- scope ------------------------------------------------------------------------------------

    /// <summary>Navigable groups over the others, then the higher canvas, then what is drawn later.</summary>
    private FocusGroup? Topmost()
    {
        FocusGroup? best = null;
        var events = Events;
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            if (!g.IsActiveAndEnabled || !events.IsLive(g.GameObject)) continue;
            if (best is null || Above(g, best)) best = g;
        }
        return best;
    }

    private bool Above(FocusGroup a, FocusGroup b)
    {
        if (a.navigable != b.navigable) return a.navigable;
        int ca = RootSort(a.GameObject), cb = RootSort(b.GameObject);
        if (ca != cb) return ca > cb;
        DrawPath(a.GameObject, pathA);
        DrawPath(b.GameObject, pathB);
        for (int i = 0; i < Math.Min(pathA.Count, pathB.Count); i++)
            if (pathA[i] != pathB[i]) return pathA[i] > pathB[i];
        if (pathA.Count != pathB.Count) return pathA.Count > pathB.Count; // a child is drawn over its parent
        return a.enabledSeq > b.enabledSeq;
    }

    /// <summary>Position of the object's root canvas in drawing order.</summary>
    private int RootSort(GameObject go)
    {
        var roots = World.GetSystem<CanvasSystem>().SortedRoots();
        for (int i = 0; i < roots.Count; i++)
            if (go.Transform.IsChildOf(roots[i].Transform)) return i;
        return -1;
    }

    private static void DrawPath(GameObject go, List<int> path)
    {
        path.Clear();
        for (var t = go.Transform; t.Parent is not null; t = t.Parent) path.Add(t.GetSiblingIndex());
        path.Reverse();
    }

    private bool InScope(GameObject go, FocusGroup s) => go.Transform.IsChildOf(s.Transform);

    private bool Usable(GameObject go) => go.GetComponent<Selectable>() is { } sel && Candidate(sel);

    private bool Candidate(Selectable sel)
        => sel.IsInteractable() && sel.navigation != Navigation.None && Events.IsLive(sel.GameObject);

    private void SelectFirst(FocusGroup s)
    {
        if (!s.navigable) return;
        var first = FirstOf(s);
        Events.CurrentSelected = first?.GameObject;
    }

    /// <summary>The group's first control: its setting when usable, else the top-left one.</summary>
    private Selectable? FirstOf(FocusGroup s)
    {
        if (s.firstSelected is { } f && !f.IsDestroyed && InScope(f.GameObject, s) && Candidate(f)) return f;
        Selectable? best = null;
        Vector2 bestAt = default;
        var all = Events.Selectables;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!InScope(c.GameObject, s) || !Candidate(c)) continue;
            var at = Center(c);
            // Reading order: rows from the top (a few pixels of slack), then left to right.
            if (best is null || at.Y > bestAt.Y + 4f || MathF.Abs(at.Y - bestAt.Y) <= 4f && at.X < bestAt.X) { best = c; bestAt = at; }
        }
        return best;
    }

    private Selectable? HoveredIn(FocusGroup s)
    {
        for (var t = Events.MousePointer.pointerEnter?.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Selectable>() is { } sel)
                return InScope(sel.GameObject, s) && Candidate(sel) ? sel : null;
            if (t == s.Transform) return null;
        }
        return null;
    }

    // ---- actions ----------------------------------------------------------------------------------

    private void Submit()
    {
        var go = Events.CurrentSelected;
        var sel = go?.GetComponent<Selectable>();
        if (sel is null || !sel.IsInteractable()) return;
        switch (sel)
        {
            case Button b: b.Click(); break;
            case Toggle t: t.isOn = !t.isOn; break;
            case InputField field: field.ActivateInputField(); break;
        }
    }

    private void Move(FocusGroup s, MoveDirection dir)
    {
        var events = Events;
        var current = events.CurrentSelected?.GetComponent<Selectable>();
        if (current is Slider slider && slider.IsInteractable() && AlongSlider(slider, dir))
        {
            axis.moveDir = dir;
            axis.moveVector = Vector(dir);
            slider.OnMove(axis);
            return;
        }
        if (current is null || !InScope(current.GameObject, s)) { SelectFirst(s); return; }
        var next = Nearest(s, current, Vector(dir));
        if (next is not null) events.CurrentSelected = next.GameObject;
    }

    private static bool AlongSlider(Slider s, MoveDirection dir)
        => s.direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft
            ? dir is MoveDirection.Left or MoveDirection.Right
            : dir is MoveDirection.Up or MoveDirection.Down;

    /// <summary>
    /// The control in the group nearest in that direction: the distance along it plus twice the
    /// sideways gap between the two rectangles (none when they overlap side by side), the sideways
    /// offset of the centres breaking ties; only controls whose centre lies ahead count.
    /// </summary>
    private Selectable? Nearest(FocusGroup s, Selectable from, Vector2 dir)
    {
        var fromNode = RectTransform.Resolve(from.GameObject);
        var here = (fromNode.Min + fromNode.Max) * 0.5f;
        bool horizontal = dir.X != 0f;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        var all = Events.Selectables;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c == from || !InScope(c.GameObject, s) || !Candidate(c)) continue;
            var node = RectTransform.Resolve(c.GameObject);
            var v = (node.Min + node.Max) * 0.5f - here;
            float along = Vector2.Dot(v, dir);
            if (along <= 1f) continue;
            float gap = horizontal
                ? Math.Max(0f, Math.Max(fromNode.Min.Y, node.Min.Y) - Math.Min(fromNode.Max.Y, node.Max.Y))
                : Math.Max(0f, Math.Max(fromNode.Min.X, node.Min.X) - Math.Min(fromNode.Max.X, node.Max.X));
            float offset = MathF.Abs(horizontal ? v.Y : v.X);
            float score = along + 2f * gap + 0.1f * offset;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
    }

    private static Vector2 Center(Selectable s)
    {
        var n = RectTransform.Resolve(s.GameObject);
        return (n.Min + n.Max) * 0.5f;
    }

    private static Vector2 Vector(MoveDirection d) => d switch
    {
        MoveDirection.Left => -Vector2.UnitX,
        MoveDirection.Right => Vector2.UnitX,
        MoveDirection.Up => Vector2.UnitY,
        _ => -Vector2.UnitY,
    };

    // ---- reading the devices ----------------------------------------------------------------------

    private static bool AnyDown(InputService input, string[] keys)
    {
        foreach (var k in keys) if (input.GetKeyDown(k)) return true;
        return false;
    }

    private static MoveDirection ArrowDirection(InputService input)
    {
        if (input.GetKeyDown("LeftArrow")) return MoveDirection.Left;
        if (input.GetKeyDown("RightArrow")) return MoveDirection.Right;
        if (input.GetKeyDown("UpArrow")) return MoveDirection.Up;
        if (input.GetKeyDown("DownArrow")) return MoveDirection.Down;
        return MoveDirection.None;
    }

    /// <summary>The direction asked for this frame: on a press, then repeating while held.</summary>
    private MoveDirection Direction(InputService input)
    {
        var held = HeldDirection(input);
        if (held == MoveDirection.None) { heldDir = MoveDirection.None; return MoveDirection.None; }
        if (held != heldDir)
        {
            heldDir = held;
            heldFor = 0f;
            nextRepeat = RepeatDelay;
            return held;
        }
        heldFor += World.Time.UnscaledDeltaTime;
        if (heldFor < nextRepeat) return MoveDirection.None;
        nextRepeat += RepeatEvery;
        return held;
    }

    private static MoveDirection HeldDirection(InputService input)
    {
        if (input.GetKey("LeftArrow") || input.GetKey("A") || input.GetKey("DpadLeft")) return MoveDirection.Left;
        if (input.GetKey("RightArrow") || input.GetKey("D") || input.GetKey("DpadRight")) return MoveDirection.Right;
        if (input.GetKey("UpArrow") || input.GetKey("W") || input.GetKey("DpadUp")) return MoveDirection.Up;
        if (input.GetKey("DownArrow") || input.GetKey("S") || input.GetKey("DpadDown")) return MoveDirection.Down;
        var stick = input.Stick;
        if (MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y)) < StickThreshold) return MoveDirection.None;
        if (MathF.Abs(stick.X) >= MathF.Abs(stick.Y)) return stick.X < 0 ? MoveDirection.Left : MoveDirection.Right;
        return stick.Y > 0 ? MoveDirection.Up : MoveDirection.Down;
    }

    // ---- the ring ---------------------------------------------------------------------------------

    protected internal override void EndOfFrame()
    {
        DrawList.Clear();
        if (LastDevice == InputDevice.Pointer || Focused is not { } go || Scope is not { navigable: true }) return;
        var n = RectTransform.Resolve(go);
        int h = World.Screen.Height;
        var r = new RectF(MathF.Round(n.Min.X), MathF.Round(h - n.Max.Y), MathF.Round(n.Max.X - n.Min.X), MathF.Round(n.Max.Y - n.Min.Y));
        float unit = MathF.Max(2f, MathF.Round(h / 270f));
        float pulse = 0.75f + 0.25f * MathF.Sin(World.Time.UnscaledTime * 5f);
        DrawList.Outline(Grow(r, unit * 3f), new Color(1f, 0.85f, 0.3f, 0.35f * pulse), unit * 1.5f);
        DrawList.Outline(Grow(r, unit * 1.5f), new Color(1f, 0.9f, 0.45f, 0.7f + 0.3f * pulse), unit * 1.5f);
    }

    private static RectF Grow(RectF r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);
}
