using MechMorph.Game.Common;
using System.Numerics;
using MechMorph.Engine.Cameras;
using MechMorph.Engine.Core;
using MechMorph.Engine.Input;

namespace MechMorph.Game.Match;

/// <summary>
/// Keeps the follow camera on the active form and turns that form as the player drags across the
/// screen (or pushes the right stick).
/// </summary>
public class SmoothFollow : Component
{
    /// <summary>Name of the gamepad turn axis (in the game's binding table).</summary>
    public const string PadTurnAxis = InputNames.TurnPad;

    /// <summary>The point the camera follows: the first child of the active form.</summary>
    public Transform? target;
    /// <summary>Degrees per pixel of horizontal drag per second of frame time.</summary>
    internal float cameraAngleSpeed = 0.2f;
    internal FixedTouchField? touchField;
    internal VirtualCamera? VirtualCamera;
    /// <summary>The object the drag turns: the active form itself.</summary>
    public Transform? mainObjectToRotate;
    /// <summary>Degrees per second at full right-stick deflection (desktop addition).</summary>
    internal float padTurnSpeed = 140f;

    protected override void OnLateFrame()
    {
        if (VirtualCamera != null) VirtualCamera.Follow = target;
        if (!mainObjectToRotate.Exists()) return;
        float d = touchField != null ? touchField.TouchDist.X : 0f;
        float a = d * cameraAngleSpeed * Clock.DeltaTime + Runtime.Input().GetAxis(PadTurnAxis) * padTurnSpeed * Clock.DeltaTime;
        // A positive turn is to the object's right: clockwise seen from above, negative about +Y.
        if (a != 0) mainObjectToRotate!.RotateLocal(Vector3.UnitY, -a);
    }
}
