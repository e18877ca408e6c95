using System.Numerics;
using Brimvale.Engine;

namespace Brimvale.Demo;

/// <summary>Keeps a camera at an offset from a target, looking at it; a map camera keeps its height and turn.</summary>
internal sealed class DemoFollow : Component
{
    public Transform? target;
    public Vector3 offset = new(0f, 9f, -13f);
    public bool lookAt = true;
    public float sharpness = 6f;

    protected override void LateUpdate()
    {
        if (target is null) return;
        var goal = target.Position + offset;
        float k = 1f - MathF.Exp(-sharpness * Time.UnscaledDeltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, goal, k);
        if (lookAt) Transform.LookAt(target.Position + new Vector3(0f, 1.2f, 0f));
    }
}
