using System.Numerics;
using Brimvale.Engine.Physics;

namespace Brimvale.Game;

/// <summary>
/// Gravity for a character-controller monster: a constant fall of <see cref="gravity"/> units a
/// second (it does not build up), and <see cref="BounceUp"/>, which throws it up and back for a
/// while. The bounce's drag of 10 × frame time comes off the world vertical and the world z alike,
/// as the game has always done it.
/// </summary>
public sealed class MonGravity : Component
{
    /// <summary>Drag taken off the bounce each frame, times the frame time.</summary>
    public const float BounceDrag = 10f;

    public float gravity = 7f;
    public CharacterController? controller;
    public bool bounce;
    public float boucingForce = 5f;
    public float backForce = 5f;
    public bool freezeGravity;
    public bool stability;

    // The running bounce ends at this game time (kept as a time, so a bounce cut short by the
    // object being switched off still ends when it comes back).
    private double bounceEnds;

    protected override void Awake() => controller ??= GetComponent<CharacterController>();

    protected override void Update()
    {
        if (bounce && Time.TimeAsDouble + 1e-6 >= bounceEnds) bounce = false;
        float dt = Time.DeltaTime;
        if (bounce)
        {
            var d = Transform.TransformDirection(new Vector3(0f, boucingForce, -backForce));
            Move(new Vector3(d.X, d.Y - BounceDrag * dt, d.Z - BounceDrag * dt) * dt);
        }
        else if (!freezeGravity)
        {
            Move(new Vector3(0f, -gravity * dt, 0f));
        }
    }

    private void Move(Vector3 delta)
    {
        if (controller is not null && controller.IsActiveAndEnabled) controller.Move(delta);
    }

    /// <summary>
    /// Throws the monster up by <paramref name="force"/> and back by <paramref name="bforce"/> for
    /// <paramref name="jtime"/> seconds; ignored during a bounce, on a stable monster, and while
    /// the monster is switched off (nothing would end the bounce).
    /// </summary>
    public void BounceUp(float force, float jtime, float bforce)
    {
        if (bounce || stability || !GameObject.ActiveInHierarchy) return;
        boucingForce = force;
        backForce = bforce;
        bounce = true;
        bounceEnds = Time.TimeAsDouble + Math.Max(0f, jtime);
    }
}
