namespace Overtake.Engine.Physics;

/// <summary>How a force or torque given to a <see cref="Rigidbody"/> changes its motion.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, integrated over the next physics step (depends on mass).</summary>
    Force,
    /// <summary>A continuous acceleration in units/s², integrated over the next physics step (ignores mass).</summary>
    Acceleration,
    /// <summary>An instant impulse in newton-seconds (depends on mass).</summary>
    Impulse,
    /// <summary>An instant change of velocity in units/s (ignores mass).</summary>
    VelocityChange,
}
