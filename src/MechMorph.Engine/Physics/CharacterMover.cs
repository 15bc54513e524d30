using System.Numerics;
using Jitter2.Collision.Shapes;

namespace MechMorph.Engine.Physics;

/// <summary>
/// A walking capsule moved by <see cref="Move"/>: it slides along walls and floors, climbs steps up
/// to <see cref="StepOffset"/>, never walks up slopes steeper than <see cref="SlopeLimit"/>, and is never
/// pushed by the simulation. Motion is swept, so it does not tunnel at any speed. The capsule is also
/// a kinematic body in the world, so bullets, triggers and queries meet it, and it collides with the
/// layers its object's layer collides with, ignoring colliders on its own object and its children
/// (body parts, hit volumes). It stays upright whatever the object's rotation.
/// The capsule's bottom is at the object's origin + <see cref="Collider.Center"/> − height / 2.
/// </summary>
public sealed class CharacterMover : Collider
{
    /// <summary>Gap kept between the capsule and what it touches (units).</summary>
    public const float SkinWidth = 0.01f;

    private float radius = 0.5f, height = 2f;
    private float verticalSpeed;

    public CharacterMover() => Center = new Vector3(0, 1, 0);

    /// <summary>Capsule radius in units. Default 0.5.</summary>
    public float Radius
    {
        get => radius;
        set { Positive(value, nameof(Radius)); if (radius != value) { radius = MathF.Max(value, 0.01f); Rebuild(); } }
    }

    /// <summary>Full capsule height in units, caps included. Default 2 (with the default centre (0, 1, 0) the feet are at the origin).</summary>
    public float Height
    {
        get => height;
        set { Positive(value, nameof(Height)); if (height != value) { height = value; Rebuild(); } }
    }

    /// <summary>Highest ledge (units) walked onto without being blocked. Default 0.3.</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>Steepest walkable slope in degrees; steeper surfaces act as walls. Default 45.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>
    /// Gravity the mover applies itself, units per second squared (positive pulls down), integrated with the
    /// frame's scaled delta on every <see cref="Move"/> while not grounded. Default 0: the caller adds its own.
    /// </summary>
    public float Gravity { get; set; }

    /// <summary>Whether the last <see cref="Move"/> ended standing on a walkable surface.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Whether the last <see cref="Move"/> was blocked sideways by a wall or a too-steep slope.</summary>
    public bool HitWall { get; private set; }

    /// <summary>The world displacement the last <see cref="Move"/> achieved.</summary>
    public Vector3 LastMotion { get; private set; }

    internal override bool WantsOwnKinematicBody => true;

    private float HalfLength => MathF.Max(height * 0.5f - radius, 0f);
    private Vector3 CapsuleCentre => Transform.Position + Center;

    internal override RigidBodyShape BuildShape(Vector3 scale) => new CapsuleShape(radius, HalfLength * 2f);

    /// <summary>Moves by a world displacement (units), colliding and sliding; the transform ends where the capsule stopped.</summary>
    public void Move(Vector3 displacement)
    {
        Rigidbody.Finite(displacement, nameof(displacement));
        var world = World;
        int mask = world.CollisionMaskOf(Object.Layer);
        float half = HalfLength;
        Vector3 start = CapsuleCentre;
        Vector3 pos = world.Depenetrate(start, radius, half, mask, this, out _);

        if (Gravity > 0)
        {
            verticalSpeed -= Gravity * Clock.DeltaTime;
            displacement.Y += verticalSpeed * Clock.DeltaTime;
        }

        float minFloorY = MathF.Cos(SlopeLimit * (MathF.PI / 180f));
        var horizontal = new Vector3(displacement.X, 0, displacement.Z);
        var vertical = new Vector3(0, displacement.Y, 0);
        bool grounded = false, wall = false;

        if (horizontal.LengthSquared() > 1e-12f)
        {
            Vector3 flat = Slide(world, pos, horizontal, mask, half, minFloorY, ref grounded, ref wall);
            if (wall && StepOffset > 0 && IsGrounded)
            {
                // Try stepping over: up, across, back down onto walkable ground.
                bool g2 = false, w2 = false;
                Vector3 up = Slide(world, pos, new Vector3(0, StepOffset, 0), mask, half, minFloorY, ref g2, ref w2);
                Vector3 across = Slide(world, up, horizontal, mask, half, minFloorY, ref g2, ref w2);
                bool landed = false, w3 = false;
                Vector3 down = Slide(world, across, new Vector3(0, -(up.Y - pos.Y) - SkinWidth * 2, 0), mask, half, minFloorY, ref landed, ref w3);
                if (landed && Flat(down - pos).LengthSquared() > Flat(flat - pos).LengthSquared() + 1e-8f)
                {
                    flat = down;
                    wall = w2;
                    grounded = true;
                }
            }
            pos = flat;
        }

        if (vertical.LengthSquared() > 1e-12f) pos = Slide(world, pos, vertical, mask, half, minFloorY, ref grounded, ref wall);
        if (!grounded && displacement.Y <= 0)
        {
            // The capsule hovers a skin width above the ground: probe just below to keep the flag honest.
            if (world.SweepCapsule(pos, radius, half, new Vector3(0, -SkinWidth * 3, 0), mask, this, out var n, out float f))
                grounded = f <= 0 || OrientedNormal(n, -Vector3.UnitY).Y >= minFloorY;
        }

        if (grounded && verticalSpeed < 0) verticalSpeed = 0;
        IsGrounded = grounded;
        HitWall = wall;
        LastMotion = pos - start;
        Transform.Position = pos - Center;
    }

    // Collide-and-slide: move until blocked, then along the blocking surface, a few times.
    private Vector3 Slide(PhysicsWorld world, Vector3 pos, Vector3 motion, int mask, float half, float minFloorY, ref bool grounded, ref bool wall)
    {
        Vector3 original = motion;
        for (int i = 0; i < 4 && motion.LengthSquared() > 1e-12f; i++)
        {
            bool hitSomething = world.SweepCapsule(pos, radius, half, motion, mask, this, out var normal, out float fraction);
            if (!hitSomething)
            {
                pos += motion;
                break;
            }
            float length = motion.Length();
            Vector3 dir = motion / length;
            if (fraction <= 0 || normal.LengthSquared() < 1e-12f)
            {
                // Touching already: depenetrate and take the push direction as the surface.
                Vector3 fixedPos = world.Depenetrate(pos, radius, half, mask, this, out var floor);
                if (fixedPos == pos && floor == Vector3.Zero) break;
                normal = floor != Vector3.Zero ? floor : Vector3.Normalize(fixedPos - pos);
                pos = fixedPos;
            }
            else pos += dir * MathF.Max(0, length * fraction - SkinWidth);

            Vector3 n = OrientedNormal(normal, dir);
            if (n.Y >= minFloorY) grounded = true;
            else if (MathF.Abs(n.Y) < minFloorY) wall = true;

            motion *= 1 - fraction;
            // A wall that is too steep may not lift us: slide it as if it were vertical.
            if (n.Y > 0 && n.Y < minFloorY) n = Vector3.Normalize(new Vector3(n.X, 0, n.Z));
            motion -= n * Vector3.Dot(motion, n);
            if (Vector3.Dot(motion, original) <= 0) break; // never slide backwards
        }
        return pos;
    }

    // Surface normals from sweeps may face either way; make it face against the motion.
    private static Vector3 OrientedNormal(Vector3 normal, Vector3 motionDir)
    {
        var n = Vector3.Normalize(normal);
        return Vector3.Dot(n, motionDir) > 0 ? -n : n;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
