using MechMorph.Engine.Core;
using MechMorph.Engine.Physics;

namespace MechMorph.Sandbox;

/// <summary>Puts the car's wheel meshes where the vehicle's wheels are after each step.</summary>
internal sealed class WheelVisuals : Component
{
    public Transform[] Wheels { get; set; } = Array.Empty<Transform>();
    private WheeledVehicle? car;

    protected override void OnCreated() => car = GetComponent<WheeledVehicle>();

    protected override void OnLateFrame()
    {
        if (car == null) return;
        for (int i = 0; i < Wheels.Length && i < car.Wheels.Count; i++)
            Wheels[i].SetPositionAndRotation(car.Wheels[i].Position, car.Wheels[i].Rotation);
    }
}
