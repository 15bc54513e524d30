namespace MechMorph.Engine.Animation;

/// <summary>How the segment from a keyframe to the next one is shaped.</summary>
public enum Ease
{
    /// <summary>Constant rate.</summary>
    Linear,
    /// <summary>Slow out of the key and slow into the next (smoothstep); the default, it reads as weight.</summary>
    Smooth,
    /// <summary>Holds the key's value until the next key, then jumps.</summary>
    Step,
    /// <summary>Slow start, fast arrival (a strike landing).</summary>
    In,
    /// <summary>Fast start, slow arrival (a recoil settling).</summary>
    Out,
}

internal static class Easing
{
    /// <summary>Maps the linear fraction 0..1 of a segment to the eased fraction.</summary>
    public static float Apply(Ease ease, float t) => ease switch
    {
        Ease.Linear => t,
        Ease.Smooth => t * t * (3f - 2f * t),
        Ease.Step => 0f,
        Ease.In => t * t,
        Ease.Out => t * (2f - t),
        _ => t,
    };
}
