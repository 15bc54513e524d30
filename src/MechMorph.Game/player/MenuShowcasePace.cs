using MechMorph.Engine.Animation;
using MechMorph.Engine.Core;
using MechMorph.Engine.Movement;

namespace MechMorph.Game.Player;

/// <summary>
/// Matches the showcase robot's path speed to its gait, so its feet do not slide: a stroll until
/// the animator's "isRun" is set, a run after. Also tells the animator whether the path mover is on
/// ("isMoving", when the graph has it), so the robot stands still while it waits.
/// </summary>
public sealed class MenuShowcasePace : Component
{
    /// <summary>Metres per second while strolling. Default 1.6.</summary>
    public float StrollSpeed { get; set; } = 1.6f;
    /// <summary>Metres per second while running. Default 4.5.</summary>
    public float RunSpeed { get; set; } = 4.5f;

    private Animator? animator;
    private PathMover? mover;
    private int isRun = -1, isMoving = -1;

    protected override void OnStart()
    {
        animator = GetComponent<Animator>();
        mover = GetComponent<PathMover>();
        if (animator == null) return;
        isRun = animator.ParameterId("isRun");
        isMoving = animator.ParameterId("isMoving");
    }

    protected override void OnFrame()
    {
        if (animator == null || mover == null) return;
        if (isMoving >= 0) animator.SetBool(isMoving, mover.Enabled);
        if (isRun >= 0) mover.Speed = animator.GetBool(isRun) ? RunSpeed : StrollSpeed;
    }
}
