using System.Numerics;

namespace MechMorph.Engine.Effects;

/// <summary>One live particle. Positions are world or object-local, as the system's space says.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    /// <summary>Current quad size, metres (start size times size over life).</summary>
    public float Size;
    /// <summary>Quad spin, radians, and its rate, radians per second.</summary>
    public float Rotation;
    public float Spin;
    public Vector4 StartColor;
    /// <summary>Current colour: start colour times colour over life.</summary>
    public Vector4 Color;
}
