using MechMorph.Game.Common;
using System.Numerics;
using MechMorph.Engine.Animation;
using MechMorph.Engine.Core;
using MechMorph.Engine.Input;
using MechMorph.Engine.Physics;

namespace MechMorph.Game.Player;

/// <summary>
/// Turns the robot towards the wanted direction, drives the locomotion parameters "Forward" and
/// "Turn", and moves the body by the walk animation's root motion through its rigid body. The body
/// counts as grounded at all times; falling stays with the physics.
/// </summary>
public class ThirdPersonCharacter : Component, IRootMotionReceiver
{
    /// <summary>Turn rate at full forward amount, degrees per second per radian of turn.</summary>
    internal float m_MovingTurnSpeed = 360f;
    /// <summary>Turn rate when not moving forward, same unit.</summary>
    internal float m_StationaryTurnSpeed = 180f;
    internal float m_MoveSpeedMultiplier = 1f;
    internal float m_AnimSpeedMultiplier = 1f;
    private Rigidbody? m_Rigidbody;
    private Animator? m_Animator;
    private readonly bool m_IsGrounded = true;
    private float m_TurnAmount;
    private float m_ForwardAmount;
    private CapsuleCollider? m_Capsule;
    private ThirdPersonUserControl? tpu;

    // Declared for configuration; nothing reads them (no jumping or crouching).
    internal float m_JumpPower = 12f;
    internal float m_GravityMultiplier = 2f;
    internal float m_RunCycleLegOffset = 0.2f;
    internal float m_GroundCheckDistance = 0.1f;

    public float TurnAmount => m_TurnAmount;
    public float ForwardAmount => m_ForwardAmount;

    protected override void OnStart()
    {
        m_Animator = GetComponent<Animator>();
        m_Rigidbody = GetComponent<Rigidbody>();
        m_Capsule = GetComponent<CapsuleCollider>();
        tpu = GetComponent<ThirdPersonUserControl>();
        if (m_Rigidbody != null) m_Rigidbody.FrozenRotation = FrozenRotation.All;
    }

    public void Move(Vector3 move, bool crouch, bool jump)
    {
        if (move.Length() > 1f) move = Vector3.Normalize(move);
        var local = Transform.InverseTransformDirection(move);
        // Our forward is -Z: the turn is positive to the right and the forward amount along -Z.
        // (0 - z keeps a zero move at +0, so no input means no turn rather than atan2(0, -0) = pi.)
        float forward = 0f - local.Z;
        m_TurnAmount = MathF.Atan2(local.X, forward);
        m_ForwardAmount = forward;
        ApplyExtraTurnRotation();
        UpdateAnimator(move);
    }

    /// <summary>
    /// Walks along the body's own heading: <paramref name="forward"/> -1..1 (negative plays the walk
    /// back), and turns at <paramref name="turnDegreesPerSecond"/> (right positive) whatever the walk.
    /// </summary>
    public void MoveAlongHeading(float forward, float turnDegreesPerSecond)
    {
        forward = float.IsFinite(forward) ? Math.Clamp(forward, -1f, 1f) : 0f;
        if (!float.IsFinite(turnDegreesPerSecond)) turnDegreesPerSecond = 0f;
        m_ForwardAmount = forward;
        // "Turn" keeps its unit: the radians the body turns per second, a few at most.
        m_TurnAmount = turnDegreesPerSecond * MathF.PI / 180f;
        if (turnDegreesPerSecond != 0) Transform.RotateLocal(Vector3.UnitY, -turnDegreesPerSecond * Clock.DeltaTime);
        UpdateAnimator(forward * Transform.Forward);
    }

    private void UpdateAnimator(Vector3 move)
    {
        if (m_Animator == null) return;
        float dt = Clock.DeltaTime;
        m_Animator.SetFloat("Forward", m_ForwardAmount, 0.1f, dt);
        m_Animator.SetFloat("Turn", m_TurnAmount, 0.1f, dt);
        bool restricted = tpu != null && !tpu.takeHorizontalInput;
        if (m_IsGrounded && move.Length() > 0) m_Animator.Speed = restricted ? 0.8f : m_AnimSpeedMultiplier;
        else m_Animator.Speed = 1f;
    }

    private void ApplyExtraTurnRotation()
    {
        float turnSpeed = float.Lerp(m_StationaryTurnSpeed, m_MovingTurnSpeed, Math.Clamp(m_ForwardAmount, 0f, 1f));
        Transform.RotateLocal(Vector3.UnitY, -m_TurnAmount * turnSpeed * Clock.DeltaTime);
    }

    /// <summary>The animator's root motion of this update becomes the body's horizontal velocity.</summary>
    public void OnRootMotion(Vector3 deltaPosition, Quaternion deltaRotation)
    {
        float dt = Clock.DeltaTime;
        if (!m_IsGrounded || dt <= 0 || m_Rigidbody == null) return;
        float f = 1f;
        if (tpu != null && !tpu.takeHorizontalInput)
            f = Runtime.Input().GetAxis(InputNames.Vertical) > 0 ? 0.7f : -0.7f;
        var v = deltaPosition * m_MoveSpeedMultiplier * f / dt;
        v.Y = m_Rigidbody.Velocity.Y;
        m_Rigidbody.Velocity = v;
    }
}
