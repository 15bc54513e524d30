using System.Numerics;

namespace MechMorph.Engine.Physics;

public sealed partial class Rigidbody
{
    /// <summary>
    /// Pushes the body through its centre. Ignored by kinematic bodies and before the body exists
    /// (a rigidbody gets its body when it is enabled on a live object, so a fresh one can be pushed at once).
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        Finite(force, nameof(force));
        if (Body == null || Body.Kind != BodyKind.Dynamic) return;
        var body = Body.Body;
        switch (mode)
        {
            // Applied now as the impulse the force gives over one game step, so it acts in the coming step.
            case ForceMode.Force: body.ApplyImpulse((force * Core.Clock.FixedStep).ToJitter()); break;
            case ForceMode.Impulse: body.ApplyImpulse(force.ToJitter()); break;
            case ForceMode.VelocityChange: body.Velocity = (body.Velocity.ToNumerics() + force).ToJitter(); break;
        }
        Body.RecordVelocity(World.StepCount); // a sleeping body only wakes inside the next step
    }

    /// <summary>
    /// An explosion at <paramref name="centre"/>: pushes the body's centre of mass away from it with
    /// <paramref name="strength"/> × (1 − distance / <paramref name="radius"/>), nothing beyond the radius.
    /// <paramref name="upwardsModifier"/> (units) lowers the centre used for the direction, so bodies are
    /// also thrown upwards. A body exactly at the centre is pushed straight up. Default mode: a force over the next step.
    /// </summary>
    public void AddExplosionForce(float strength, Vector3 centre, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(strength) || !float.IsFinite(radius) || radius <= 0 || !float.IsFinite(upwardsModifier))
            throw new ArgumentException($"An explosion needs a finite strength and a radius above 0 (got strength {strength}, radius {radius}).");
        Finite(centre, nameof(centre));
        Vector3 position = CentreOfMass;
        float distance = Vector3.Distance(position, centre);
        if (distance > radius) return;
        Vector3 from = centre - new Vector3(0, upwardsModifier, 0);
        Vector3 direction = position - from;
        direction = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : Vector3.UnitY;
        AddForce(direction * (strength * (1f - distance / radius)), mode);
    }
}
