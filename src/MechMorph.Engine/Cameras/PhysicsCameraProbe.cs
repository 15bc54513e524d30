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
    /// A probe that casts a ray down the middle and four along the sphere's sides (a cheap sphere cast),
    /// and reports the nearest contact less the radius, so the sphere stops short of the wall.
    /// Triggers never block.
    /// </summary>
    public static CameraObstacleProbe Create(PhysicsWorld physics, int layerMask = -1)
    {
        int mask = layerMask == -1 ? DefaultMask : layerMask;
        return (Vector3 origin, Vector3 direction, float maxDistance, float radius, out float hitDistance) =>
        {
            hitDistance = float.PositiveInfinity;
            Vector3 side = Vector3.Cross(direction, Vector3.UnitY);
            side = side.LengthSquared() < 1e-6f ? Vector3.UnitX : Vector3.Normalize(side);
            Vector3 up = Vector3.Cross(side, direction);
            for (int i = 0; i < 5; i++)
            {
                Vector3 offset = i switch { 1 => side, 2 => -side, 3 => up, 4 => -up, _ => Vector3.Zero } * (radius * 0.7f);
                if (physics.Raycast(origin + offset, direction, maxDistance + radius, mask, out var hit))
                    hitDistance = MathF.Min(hitDistance, hit.Distance - radius);
            }
            if (float.IsPositiveInfinity(hitDistance)) return false;
            hitDistance = MathF.Max(0f, hitDistance);
            return hitDistance < maxDistance;
        };
    }
}
