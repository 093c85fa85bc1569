namespace Slashline.Engine.Physics;

/// <summary>How <see cref="RigidBody.AddForce"/> and its kin read their vector.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, applied over the next physics step (mass counts).</summary>
    Force,
    /// <summary>A continuous acceleration, applied over the next physics step (mass ignored).</summary>
    Acceleration,
    /// <summary>An instant impulse in newton-seconds (mass counts).</summary>
    Impulse,
    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange,
}
