using MechMorph.Game.Common;
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Input;
using MechMorph.Engine.Rendering;

namespace MechMorph.Game.Player;

/// <summary>
/// Turns the stick into a wanted walking direction relative to the camera, every physics step.
/// <see cref="Reset"/> switches to a restricted mode for 1.5 s: no sideways input, forward at most 0.6.
/// </summary>
public class ThirdPersonUserControl : Component
{
    /// <summary>Normal mode when true; restricted mode when false.</summary>
    public bool takeHorizontalInput = true;
    private ThirdPersonCharacter? m_Character;
    /// <summary>The camera whose heading the stick follows; the main camera when not set.</summary>
    public Transform? m_Cam;
    private Vector3 m_CamForward;
    private Vector3 m_Move;
    private bool m_Jump;

    public Vector3 DesiredMove => m_Move;

    /// <summary>Tag of the scene's main camera, the one the stick is relative to.</summary>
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
        if (!m_Cam.Exists()) m_Cam = MainCamera();
        if (m_Cam.Exists())
        {
            var f = m_Cam!.Forward;
            f.Y = 0;
            m_CamForward = f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : -Vector3.UnitZ;
            float forward = takeHorizontalInput ? v : MathF.Min(MathF.Abs(v), 0.6f);
            m_Move = forward * m_CamForward + h * m_Cam.Right;
        }
        else
        {
            m_Move = v * -Vector3.UnitZ + h * Vector3.UnitX;
        }
        m_Jump = false;
        m_Character?.Move(m_Move, false, false);
    }

    /// <summary>Restricted mode for 1.5 s of scaled time.</summary>
    public void Reset()
    {
        takeHorizontalInput = false;
        CallLater(nameof(Restore), 1.5f);
    }

    public void Restore() => takeHorizontalInput = true;
}
