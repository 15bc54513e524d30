using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Physics;

namespace MechMorph.Engine.Cameras;

/// <summary>Wall checks for virtual cameras against the physics world's colliders.</summary>
public static class PhysicsCameraProbe
{
    /// <summary>What a camera treats as walls unless told: everything but the ignore-raycast and UI layers.</summary>
    public static readonly int DefaultMask = ~Layers.MaskOf(Layers.IgnoreRaycast, Layers.UI);

    /// <summary>
    /// A probe that sweeps the camera's sphere from the target towards the camera and reports how far it
    /// gets, so the sphere stops short of whatever is in the way. A sphere that starts inside something
    /// reports 0. Triggers never block.
    /// </summary>
    public static CameraObstacleProbe Create(PhysicsWorld physics, int layerMask = -1)
    {
        int mask = layerMask == -1 ? DefaultMask : layerMask;
        return (Vector3 origin, Vector3 direction, float maxDistance, float radius, out float hitDistance) =>
        {
            hitDistance = float.PositiveInfinity;
            if (!(radius > 0) || maxDistance <= 0) return false;
            if (!physics.SphereCast(origin, radius, direction, maxDistance, mask, out float d)) return false;
            hitDistance = MathF.Max(0f, d);
            return hitDistance < maxDistance;
        };
    }
}
