/*
 * Gives UI tests a headless world, builders for canvases and elements, and pointer and key
 * actions. The builders create an object, add its components and return the part a test works
 * with. Recorders and button listeners write to one shared Journal, so its order is the order of
 * arrival across objects. Press, DragTo and Release set the input first and then step the world,
 * so their effects can be read as soon as they return. Disposing the kit disposes the world.
 */
using System.Numerics;
using Brimvale.Engine.Tests.Core;
using Brimvale.Engine.UI;

namespace Brimvale.Engine.Tests.UI;

/// <summary>A headless world with a screen size, canvas builders and pointer helpers (bottom-left pixels).</summary>
internal sealed class UiKit : IDisposable
{
    /// <summary>
    /// Tw has to be set before Resize, which reaches the screen and the input through it.
    /// </summary>
    public UiKit(int width = 1920, int height = 1080)
    {
        Tw = new TestWorld();
        Resize(width, height);
    }

    public TestWorld Tw { get; }
    public GameWorld World => Tw.World;
    public UiEventSystem Events => World.GetSystem<UiEventSystem>();
    public List<string> Journal { get; } = new();

    /// <summary>
    /// The two heights must stay equal: MoveTo flips y with the screen's height, while the input
    /// holds its own copy.
    /// </summary>
    public void Resize(int width, int height)
    {
        World.Screen.Width = width;
        World.Screen.Height = height;
        World.Input.ScreenHeight = height;
    }

    public Canvas Canvas(string name, int sortOrder = 0)
    {
        var go = World.CreateObject(name);
        var c = go.AddComponent<Canvas>();
        c.sortOrder = sortOrder;
        return c;
    }

    /// <summary>An element anchored at its parent's lower-left corner, its centre at <paramref name="center"/>.</summary>
    public GameObject Element(string name, Component parent, Vector2 center, Vector2 size)
    {
        var go = World.CreateObject(name, parent.Transform);
        var rt = go.AddComponent<RectTransform>();
        // With both anchors on the parent's corner, the position is an offset from that corner and
        // sizeDelta is the full size, whatever the parent's size.
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.anchoredPosition = center;
        rt.sizeDelta = size;
        return go;
    }

    public Image Image(string name, Component parent, Vector2 center, Vector2 size)
        => Element(name, parent, center, size).AddComponent<Image>();

    /// <summary>A button with an image, a recorder of raw events and an onClick listener writing "name:onClick".</summary>
    public Button Button(string name, Component parent, Vector2 center, Vector2 size, bool record = true)
    {
        var go = Element(name, parent, center, size);
        go.AddComponent<Image>();
        var b = go.AddComponent<Button>();
        // The recorder goes on after the Button, which is why a click is journaled as "onClick"
        // first and "click" second. With record false the onClick line is still written.
        if (record) Record(go);
        b.onClick.AddListener(() => Journal.Add($"{name}:onClick"));
        return b;
    }

    public Recorder Record(GameObject go)
    {
        var r = go.AddComponent<Recorder>();
        r.journal = Journal;
        return r;
    }

    /// <summary>
    /// Window coordinates run down from the top: y 500 on a screen 1080 high becomes 580.
    /// </summary>
    public void MoveTo(float x, float y) => World.Input.SetPointerWindow(x, World.Screen.Height - y);

    /// <summary>
    /// Leaves the button down, so DragTo calls can follow until Release lifts it.
    /// </summary>
    public void Press(float x, float y)
    {
        MoveTo(x, y);
        World.Input.SetKey("Mouse0", true);
        Tw.Step();
    }

    public void DragTo(float x, float y)
    {
        MoveTo(x, y);
        Tw.Step();
    }

    public void Release(float x, float y)
    {
        MoveTo(x, y);
        World.Input.SetKey("Mouse0", false);
        Tw.Step();
    }

    /// <summary>
    /// Takes two steps, so the press and the release are seen in different frames.
    /// </summary>
    public void Click(float x, float y)
    {
        Press(x, y);
        Release(x, y);
    }

    /// <summary>
    /// The second step lets the world see the key up, so a later call with the same key is a new
    /// press.
    /// </summary>
    public void Key(string key)
    {
        World.Input.SetKey(key, true);
        Tw.Step();
        World.Input.SetKey(key, false);
        Tw.Step();
    }

    public void Dispose() => Tw.Dispose();
}

/// <summary>Writes every pointer and navigation event it receives as "object:event".</summary>
internal sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
    IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IMoveHandler
{
    /// <summary>
    /// Null until Record assigns it right after adding the component; events before that are
    /// dropped by Note.
    /// </summary>
    public List<string>? journal;

    private void Note(string e) => journal?.Add($"{Name}:{e}");

    public void OnPointerDown(PointerEventData e) => Note("down");
    public void OnPointerUp(PointerEventData e) => Note("up");
    public void OnPointerClick(PointerEventData e) => Note("click");
    public void OnPointerEnter(PointerEventData e) => Note("enter");
    public void OnPointerExit(PointerEventData e) => Note("exit");
    public void OnBeginDrag(PointerEventData e) => Note("begindrag");
    public void OnDrag(PointerEventData e) => Note("drag");
    public void OnEndDrag(PointerEventData e) => Note("enddrag");
    public void OnDrop(PointerEventData e) => Note("drop");
    public void OnMove(AxisEventData e) => Note($"move {e.moveDir}");
}
