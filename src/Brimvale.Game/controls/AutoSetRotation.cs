namespace Brimvale.Game;

/// <summary>Sets the object's world rotation (Euler degrees) once, before its first frame.</summary>
public sealed class AutoSetRotation : Component
{
    public System.Numerics.Vector3 rotationSet;

    protected override void Awake() => Transform.EulerAngles = rotationSet;
}
