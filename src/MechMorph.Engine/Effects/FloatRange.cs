using MechMorph.Engine.Core;

namespace MechMorph.Engine.Effects;

/// <summary>A value drawn uniformly between two bounds (both inclusive); equal bounds give a constant.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static FloatRange Constant(float value) => new(value, value);
    public static implicit operator FloatRange(float value) => new(value, value);

    public float Sample(Rng rng) => Min == Max ? Min : rng.Range(Min, Max);
    public float Largest => MathF.Max(Min, Max);
}
