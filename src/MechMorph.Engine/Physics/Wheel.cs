using System.Numerics;

namespace MechMorph.Engine.Physics;

/// <summary>
/// One wheel of a <see cref="WheeledVehicle"/>: where its suspension is mounted and what it does, plus
/// its state after the last physics step (for drawing and for game logic).
/// </summary>
public sealed class Wheel
{
    /// <param name="mount">Top of the suspension in the vehicle's local space (units); the wheel hangs below it along local -Y.</param>
    /// <param name="steered">Turns with the steering input.</param>
    /// <param name="driven">Receives engine torque.</param>
    public Wheel(Vector3 mount, bool steered, bool driven)
    {
        Mount = mount;
        Steered = steered;
        Driven = driven;
    }

    /// <summary>Top of the suspension in the vehicle's local space (units).</summary>
    public Vector3 Mount { get; set; }
    /// <summary>Wheel radius in units. Default 0.35.</summary>
    public float Radius { get; set; } = 0.35f;
    public bool Steered { get; set; }
    public bool Driven { get; set; }
    /// <summary>Hand brake acts on this wheel. Default: wheels that are not steered.</summary>
    public bool HandBraked { get; set; } = true;

    /// <summary>Touching the ground after the last step.</summary>
    public bool IsGrounded { get; internal set; }
    /// <summary>Current suspension length in units (rest length when in the air).</summary>
    public float SuspensionLength { get; internal set; }
    /// <summary>Steering angle in degrees (positive turns right).</summary>
    public float SteerAngle { get; internal set; }
    /// <summary>Roll angle about the axle in radians, accumulated from the wheel's ground speed.</summary>
    public float SpinAngle { get; internal set; }
    /// <summary>World position of the wheel's centre, for drawing.</summary>
    public Vector3 Position { get; internal set; }
    /// <summary>World rotation of the wheel (vehicle rotation, then steering, then spin about local X), for drawing.</summary>
    public Quaternion Rotation { get; internal set; } = Quaternion.Identity;
}
