/*
 * Wraps object creation so that a scene reads as a list of placed things. Root and Child do the
 * creating: Root also records the object in the caller's list, while Child hangs it on a parent
 * and leaves the list alone, since the parent carries it. The helpers for shapes on their own
 * object, labels, cameras, lights and settings build on these two, then add a component and fill
 * it in.
 */
using System.Numerics;
using Brimvale.Engine;

namespace Brimvale.Demo;

/// <summary>Small helpers for building the demo scenes from detached objects.</summary>
internal sealed class DemoBuilder(GameWorld world, List<GameObject> roots)
{
    /// <summary>
    /// Label writes this layer and MinimapCamera masks it out, so both read the one constant. It is
    /// a bit number for an int mask and has to stay within 0 to 31.
    /// </summary>
    public const int LabelLayer = 5;

    public GameWorld World { get; } = world;

    public GameObject Root(string name, Vector3 position, Vector3? euler = null)
    {
        var go = World.CreateDetached(name);
        go.Transform.LocalPosition = position;
        if (euler is { } e) go.Transform.LocalEulerAngles = e;
        roots.Add(go);
        return go;
    }

    public GameObject Child(GameObject parent, string name, Vector3 localPosition, Vector3? euler = null)
    {
        var go = World.CreateDetached(name);
        World.AttachDetached(go, parent);
        // Attach first, then set the local values, so that they hold relative to the parent
        // whatever attaching does to them.
        go.Transform.LocalPosition = localPosition;
        if (euler is { } e) go.Transform.LocalEulerAngles = e;
        return go;
    }

    public ShapeRenderer Shape(GameObject go, ShapeKind kind, Vector3 size, Color color, Material? material = null)
    {
        var s = go.AddComponent<ShapeRenderer>();
        s.shape = kind;
        s.size = size;
        s.color = color;
        s.material = material;
        return s;
    }

    /// <summary>A shape on its own child object.</summary>
    public GameObject Part(GameObject parent, string name, ShapeKind kind, Vector3 localPosition, Vector3 size, Color color, Vector3? euler = null, Material? material = null)
    {
        var go = Child(parent, name, localPosition, euler);
        Shape(go, kind, size, color, material);
        return go;
    }

    /// <summary>A shape as a root object.</summary>
    public GameObject Solid(string name, ShapeKind kind, Vector3 position, Vector3 size, Color color, Vector3? euler = null, Material? material = null)
    {
        var go = Root(name, position, euler);
        Shape(go, kind, size, color, material);
        return go;
    }

    public WorldText Label(GameObject parent, string text, Color color, float height, float fontSize = 22f)
    {
        var go = Child(parent, "Label", Vector3.Zero);
        go.Layer = LabelLayer;
        var t = go.AddComponent<WorldText>();
        t.text = text;
        t.color = color;
        // The height goes into the text's offset; the label object itself stays at the parent's
        // origin.
        t.offset = new Vector3(0f, height, 0f);
        t.fontSize = fontSize;
        return t;
    }

    public Camera Camera(string name, Vector3 position, Vector3 euler, bool main)
    {
        var go = Root(name, position, euler);
        // The longer name is needed: inside this class a bare Camera in an expression means this
        // method, not the type.
        if (main) go.Tag = Engine.Rendering.Camera.MainCameraTag;
        return go.AddComponent<Camera>();
    }

    /// <summary>A top-down orthographic camera drawn over the main view in a corner, without the labels.</summary>
    public Camera MinimapCamera(Vector3 position, float size, RectF viewport, string background)
    {
        var map = Camera("Minimap Camera", position, new Vector3(90f, 0f, 0f), main: false);
        map.orthographic = true;
        map.orthographicSize = size;
        map.rect = viewport;
        map.depth = 1f;
        map.clearFlags = CameraClearFlags.SolidColor;
        map.backgroundColor = Hex(background);
        // 1 << 5 is 32, and ~32 clears just that bit, so the other layers stay visible to the map.
        map.cullingMask = ~(1 << LabelLayer);
        return map;
    }

    public Light Sun(Vector3 euler, Color color, float intensity)
    {
        // A directional light shines the same way everywhere, so the position is left at zero and
        // the angles alone matter.
        var l = Root("Sun", Vector3.Zero, euler).AddComponent<Light>();
        l.lightType = LightType.Directional;
        l.color = color;
        l.intensity = intensity;
        return l;
    }

    public Light PointLight(GameObject parent, Vector3 localPosition, Color color, float intensity, float range)
    {
        var l = Child(parent, "Light", localPosition).AddComponent<Light>();
        l.lightType = LightType.Point;
        l.color = color;
        l.intensity = intensity;
        l.range = range;
        return l;
    }

    public RenderSettingsComponent Settings(Color ambient, Color sky, bool fog, Color fogColor, float density)
    {
        var r = Root("Render Settings", Vector3.Zero).AddComponent<RenderSettingsComponent>();
        r.ambientLight = ambient;
        r.skyColor = sky;
        r.fog = fog;
        r.fogColor = fogColor;
        r.fogDensity = density;
        return r;
    }

    /// <summary>
    /// Text that doesn't parse gives white and no exception, so a mistyped colour shows up as a
    /// white object.
    /// </summary>
    public static Color Hex(string hex) => Color.TryParse(hex, out var c) ? c : Color.White;
}
