using MechMorph.Engine.Core;
using MechMorph.Engine.Input;
using MechMorph.Game.Common;
using MechMorph.Engine.Physics;

namespace MechMorph.Game.Player;

/// <summary>
/// Drives the car from the four car buttons every physics step, all-or-nothing: back wins over
/// forward, left over right; the throttle value goes to both the accelerator and the foot brake
/// (the vehicle brakes on a negative foot brake and reverses once stopped). Enabled only while
/// someone drives.
/// </summary>
public class CarUserControl : Component
{
    private WheeledVehicle? m_Car;

    protected override void OnCreated() => m_Car = GetComponent<WheeledVehicle>();

    protected override void OnPhysicsStep()
    {
        var input = Runtime.Input();
        float v = input.GetButton(InputNames.BackCar) ? -1f : input.GetButton(InputNames.ForwardCar) ? 1f : 0f;
        float h = input.GetButton(InputNames.LeftCar) ? -1f : input.GetButton(InputNames.RightCar) ? 1f : 0f;
        m_Car?.Move(h, v, v, 0f);
    }
}
