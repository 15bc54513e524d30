using MechMorph.Game.Common;
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Input;
using MechMorph.Engine.Rendering;

namespace MechMorph.Game.Player;

/// <summary>
/// Turns the stick (or W A S D) into walking, every physics step. Forward and back walk along the
/// robot's own heading; sideways input turns it at <see cref="turnRate"/>. The follow camera swings
/// behind the heading, so a direction taken from the camera turned the robot, the camera followed and
/// "back" never stopped turning: the heading is the only frame that stays put.
/// <see cref="Reset"/> switches to a restricted mode for 1.5 s: no sideways input, forward at most 0.6.
/// </summary>
public class ThirdPersonUserControl : Component
{
    /// <summary>Normal mode when true; restricted mode when false.</summary>
    public bool takeHorizontalInput = true;
    private ThirdPersonCharacter? m_Character;
    /// <summary>The main camera; kept for configuration, walking no longer follows it.</summary>
    public Transform? m_Cam;
    private Vector3 m_CamForward;
    private Vector3 m_Move;
    private bool m_Jump;

    /// <summary>
    /// Degrees per second at full sideways input. 90 lets a keyboard player line up on a soldier 30 m
    /// away within a tap or two (a 50 ms tap turns 4.5 degrees), yet turns round in two seconds.
    /// </summary>
    internal float turnRate = 90f;

    public Vector3 DesiredMove => m_Move;
    /// <summary>Degrees per second the last step turned by (right positive).</summary>
    public float TurnRate { get; private set; }

    /// <summary>Tag of the scene's main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    protected override void OnCreated()
    {
        if (m_Cam == null) m_Cam = MainCamera();
    }

    private Transform? MainCamera() => Runtime.FindWithTag(MainCameraTag)?.Transform ?? RenderWorld.Of(Runtime).ActiveCamera?.Transform;

    protected override void OnStart() => m_Character = GetComponent<ThirdPersonCharacter>();

    protected override void OnFrame() => m_Jump = Runtime.Input().GetButton(InputNames.Jump);

    protected override void OnPhysicsStep()
    {
        var input = Runtime.Input();
        float h = takeHorizontalInput ? input.GetAxis(InputNames.Horizontal) : 0f;
        float v = input.GetAxis(InputNames.Vertical);
        var f = Transform.Forward;
        f.Y = 0;
        m_CamForward = f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : -Vector3.UnitZ;
        // Restricted mode keeps its rule: pulling back still asks for forward movement, which the root
        // motion then plays backwards.
        float forward = takeHorizontalInput ? v : MathF.Min(MathF.Abs(v), 0.6f);
        m_Move = forward * m_CamForward;
        m_Jump = false;
        TurnRate = h * turnRate;
        m_Character?.MoveAlongHeading(forward, TurnRate);
    }

    /// <summary>Restricted mode for 1.5 s of scaled time.</summary>
    public void Reset()
    {
        takeHorizontalInput = false;
        CallLater(nameof(Restore), 1.5f);
    }

    public void Restore() => takeHorizontalInput = true;
}
