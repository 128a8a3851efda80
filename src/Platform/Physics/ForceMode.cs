namespace Platform;

/// <summary>How a force given to a rigid body is applied.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, integrated over the step; mass matters.</summary>
    Force,

    /// <summary>A continuous acceleration in m/s², integrated over the step; mass ignored.</summary>
    Acceleration,

    /// <summary>An instant change of momentum in N·s; mass matters.</summary>
    Impulse,

    /// <summary>An instant change of velocity in m/s; mass ignored.</summary>
    VelocityChange,
}
