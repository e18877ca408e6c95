using System.Numerics;
using Brimvale.Engine.Input;

namespace Brimvale.Engine.UI;

/// <summary>
/// Routes the pointer to canvas elements, once per frame after Update (so also at time scale 0):
/// the mouse ("Mouse0", pointer id −1; see <see cref="IgnoreMouseWhileCursorLocked"/>) and each touch (pointer
/// id = finger id) are hit-tested against the canvases (<see cref="CanvasSystem.Raycast"/>), except
/// where an immediate-mode control or window lies on top, then
///  1. enter and exit go to the objects that joined or left the hovered chain (hit object and parents);
///  2. a press sends down to the first handler from the hit object upward (else the click handler
///     becomes the pressed object), and sets <see cref="CurrentSelected"/> to the selectable there
///     (or null), before any click;
///  3. movement while pressed begins a drag past <see cref="DragThreshold"/> pixels and sends drag;
///  4. a release sends up to the pressed object wherever the pointer is, a click when the pointer is
///     released over that same handler, drop to the handler under the pointer and end drag.
/// While an input field is focused the keys edit it; otherwise the keyboard and pad belong to the
/// <see cref="FocusNavigator"/> (arrows send "move" to the selected element when no panel takes the focus).
/// Inactive objects, and anything under a disabled canvas, get nothing.
/// </summary>
public sealed class UiEventSystem : WorldSystem
{
    public const int MousePointerId = -1;

    private readonly PointerEventData mouse = new() { pointerId = MousePointerId };
    private readonly Dictionary<int, PointerEventData> fingers = new();
    private readonly Stack<PointerEventData> pool = new();
    private readonly List<int> gone = new();
    private readonly List<Selectable> selectables = new();
    private GameObject? selected;
    private InputField? editing;
    private bool mouseSeen;

    /// <summary>Pixels the pointer must travel, pressed, before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>
    /// When set, a locked cursor points at nothing, so clicks while the camera holds the mouse
    /// belong to the game rather than to whatever HUD element sits under the hidden cursor.
    /// Off by default: a host that does not really lock the cursor would otherwise leave the HUD dead.
    /// </summary>
    public bool IgnoreMouseWhileCursorLocked { get; set; }

    private bool MouseIgnored => IgnoreMouseWhileCursorLocked && World.Input.CursorLock == CursorLockMode.Locked;

    /// <summary>Two presses closer than this (unscaled seconds) count as a double click.</summary>
    public float DoubleClickTime { get; set; } = 0.3f;

    /// <summary>The selected element: set on press, before the click handler runs. Setting it sends deselect and select.</summary>
    public GameObject? CurrentSelected
    {
        get => selected is { } s && !s.IsDestroyed ? s : null;
        set => SetSelected(value);
    }

    /// <summary>The input field being typed into, if any (game keys may want to stay quiet then).</summary>
    public InputField? EditingField => editing is { IsFocused: true } f && !f.IsDestroyed ? f : null;
    public bool IsEditingText => EditingField is not null;

    public PointerEventData MousePointer => mouse;
    public IReadOnlyList<Selectable> Selectables => selectables;

    private CanvasSystem Canvases => World.GetSystem<CanvasSystem>();

    /// <summary>The element under a screen point (origin bottom left) that catches the pointer.</summary>
    public GameObject? Raycast(Vector2 screenPoint) => Canvases.Raycast(screenPoint);

    /// <summary>The element a pointer reaches: none where an immediate-mode control or window, drawn on top, covers the point.</summary>
    private GameObject? HitAt(Vector2 screenPoint)
    {
        if (World.FindSystem<Gui.GuiSystem>() is { } gui && gui.IsOverGui(new Vector2(screenPoint.X, World.Screen.Height - screenPoint.Y))) return null;
        return Raycast(screenPoint);
    }

    /// <summary>Whether the mouse pointer is over a canvas element that catches it or a GUI control (tested now).</summary>
    public bool IsPointerOverUi()
    {
        if (MouseIgnored) return false;
        var p = World.Input.PointerPosition;
        return World.FindSystem<Gui.GuiSystem>() is { } gui && gui.IsOverGui(new Vector2(p.X, World.Screen.Height - p.Y)) || Raycast(p) is not null;
    }

    /// <summary>Whether a pointer (a finger id, or <see cref="MousePointerId"/>) was over such an element this frame.</summary>
    public bool IsPointerOverUi(int pointerId)
        => pointerId == MousePointerId ? mouse.pointerCurrentRaycast is not null
            : fingers.TryGetValue(pointerId, out var e) && e.pointerCurrentRaycast is not null;

    protected internal override void Initialize() => UiSystems.EnsureAll(World);

    internal void Register(Selectable s)
    {
        if (!selectables.Contains(s)) selectables.Add(s);
    }

    internal void Unregister(Selectable s) => selectables.Remove(s);

    internal void BeginEditing(InputField f)
    {
        if (editing is not null && editing != f && editing.IsFocused) editing.DeactivateInputField();
        editing = f;
    }

    internal void EndEditing(InputField f)
    {
        if (editing == f) editing = null;
    }

    // ---- the frame ------------------------------------------------------------------------------

    protected internal override void AfterUpdate()
    {
        var input = World.Input;
        ProcessMouse(input);
        ProcessTouches(input);
        ProcessKeys(input);
    }

    private void ProcessMouse(InputService input)
    {
        var e = mouse;
        var pos = MouseIgnored ? new Vector2(-1, -1) : input.PointerPosition;
        e.delta = mouseSeen ? pos - e.position : Vector2.Zero;
        mouseSeen = true;
        e.position = pos;
        e.button = PointerButton.Left;
        var hit = HitAt(pos);
        e.pointerCurrentRaycast = hit;
        EnterExit(e, hit);
        if (input.GetKeyDown("Mouse0")) Press(e, hit);
        Drag(e);
        if (input.GetKeyUp("Mouse0") && e.pressed) Release(e, hit, cancelled: false);
    }

    private void ProcessTouches(InputService input)
    {
        var touches = input.Touches;
        gone.Clear();
        foreach (var id in fingers.Keys) gone.Add(id);
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            gone.Remove(t.FingerId);
            if (!fingers.TryGetValue(t.FingerId, out var e))
            {
                if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
                e = pool.Count > 0 ? pool.Pop() : new PointerEventData();
                Reset(e, t.FingerId, t.Position);
                fingers[t.FingerId] = e;
            }
            e.delta = t.Position - e.position;
            e.position = t.Position;
            var hit = HitAt(t.Position);
            e.pointerCurrentRaycast = hit;
            EnterExit(e, hit);
            if (t.Phase == TouchPhase.Began && !e.pressed) Press(e, hit);
            Drag(e);
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                if (e.pressed) Release(e, hit, cancelled: t.Phase == TouchPhase.Canceled);
                EnterExit(e, null); // a lifted finger hovers nothing
                fingers.Remove(t.FingerId);
                pool.Push(e);
            }
        }
        // Fingers that vanished without an end: cancel them.
        foreach (var id in gone)
        {
            var e = fingers[id];
            if (e.pressed) Release(e, null, cancelled: true);
            EnterExit(e, null);
            fingers.Remove(id);
            pool.Push(e);
        }
    }

    private static void Reset(PointerEventData e, int id, Vector2 pos)
    {
        e.pointerId = id;
        e.button = PointerButton.Left;
        e.position = e.pressPosition = pos;
        e.delta = Vector2.Zero;
        e.pointerCurrentRaycast = e.pointerEnter = e.pointerPress = e.rawPointerPress = e.pointerDrag = null;
        e.dragging = e.eligibleForClick = e.pressed = false;
        e.useDragThreshold = true;
        e.clickCount = 0;
        e.clickTime = float.NegativeInfinity;
        e.lastPress = null;
    }

    /// <summary>True in a frame whose keys went to the input field being typed into (its Return presses nothing else).</summary>
    internal bool KeysTakenByField { get; private set; }

    private void ProcessKeys(InputService input)
    {
        KeysTakenByField = false;
        if (editing is not null)
        {
            var f = editing;
            if (f.IsFocused && !f.IsDestroyRequested && IsLive(f.GameObject) && f.IsInteractable())
            {
                KeysTakenByField = true;
                f.ProcessKeys(input);
                return;
            }
            if (f.IsFocused) f.DeactivateInputField();
            editing = null;
        }
        // Arrow keys, and the keyboard and pad focus, are the focus navigator's (it runs right after).
    }

    /// <summary>Sends "move" in a direction to the selected element (or its nearest parent with a handler).</summary>
    internal void SendMove(GameObject sel, MoveDirection dir, AxisEventData data)
    {
        data.moveDir = dir;
        data.moveVector = dir switch
        {
            MoveDirection.Left => -Vector2.UnitX,
            MoveDirection.Right => Vector2.UnitX,
            MoveDirection.Up => Vector2.UnitY,
            _ => -Vector2.UnitY,
        };
        ExecuteHierarchy<IMoveHandler, AxisEventData>(sel, data, static (h, d) => h.OnMove(d));
    }

    // ---- pointer steps --------------------------------------------------------------------------

    private void Press(PointerEventData e, GameObject? hit)
    {
        e.pressed = true;
        e.eligibleForClick = true;
        e.dragging = false;
        e.useDragThreshold = true;
        e.delta = Vector2.Zero;
        e.pressPosition = e.position;
        e.rawPointerPress = hit;

        SetSelected(SelectTarget(hit));

        var pressed = ExecuteHierarchy<IPointerDownHandler, PointerEventData>(hit, e, static (h, d) => h.OnPointerDown(d))
                      ?? FindHandler<IPointerClickHandler>(hit);
        float now = World.Time.UnscaledTime;
        e.clickCount = pressed is not null && pressed == e.lastPress && now - e.clickTime < DoubleClickTime ? e.clickCount + 1 : 1;
        e.clickTime = now;
        e.lastPress = pressed;
        e.pointerPress = pressed;
        e.pointerDrag = FindHandler<IDragHandler>(hit);
    }

    private void Drag(PointerEventData e)
    {
        if (!e.pressed || e.pointerDrag is null || !e.IsPointerMoving) return;
        if (!e.dragging)
        {
            float t = DragThreshold;
            if (e.useDragThreshold && (e.position - e.pressPosition).LengthSquared() < t * t) return;
            Execute<IBeginDragHandler, PointerEventData>(e.pointerDrag, e, static (h, d) => h.OnBeginDrag(d));
            e.dragging = true;
        }
        if (e.pointerPress is not null && e.pointerPress != e.pointerDrag)
        {
            // Dragging something else than what was pressed: the press ends without a click.
            Execute<IPointerUpHandler, PointerEventData>(e.pointerPress, e, static (h, d) => h.OnPointerUp(d));
            e.eligibleForClick = false;
            e.pointerPress = null;
            e.rawPointerPress = null;
        }
        if (e.pointerDrag is not null) Execute<IDragHandler, PointerEventData>(e.pointerDrag, e, static (h, d) => h.OnDrag(d));
    }

    private void Release(PointerEventData e, GameObject? hit, bool cancelled)
    {
        e.pressed = false;
        var press = e.pointerPress;
        if (press is not null) Execute<IPointerUpHandler, PointerEventData>(press, e, static (h, d) => h.OnPointerUp(d));
        if (!cancelled && press is not null && e.eligibleForClick && press == FindHandler<IPointerClickHandler>(hit))
        {
            // Whatever the press did, the element clicked is the selected one when its handler runs.
            if (SelectTarget(press) is { } s && s == press) SetSelected(press);
            Execute<IPointerClickHandler, PointerEventData>(press, e, static (h, d) => h.OnPointerClick(d));
        }
        if (!cancelled && e.dragging && e.pointerDrag is not null)
            ExecuteHierarchy<IDropHandler, PointerEventData>(hit, e, static (h, d) => h.OnDrop(d));
        if (e.dragging && e.pointerDrag is not null)
            Execute<IEndDragHandler, PointerEventData>(e.pointerDrag, e, static (h, d) => h.OnEndDrag(d));
        e.eligibleForClick = false;
        e.pointerPress = null;
        e.rawPointerPress = null;
        e.pointerDrag = null;
        e.dragging = false;
    }

    /// <summary>Sends exit to objects that left the hovered chain and enter to those that joined it.</summary>
    private void EnterExit(PointerEventData e, GameObject? hit)
    {
        var old = e.pointerEnter;
        if (ReferenceEquals(old, hit)) return;
        Transform? common = null;
        if (old is not null && hit is not null)
            for (var t = hit.Transform; t is not null && common is null; t = t.Parent)
                if (old.Transform.IsChildOf(t)) common = t;
        e.pointerEnter = hit;
        for (var t = old?.Transform; t is not null && t != common; t = t.Parent)
            Execute<IPointerExitHandler, PointerEventData>(t.GameObject, e, static (h, d) => h.OnPointerExit(d));
        for (var t = hit?.Transform; t is not null && t != common; t = t.Parent)
            Execute<IPointerEnterHandler, PointerEventData>(t.GameObject, e, static (h, d) => h.OnPointerEnter(d));
    }

    // ---- selection ------------------------------------------------------------------------------

    /// <summary>The object a press there selects: the nearest with a select or move handler, unless it is a disabled control.</summary>
    private GameObject? SelectTarget(GameObject? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            bool candidate = false, blocked = false;
            var comps = go.components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (!c.IsActiveAndEnabled || c is not (ISelectHandler or IMoveHandler)) continue;
                candidate = true;
                if (c is Selectable { interactable: false }) blocked = true;
            }
            if (candidate) return blocked ? null : go;
        }
        return null;
    }

    private void SetSelected(GameObject? go)
    {
        if (go is not null && go.IsDestroyRequested) go = null;
        if (ReferenceEquals(go, selected)) return;
        var old = selected;
        selected = go;
        if (old is not null && !old.IsDestroyed)
            Execute<IDeselectHandler, object?>(old, null, static (h, _) => h.OnDeselect(), requireLive: false);
        if (go is not null && ReferenceEquals(selected, go))
            Execute<ISelectHandler, object?>(go, null, static (h, _) => h.OnSelect());
    }

    // ---- dispatch -------------------------------------------------------------------------------

    /// <summary>Active, not being destroyed, and under no disabled canvas.</summary>
    public bool IsLive(GameObject go)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyRequested) return false;
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { Enabled: false }) return false;
        return true;
    }

    private static bool Takes<T>(Component c) where T : class
        => c is T && c.IsActiveAndEnabled && (c is not IConditionalHandler ch || ch.Wants(typeof(T)));

    private GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        if (start is null || !IsLive(start)) return null;
        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (Takes<T>(comps[i])) return t.GameObject;
        }
        return null;
    }

    private GameObject? ExecuteHierarchy<T, TData>(GameObject? start, TData data, Action<T, TData> call) where T : class
    {
        var go = FindHandler<T>(start);
        if (go is not null) Execute(go, data, call);
        return go;
    }

    private int Execute<T, TData>(GameObject go, TData data, Action<T, TData> call, bool requireLive = true) where T : class
    {
        if (requireLive && !IsLive(go)) return 0;
        var comps = go.components;
        int n = 0;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!Takes<T>(c) && !(!requireLive && c is T && !c.IsDestroyRequested)) continue;
            n++;
            try { call((c as T)!, data); }
            catch (Exception ex) { World.Log.Error($"{typeof(T).Name} on {c}: {ex}"); }
        }
        return n;
    }

    protected internal override void ObjectsDestroyed(IReadOnlyList<GameObject> objects)
    {
        // Index loop: a foreach over the interface boxes an enumerator on every destroy.
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (ReferenceEquals(selected, go)) selected = null;
            Forget(mouse, go);
            foreach (var e in fingers.Values) Forget(e, go);
        }
    }

    private static void Forget(PointerEventData e, GameObject go)
    {
        if (ReferenceEquals(e.pointerEnter, go))
        {
            // The chain above stays hovered: keep the nearest surviving ancestor.
            var t = go.Transform.Parent;
            while (t is not null && t.GameObject.IsDestroyed) t = t.Parent;
            e.pointerEnter = t?.GameObject;
        }
        if (ReferenceEquals(e.lastPress, go)) e.lastPress = null;
        if (ReferenceEquals(e.pointerPress, go)) e.pointerPress = null;
        if (ReferenceEquals(e.rawPointerPress, go)) e.rawPointerPress = null;
        if (ReferenceEquals(e.pointerDrag, go)) { e.pointerDrag = null; e.dragging = false; }
        if (ReferenceEquals(e.pointerCurrentRaycast, go)) e.pointerCurrentRaycast = null;
    }
}
