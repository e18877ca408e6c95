using System.Numerics;
using Brimvale.Engine;

namespace Brimvale.Demo;

/// <summary>Turns its object at a steady rate (degrees a second about each local axis), bobbing if asked.</summary>
internal sealed class DemoSpin : Component
{
    public Vector3 degreesPerSecond = new(0f, 90f, 0f);
    public float bobHeight;
    public float bobSpeed = 2f;

    private Vector3 home;
    private float phase;

    protected override void Start()
    {
        home = Transform.LocalPosition;
        phase = (Name.Length * 0.7f + home.X * 0.31f + home.Z * 0.17f) % 6.28f;
    }

    protected override void Update()
    {
        Transform.Rotate(degreesPerSecond * Time.DeltaTime);
        if (bobHeight != 0f)
            Transform.LocalPosition = home + new Vector3(0f, MathF.Sin(Time.TimeSeconds * bobSpeed + phase) * bobHeight, 0f);
    }
}
