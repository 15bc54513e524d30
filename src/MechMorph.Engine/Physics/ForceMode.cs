namespace MechMorph.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons acting for one physics step: the speed changes by force / mass × 0.02 s, in the coming step.</summary>
    Force,
    /// <summary>Newton-seconds, applied at once: the speed changes by impulse / mass.</summary>
    Impulse,
    /// <summary>Units per second added to the velocity at once, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>World axes about which a <see cref="Rigidbody"/> may not turn.</summary>
[Flags]
public enum FrozenRotation
{
    None = 0,
    X = 1,
    Y = 2,
    Z = 4,
    All = X | Y | Z,
}
