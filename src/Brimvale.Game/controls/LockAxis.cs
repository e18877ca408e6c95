namespace Brimvale.Game;

/// <summary>Pins the chosen world axes of the object's position to 0, every frame.</summary>
public sealed class LockAxis : Component
{
    public bool LockX;
    public bool LockY;
    public bool LockZ;

    protected override void Update()
    {
        var p = Transform.Position;
        if (LockX) p.X = 0f;
        if (LockY) p.Y = 0f;
        if (LockZ) p.Z = 0f;
        if (p != Transform.Position) Transform.Position = p;
    }
}
