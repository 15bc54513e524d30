using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Physics;
using MechMorph.Game.Common;

namespace MechMorph.Game.Player;

/// <summary>
/// Where a form can stand when it gets out of the car: beside the driver's door first, then the other
/// door, behind, in front, the corners, and the same again farther out. A place counts when there is
/// level ground under it, nothing solid where the form's body would be (shots, pickups and triggers
/// aside), and a clear line to it from the cabin, so the form never comes out on the far side of a wall.
/// </summary>
public static class CarExit
{
    /// <summary>What the form's body must not overlap: every collider but shots, pickups, triggers and the interface.</summary>
    public static readonly int BlockingMask = ~Layers.MaskOf(GameLayers.Projectile, GameLayers.Pickup, GameLayers.Trigger, Layers.UI, Layers.IgnoreRaycast);
    /// <summary>What the form may stand on, and what may hide a place from the cabin.</summary>
    public static readonly int SolidMask = Layers.MaskOf(Layers.Default, GameLayers.Ground);

    /// <summary>A body as a box in its own frame (forward -Z, origin at the feet): half extents and centre.</summary>
    public readonly record struct Extent(Vector3 Half, Vector3 Centre);

    // Directions in the car's frame (x across, z along): left door, right door, behind, in front, corners.
    private static readonly Vector2[] Sides = { new(-1, 0), new(1, 0), new(0, 1), new(0, -1), new(-1, 1), new(1, 1), new(-1, -1), new(1, -1) };
    private const int Rings = 3;
    private const float FirstGap = 0.35f, RingStep = 1.6f;
    /// <summary>Steepest ground a form is put on (cosine of the slope).</summary>
    private const float FlatEnough = 0.75f;

    /// <summary>The box around the colliders on the form's own object (boxes, capsules, spheres, a character mover).</summary>
    public static Extent Of(SceneObject form)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var c in form.Components)
        {
            Vector3 half;
            switch (c)
            {
                case BoxCollider b: half = b.Size / 2; break;
                case CapsuleCollider k: half = new(k.Radius, MathF.Max(k.Height / 2, k.Radius), k.Radius); break;
                case CharacterMover m: half = new(m.Radius, MathF.Max(m.Height / 2, m.Radius), m.Radius); break;
                case SphereCollider s: half = new(s.Radius); break;
                default: continue;
            }
            var centre = ((Collider)c).Center;
            min = Vector3.Min(min, centre - half);
            max = Vector3.Max(max, centre + half);
        }
        if (min.X > max.X) return new Extent(new(0.5f, 1f, 0.5f), new(0, 1f, 0));
        return new Extent((max - min) / 2, (max + min) / 2);
    }

    /// <summary>
    /// A free standing place next to a car whose body is <paramref name="car"/> (in the car's frame),
    /// for a form of extent <paramref name="form"/>; the form faces the car's heading. False when every
    /// place is taken. <paramref name="scratch"/> is reused for the overlap queries.
    /// </summary>
    public static bool TryFind(PhysicsWorld physics, Transform carTransform, Extent car, Extent form, List<Component> scratch,
        out Vector3 position, out Quaternion rotation)
    {
        rotation = Heading(carTransform.Rotation);
        Vector3 middle = carTransform.TransformPoint(car.Centre);
        for (int ring = 0; ring < Rings; ring++)
        {
            float gap = FirstGap + ring * RingStep;
            foreach (var side in Sides)
            {
                var across = new Vector3(side.X * (car.Half.X + form.Half.X + gap), 0, side.Y * (car.Half.Z + form.Half.Z + gap));
                Vector3 spot = middle + Vector3.Transform(across, rotation);
                if (!physics.Raycast(new Vector3(spot.X, middle.Y + car.Half.Y + 1f, spot.Z), -Vector3.UnitY, car.Half.Y * 2 + 4f, SolidMask, out var ground))
                    continue; // off the edge of the world
                if (ground.Normal.Y < FlatEnough || ground.Point.Y > middle.Y + car.Half.Y) continue; // a slope, or a roof
                Vector3 feet = ground.Point + Vector3.UnitY * 0.02f;
                if (Overlaps(physics, feet, rotation, form, scratch)) continue;
                Vector3 body = feet + Vector3.UnitY * MathF.Max(form.Centre.Y, 0.4f);
                Vector3 toBody = body - middle;
                if (physics.Raycast(middle, toBody, toBody.Length(), SolidMask, out _)) continue; // a wall between
                position = feet;
                return true;
            }
        }
        position = default;
        return false;
    }

    /// <summary>Whether a body of <paramref name="form"/> standing at <paramref name="feet"/> would touch any collider.</summary>
    public static bool Overlaps(PhysicsWorld physics, Vector3 feet, Quaternion rotation, Extent form, List<Component> scratch)
    {
        // Spheres of the body's half width along its length and up its height fill the box closely enough.
        float r = MathF.Max(MathF.Min(form.Half.X, form.Half.Z), 0.1f);
        int along = Math.Max(1, (int)MathF.Ceiling(MathF.Max(form.Half.X, form.Half.Z) / r));
        int up = Math.Max(1, (int)MathF.Ceiling(form.Half.Y / r));
        bool longAlongZ = form.Half.Z >= form.Half.X;
        float reach = MathF.Max(form.Half.X, form.Half.Z) - r, rise = MathF.Max(form.Half.Y - r, 0);
        for (int i = 0; i < along; i++)
        {
            float t = along == 1 ? 0 : -reach + 2 * reach * i / (along - 1);
            for (int j = 0; j < up; j++)
            {
                float y = up == 1 ? 0 : -rise + 2 * rise * j / (up - 1);
                var local = form.Centre + new Vector3(longAlongZ ? 0 : t, y, longAlongZ ? t : 0);
                // Lifted a hair so a body resting on the ground does not count the ground itself.
                var centre = feet + Vector3.Transform(local, rotation) + Vector3.UnitY * 0.05f;
                if (physics.OverlapSphere(centre, r, BlockingMask, scratch, includeTriggers: false) > 0) return true;
            }
        }
        return false;
    }

    /// <summary>The yaw of a rotation alone, so a form never comes out tilted like a car on a slope.</summary>
    public static Quaternion Heading(Quaternion q)
    {
        Vector3 f = Vector3.Transform(-Vector3.UnitZ, q);
        f.Y = 0;
        return f.LengthSquared() < 1e-8f ? Quaternion.Identity : Transform.LookRotation(f, Vector3.UnitY);
    }
}
