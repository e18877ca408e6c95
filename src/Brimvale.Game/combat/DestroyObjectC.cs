namespace Brimvale.Game;

/// <summary>Removes its object <see cref="duration"/> seconds after creation (effects, corpses).</summary>
public sealed class DestroyObjectC : Component
{
    public float duration = 1.5f;

    protected override void Awake() => Destroy(GameObject, duration);

    protected override void ResetForReuse() => duration = 1.5f;
}
