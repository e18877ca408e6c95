using System.Collections;
using Brimvale.Engine.Routines;

namespace Brimvale.Game;

/// <summary>
/// A stand-alone vertical shaker: while a shake runs, the object's height jitters by a random
/// offset each frame. The offsets add up; the object is not put back afterwards.
/// </summary>
public sealed class ShakeScreen : Component
{
    public bool onShaking;
    public float shakeValue = 0.3f;
    public float shakingv = 0.3f;

    /// <summary>Shakes with amplitude <paramref name="val"/> for <paramref name="dur"/> seconds; ignored while shaking.</summary>
    public void Shake(float val, float dur)
    {
        if (onShaking || !GameObject.ActiveInHierarchy) return;
        StartRoutine(Shaking(val, dur));
    }

    private IEnumerator Shaking(float val, float dur)
    {
        onShaking = true;
        shakingv = val;
        yield return new WaitSeconds(dur);
        shakingv = 0f;
        onShaking = false;
    }

    protected override void LateUpdate()
    {
        if (!onShaking) return;
        shakeValue = World.Random.Range(-shakingv, shakingv) * 0.2f;
        Transform.Position += new System.Numerics.Vector3(0f, shakeValue, 0f);
    }
}
