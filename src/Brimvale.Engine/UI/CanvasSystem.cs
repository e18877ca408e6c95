using System.Numerics;

namespace Brimvale.Engine.UI;

/// <summary>
/// Keeps the world's active canvases, draws them (layer 100, under the immediate-mode GUI) at the
/// end of every frame, and finds the element under a screen point. Root canvases go in ascending
/// sort order (ties: the order they were enabled); inside a canvas, parents before children and
/// siblings in order, so later siblings are on top.
/// </summary>
public sealed class CanvasSystem : WorldSystem, IDrawLayerSource
{
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> roots = new();
    private readonly CanvasPainter painter = new();
    private readonly HashSet<Component> reported = new();
    private int sequence;

    public int LayerOrder => 100;
    public DrawList2D DrawList { get; } = new();

    /// <summary>Active, enabled canvases (nested ones included).</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    // The UI services come together, when the first canvas appears (while content is built), so none
    // of them is first created later from inside another system's step, e.g. a toast from a click.
    protected internal override void Initialize() => UiSystems.EnsureAll(World);

    internal void Register(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.registrationSeq = sequence++;
        canvases.Add(c);
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    /// <summary>Active root canvases, bottom first.</summary>
    internal List<Canvas> SortedRoots()
    {
        roots.Clear();
        foreach (var c in canvases)
        {
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            int at = roots.Count;
            while (at > 0 && (roots[at - 1].sortOrder > c.sortOrder
                              || roots[at - 1].sortOrder == c.sortOrder && roots[at - 1].registrationSeq > c.registrationSeq)) at--;
            roots.Insert(at, c);
        }
        return roots;
    }

    protected internal override void EndOfFrame() => Rebuild();

    /// <summary>Redraws every canvas into <see cref="DrawList"/>.</summary>
    public void Rebuild()
    {
        DrawList.Clear();
        painter.List = DrawList;
        painter.World = World;
        painter.ScreenHeight = World.Screen.Height;
        foreach (var canvas in SortedRoots()) Paint(canvas.GameObject, canvas.RootNode());
    }

    private void Paint(GameObject go, in UiNode node)
    {
        int firstCommand = DrawList.Count;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Selectable s) s.BindTint();
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not ICanvasVisual v || !c.IsActiveAndEnabled) continue;
            try { v.Paint(painter, node); }
            catch (Exception e) { Report(c, e); }
        }
        var children = go.Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!Visible(child)) continue;
            Paint(child, node.Child(child.GetComponent<RectTransform>(), child.Transform.LocalScale));
        }
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not ICanvasVisual v || !c.IsActiveAndEnabled) continue;
            try { v.PaintAfterChildren(painter, node); }
            catch (Exception e) { Report(c, e); }
        }
        if (go.GetComponent<PointerOnlyFade>() is { IsActiveAndEnabled: true, Alpha: < 1f } fade) DrawList.ScaleAlpha(firstCommand, fade.Alpha);
    }

    private void Report(Component c, Exception e)
    {
        if (reported.Add(c)) World.Log.Error($"Drawing {c}: {e}");
    }

    internal static bool Visible(GameObject go)
        => go.ActiveInHierarchy && !go.IsDestroyRequested && go.GetComponent<Canvas>() is not { Enabled: false };

    /// <summary>The topmost element under a screen point (origin bottom left) whose graphic catches the pointer.</summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        var list = SortedRoots();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var hit = Hit(list[i].GameObject, list[i].RootNode(), screenPoint);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static GameObject? Hit(GameObject go, in UiNode node, Vector2 p)
    {
        var children = go.Transform.children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i].GameObject;
            if (!Visible(child)) continue;
            var hit = Hit(child, node.Child(child.GetComponent<RectTransform>(), child.Transform.LocalScale), p);
            if (hit is not null) return hit;
        }
        var comps = go.components;
        for (int i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is Graphic { raycastTarget: true } g && g.IsActiveAndEnabled && node.Contains(p)) return go;
        return null;
    }

    protected internal override void ObjectsDestroyed(IReadOnlyList<GameObject> objects)
    {
        if (reported.Count == 0) return;
        reported.RemoveWhere(static c => c.IsDestroyed);
    }
}
