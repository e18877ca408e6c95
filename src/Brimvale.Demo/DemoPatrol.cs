using System.Numerics;
using Brimvale.Engine;

namespace Brimvale.Demo;

/// <summary>Walks back and forth between its start and a point, facing the way it goes.</summary>
internal sealed class DemoPatrol : Component
{
    public Vector3 offset = new(4f, 0f, 0f);
    public float period = 4f;

    private Vector3 home;

    protected override void Start() => home = Transform.Position;

    protected override void Update()
    {
        float t = Time.TimeSeconds / Math.Max(0.1f, period) + home.X * 0.05f;
        float s = 0.5f - 0.5f * MathF.Cos(t * MathF.PI * 2f);
        float ds = MathF.Sin(t * MathF.PI * 2f);
        Transform.Position = home + offset * s;
        var dir = offset * MathF.Sign(ds);
        if (dir.LengthSquared() > 1e-4f) Transform.Rotation = Quat.LookRotation(dir) ?? Transform.Rotation;
    }
}
