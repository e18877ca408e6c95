namespace Brimvale.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons applied over one fixed step: velocity change = force × step / mass.</summary>
    Force,
    /// <summary>An acceleration applied over one fixed step, ignoring mass: velocity change = a × step.</summary>
    Acceleration,
    /// <summary>An instant kick in newton-seconds: velocity change = impulse / mass.</summary>
    Impulse,
    /// <summary>An instant velocity change, ignoring mass.</summary>
    VelocityChange,
}
