using System.Numerics;

namespace Brimvale.Game;

/// <summary>Turns its object by x, y and z degrees about its own axes every frame (a step per frame, as designed).</summary>
public sealed class RotationScript : Component
{
    public float x;
    public float y;
    public float z;

    protected override void Update() => Transform.Rotate(new Vector3(x, y, z));
}
