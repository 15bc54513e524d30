using System.Numerics;

namespace MechMorph.Engine.Cameras;

/// <summary>
/// The shape of a camera's procedural shake at gain 1: how far (metres) and how much (degrees) it
/// wanders on each axis, and how fast (cycles per second). <see cref="CameraNoise"/> scales it.
/// </summary>
public sealed class NoiseProfile
{
    /// <summary>Position wander at gain 1, metres per axis (camera-local: right, up, back).</summary>
    public Vector3 PositionAmplitude { get; init; }
    /// <summary>Rotation wander at gain 1, degrees of pitch, yaw and roll.</summary>
    public Vector3 RotationAmplitude { get; init; }
    /// <summary>Cycles per second at frequency gain 1.</summary>
    public float Frequency { get; init; } = 1f;

    /// <summary>
    /// A punchy hit shake. Sized for the gameplay's gain of 15: about 0.15 m and 1.5 degrees at most,
    /// wobbling about 8 times a second.
    /// </summary>
    public static NoiseProfile Impact { get; } = new()
    {
        PositionAmplitude = new Vector3(0.010f, 0.010f, 0.004f),
        RotationAmplitude = new Vector3(0.10f, 0.08f, 0.06f),
        Frequency = 8f,
    };

    /// <summary>A slow hand-held drift for menus and showcases, at gain 1.</summary>
    public static NoiseProfile Handheld { get; } = new()
    {
        PositionAmplitude = new Vector3(0.02f, 0.015f, 0.0f),
        RotationAmplitude = new Vector3(0.35f, 0.45f, 0.15f),
        Frequency = 0.35f,
    };
}
