using MechMorph.Game.Common;
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Input;
using MechMorph.Engine.Physics;

namespace MechMorph.Sandbox;

/// <summary>Walks the sandbox capsule: "Horizontal" turns it, "Vertical" walks it along its forward, with gravity.</summary>
internal sealed class SandboxWalker : Component
{
    private CharacterMover? mover;

    /// <summary>Metres per second at full "Vertical". Default 6.</summary>
    public float WalkSpeed { get; set; } = 6f;
    /// <summary>Degrees per second at full "Horizontal". Default 140.</summary>
    public float TurnSpeed { get; set; } = 140f;

    protected override void OnCreated() => mover = GetComponent<CharacterMover>();

    protected override void OnFrame()
    {
        if (mover == null) return;
        var input = Runtime.Input();
        float dt = Clock.DeltaTime;
        Transform.RotateLocal(Vector3.UnitY, -input.GetAxis(InputNames.Horizontal) * TurnSpeed * dt);
        mover.Move(Transform.Forward * (input.GetAxis(InputNames.Vertical) * WalkSpeed * dt));
    }
}
