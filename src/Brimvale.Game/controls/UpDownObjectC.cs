using System.Numerics;

namespace Brimvale.Game;

/// <summary>
/// Shuttles scenery back and forth along its own axes: one leg per <see cref="duration"/> seconds,
/// turning on the frame after the timer passed it.
/// </summary>
public sealed class UpDownObjectC : Component
{
    public float moveX;
    public float moveY = 5f;
    public float moveZ;
    public float wait;
    public float duration = 1f;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        var local = new Vector3(moveX, moveY, moveZ) * dt;
        Transform.Position += Vector3.Transform(local, Transform.Rotation);
        if (wait >= duration)
        {
            moveX = -moveX;
            moveY = -moveY;
            moveZ = -moveZ;
            wait = 0f;
        }
        else wait += dt;
    }
}
