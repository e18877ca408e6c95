namespace Brimvale.Game;

/// <summary>Shakes the follow camera once when its object appears (an explosion, a landing boss).</summary>
public sealed class ShakeCameraC : Component
{
    public float shakeValue = 0.3f;
    public float shakeDuration = 0.3f;

    protected override void Start() => Camera.Main(World)?.GetComponent<ARPGcameraC>()?.Shake(shakeValue, shakeDuration);
}
