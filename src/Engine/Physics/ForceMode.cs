namespace Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> applies its vector.</summary>
public enum ForceMode
{
    /// <summary>Continuous force: scaled by the fixed step and divided by mass.</summary>
    Force,
    /// <summary>Continuous acceleration: scaled by the fixed step, mass ignored.</summary>
    Acceleration,
    /// <summary>Instant change of momentum: divided by mass.</summary>
    Impulse,
    /// <summary>Instant change of velocity, mass ignored.</summary>
    VelocityChange,
}
