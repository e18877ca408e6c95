namespace Brimvale.Engine.Rendering;

/// <summary>The world's enabled cameras: the main camera and the order they draw in.</summary>
public sealed class CameraSystem : WorldSystem
{
    private readonly List<Camera> cameras = new();

    /// <summary>Enabled cameras on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>The first enabled camera whose object is tagged "MainCamera", or null.</summary>
    public Camera? Main
    {
        get
        {
            for (int i = 0; i < cameras.Count; i++)
                if (cameras[i].GameObject.Tag == Camera.MainCameraTag) return cameras[i];
            return null;
        }
    }

    internal void Register(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    internal void Unregister(Camera c) => cameras.Remove(c);

    /// <summary>Fills <paramref name="into"/> with the enabled cameras by ascending depth (ties keep enabling order).</summary>
    public void GetDrawOrder(List<Camera> into)
    {
        into.Clear();
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            int at = into.Count;
            while (at > 0 && into[at - 1].depth > c.depth) at--;
            into.Insert(at, c);
        }
    }
}
