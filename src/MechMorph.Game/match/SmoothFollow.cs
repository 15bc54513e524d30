using MechMorph.Game.Common;
using System.Numerics;
using MechMorph.Engine.Cameras;
using MechMorph.Engine.Core;
using MechMorph.Engine.Input;

namespace MechMorph.Game.Match;

/// <summary>
/// Keeps the follow camera on the active form and turns that form: by the captured mouse (mouse-look),
/// by a drag across the screen when the pointer is free (touch), and by the right stick. Vertical mouse
/// motion and the stick tilt the camera within limits. The camera sits over the form's right shoulder
/// and looks at a point ahead of it, so the form does not hide what it aims at.
/// </summary>
public class SmoothFollow : Component
{
    /// <summary>Name of the gamepad turn axis (in the game's binding table).</summary>
    public const string PadTurnAxis = InputNames.TurnPad;

    /// <summary>Mouse-look turn when nothing is saved: degrees per pixel of pointer motion.</summary>
    public const float DefaultMouseSensitivity = 0.25f;
    /// <summary>Lowest and highest saved mouse sensitivity that is used as saved, degrees per pixel.</summary>
    public const float MinMouseSensitivity = 0.02f, MaxMouseSensitivity = 2f;

    /// <summary>The point the camera follows: the first child of the active form.</summary>
    public Transform? target;
    /// <summary>
    /// Degrees of turn per pixel of horizontal drag. (Per pixel, not per pixel per second of frame
    /// time: a rate scaled by the frame time turned the same drag 0.65 degrees a pixel at 30 fps and 0.1 at 144.)
    /// </summary>
    internal float cameraAngleSpeed = 0.25f;
    internal FixedTouchField? touchField;
    internal VirtualCamera? VirtualCamera;
    /// <summary>The object the drag turns: the active form itself.</summary>
    public Transform? mainObjectToRotate;
    /// <summary>Degrees per second at full right-stick deflection.</summary>
    internal float padTurnSpeed = 140f;
    /// <summary>Degrees per second of tilt at full vertical stick.</summary>
    internal float padTiltSpeed = 90f;

    /// <summary>Camera tilt limits, degrees (up positive): far enough to see a rooftop, never under the ground.</summary>
    public const float MinTilt = -25f, MaxTilt = 18f;
    /// <summary>Metres to the right of the form the camera sits and aims (over the shoulder).</summary>
    internal float shoulder = 1.3f;
    /// <summary>Metres ahead of the follow point the camera looks at, and how high above it at no tilt.</summary>
    internal float aimAhead = 12f, aimHeight = 0.6f;

    private float orbitRadius, orbitElevation;
    private Transform? aim;

    /// <summary>The camera's tilt, degrees (up positive).</summary>
    public float Tilt { get; private set; }

    /// <summary>Mouse-look sensitivity now in use: the saved one within its limits, degrees per pixel.</summary>
    public float MouseSensitivity
    {
        get
        {
            float s = Runtime.Prefs.GetFloat(SettingsKeys.MouseSensitivity, DefaultMouseSensitivity);
            return float.IsFinite(s) && s > 0 ? Math.Clamp(s, MinMouseSensitivity, MaxMouseSensitivity) : DefaultMouseSensitivity;
        }
    }

    public bool InvertY => Runtime.Prefs.GetInt(SettingsKeys.InvertY, 0) != 0;

    protected override void OnStart()
    {
        if (VirtualCamera == null) return;
        // The configured height and distance are the orbit at no tilt; tilting swings the camera round it.
        orbitRadius = MathF.Sqrt(VirtualCamera.Height * VirtualCamera.Height + VirtualCamera.Distance * VirtualCamera.Distance);
        orbitElevation = MathF.Atan2(VirtualCamera.Height, VirtualCamera.Distance);
        aim = Runtime.CreateObject("Camera Aim").Transform;
        VirtualCamera.SideOffset = shoulder;
        VirtualCamera.LookOffset = Vector3.Zero;
        VirtualCamera.LookAt = aim;
    }

    protected override void OnLateFrame()
    {
        if (VirtualCamera != null) VirtualCamera.Follow = target;
        if (!mainObjectToRotate.Exists()) return;
        var input = Runtime.Input();
        float turn = 0f, tilt = 0f;
        // With time stopped nothing turns: a paused game, or an outcome screen, holds the view.
        if (Clock.TimeScale > 0)
        {
            if (touchField != null) turn += touchField.TouchDist.X * cameraAngleSpeed;
            if (input.PointerCaptured)
            {
                float s = MouseSensitivity;
                turn += input.MouseDelta.X * s;
                tilt += input.MouseDelta.Y * s * (InvertY ? 1f : -1f);
            }
            float dt = Clock.DeltaTime;
            turn += input.GetAxis(PadTurnAxis) * padTurnSpeed * dt;
            tilt += input.GetAxis(InputNames.TiltPad) * padTiltSpeed * dt;
        }
        // A positive turn is to the object's right: clockwise seen from above, negative about +Y.
        if (turn != 0 && float.IsFinite(turn)) mainObjectToRotate!.RotateLocal(Vector3.UnitY, -turn);
        if (float.IsFinite(tilt)) Tilt = Math.Clamp(Tilt + tilt, MinTilt, MaxTilt);
        Frame();
    }

    // Swings the camera round its orbit by the tilt and puts the aim point ahead of the form.
    private void Frame()
    {
        if (VirtualCamera == null || aim == null || !target.Exists() || orbitRadius <= 0) return;
        float elevation = orbitElevation - Tilt * MathF.PI / 180f;
        VirtualCamera.Height = orbitRadius * MathF.Sin(elevation);
        VirtualCamera.Distance = orbitRadius * MathF.Cos(elevation);
        var f = mainObjectToRotate!.Forward;
        f.Y = 0;
        f = f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : -Vector3.UnitZ;
        var right = new Vector3(-f.Z, 0, f.X);
        float lift = aimHeight + aimAhead * MathF.Tan(Tilt * MathF.PI / 180f);
        aim.Position = target!.Position + f * aimAhead + right * shoulder + Vector3.UnitY * lift;
    }
}
