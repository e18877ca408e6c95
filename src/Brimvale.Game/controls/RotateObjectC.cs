using System.Numerics;

namespace Brimvale.Game;

/// <summary>Spins scenery about its own axes, in degrees a second.</summary>
public sealed class RotateObjectC : Component
{
    public float rotateX;
    public float rotateY = 5f;
    public float rotateZ;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt == 0f) return;
        var step = Quat.Euler(new Vector3(rotateX, rotateY, rotateZ) * dt);
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * step);
    }
}
