namespace KageCity.Platform.Physics;

/// <summary>How a force or torque given to a rigid body is applied.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons (torque in newton metres), applied over one physics step; mass matters.</summary>
    Force,
    /// <summary>A continuous acceleration applied over one physics step; mass does not matter.</summary>
    Acceleration,
    /// <summary>An instant kick in newton seconds; mass matters.</summary>
    Impulse,
    /// <summary>An instant change of velocity; mass does not matter.</summary>
    VelocityChange,
}
