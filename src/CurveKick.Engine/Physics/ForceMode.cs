namespace CurveKick.Engine;

/// <summary>How a force or torque given to a <see cref="Rigidbody"/> is applied.</summary>
public enum ForceMode
{
    /// <summary>Continuous force in newtons, integrated over the next physics step (mass-dependent).</summary>
    Force = 0,
    /// <summary>Continuous acceleration, integrated over the next physics step (ignores mass).</summary>
    Acceleration = 1,
    /// <summary>Instantaneous impulse in newton-seconds, applied at once (mass-dependent).</summary>
    Impulse = 2,
    /// <summary>Instantaneous change of velocity, applied at once (ignores mass).</summary>
    VelocityChange = 3,
}
