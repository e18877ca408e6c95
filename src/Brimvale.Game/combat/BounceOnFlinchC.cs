namespace Brimvale.Game;

/// <summary>
/// Beside a <see cref="MonGravity"/>: every hit that makes the monster flinch (the "Flinch" of
/// attack objects) pops it up and back through <see cref="MonGravity.BounceUp"/>.
/// </summary>
public sealed class BounceOnFlinchC : Component
{
    public float force = 6f;
    public float jumpTime = 0.35f;
    public float backForce = 4f;

    private MonGravity? gravity;

    protected override void Awake() => gravity = GetComponent<MonGravity>();

    protected override void Start()
    {
        if (gravity is null) Log.Warning($"{this}: no MonGravity beside it; hits never bounce it");
    }

    public void Flinch(System.Numerics.Vector3 dir) => gravity?.BounceUp(force, jumpTime, backForce);
}
