using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Physics;

namespace MechMorph.Game.Player;

/// <summary>
/// Draws the car's wheels where the vehicle has them: each wheel object (a child of the car) sits at
/// its mount, lowered by the suspension's current length, turned by the steering and spun by the
/// rolling. Placed in the car's own frame every frame, so the wheels never lag the body.
/// </summary>
public class CarWheels : Component
{
    /// <summary>One wheel object per vehicle wheel, in the vehicle's order; children of the car.</summary>
    public Transform[] wheels = Array.Empty<Transform>();
    private WheeledVehicle? vehicle;

    protected override void OnCreated() => vehicle = GetComponent<WheeledVehicle>();

    protected override void OnLateFrame()
    {
        if (vehicle == null) return;
        for (int i = 0; i < wheels.Length && i < vehicle.Wheels.Count; i++)
        {
            var w = vehicle.Wheels[i];
            // Before the first physics step the wheel has no length yet: show it at rest.
            float length = w.IsGrounded || w.SuspensionLength > 0 ? w.SuspensionLength : vehicle.SuspensionRestLength;
            var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -w.SteerAngle * (MathF.PI / 180f));
            wheels[i].LocalPosition = w.Mount - Vector3.UnitY * length;
            wheels[i].LocalRotation = steer * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -w.SpinAngle);
        }
    }
}
