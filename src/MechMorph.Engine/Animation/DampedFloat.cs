namespace MechMorph.Engine.Animation;

/// <summary>
/// Critically damped follow of a moving target: the fastest approach that never oscillates.
/// The speed is carried between calls, so a target that moves keeps the motion smooth.
/// </summary>
internal static class DampedFloat
{
    /// <param name="dampTime">Seconds of smoothing: about 60 % of a gap is covered after one damp time, 98 % after three; 0 or less jumps.</param>
    public static float Step(float current, float target, ref float speed, float dampTime, float deltaTime)
    {
        if (!(dampTime > 0) || !float.IsFinite(target))
        {
            speed = 0;
            return target;
        }
        if (!(deltaTime > 0)) return current;
        // Exact solution of x'' = -w^2 (x - target) - 2w x' over the step, w = 2 / dampTime.
        float w = 2f / dampTime;
        float offset = current - target;
        float decay = MathF.Exp(-w * deltaTime);
        float k = speed + w * offset;
        float next = target + (offset + k * deltaTime) * decay;
        speed = (speed - w * k * deltaTime) * decay;
        // A fast incoming speed could carry it past the target; stop there instead.
        if ((offset > 0 && next < target) || (offset < 0 && next > target))
        {
            speed = 0;
            return target;
        }
        return next;
    }
}
