using System.Numerics;

namespace MechMorph.Engine.Animation;

/// <summary>
/// A component that moves its object with the animation's root motion itself (through a character
/// mover or a rigid body). When an enabled component on the animator's object has this interface,
/// the animator hands the motion over after each update instead of moving the transform.
/// </summary>
public interface IRootMotionReceiver
{
    /// <summary>
    /// <paramref name="deltaPosition"/>: this update's displacement in world units (add it to the
    /// position; divide by the frame's delta time for a velocity). <paramref name="deltaRotation"/>:
    /// this update's turn in world space (apply as <c>rotation = deltaRotation * rotation</c>).
    /// </summary>
    void OnRootMotion(Vector3 deltaPosition, Quaternion deltaRotation);
}
