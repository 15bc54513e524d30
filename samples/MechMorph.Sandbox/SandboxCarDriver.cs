using MechMorph.Game.Common;
using MechMorph.Engine.Core;
using MechMorph.Engine.Input;
using MechMorph.Engine.Physics;

namespace MechMorph.Sandbox;

/// <summary>
/// Drives the sandbox car from the four car buttons every physics step, all-or-nothing as the game's
/// car does: back wins over forward, left over right.
/// </summary>
internal sealed class SandboxCarDriver : Component
{
    private WheeledVehicle? car;

    protected override void OnCreated() => car = GetComponent<WheeledVehicle>();

    protected override void OnPhysicsStep()
    {
        if (car == null) return;
        var input = Runtime.Input();
        float v = input.GetButton(InputNames.BackCar) ? -1f : input.GetButton(InputNames.ForwardCar) ? 1f : 0f;
        float h = input.GetButton(InputNames.LeftCar) ? -1f : input.GetButton(InputNames.RightCar) ? 1f : 0f;
        car.Move(h, v, v, 0f);
    }
}
