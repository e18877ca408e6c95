using System.Numerics;
using Brimvale.Engine;

namespace Brimvale.Demo;

/// <summary>Circles a camera around a pivot, keeping its height and looking at the pivot.</summary>
internal sealed class DemoOrbit : Component
{
    public Transform? pivot;
    public float degreesPerSecond = 8f;

    protected override void LateUpdate()
    {
        if (pivot is null) return;
        Transform.RotateAround(pivot.Position, Vector3.UnitY, degreesPerSecond * Time.DeltaTime);
        Transform.LookAt(pivot.Position);
    }
}
