using System.Numerics;
using Brimvale.Engine;

namespace Brimvale.Game;

/// <summary>
/// The third-person camera on the main camera. For now it keeps a fixed offset behind and above
/// its target and looks at it; orbiting, zoom, wall avoidance and shakes come with the camera work.
/// </summary>
public sealed class ARPGcameraC : Component
{
    /// <summary>The followed character.</summary>
    public Transform? target;
    public float distance = 7f;
    public float height = 4f;
    public float targetHeight = 1.2f;

    protected override void LateUpdate()
    {
        if (target is null || !target.GameObject.Exists()) return;
        var focus = target.Position + new Vector3(0, targetHeight, 0);
        var back = target.Forward;
        back.Y = 0;
        if (back.LengthSquared() < 1e-6f) back = Vector3.UnitZ;
        back = Vector3.Normalize(back);
        Transform.Position = focus - back * distance + new Vector3(0, height, 0);
        Transform.LookAt(focus);
    }
}
