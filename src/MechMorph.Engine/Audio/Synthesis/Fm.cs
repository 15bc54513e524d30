namespace MechMorph.Engine.Audio.Synthesis;

/// <summary>
/// Two-operator FM (phase modulation): a sine carrier whose phase is pushed by a sine modulator.
/// Non-integer ratios give the clangorous, bell-like and metallic spectra of the morph and chimes.
/// </summary>
public struct FmPair
{
    private double carrierPhase, modulatorPhase; // cycles, 0..1

    /// <param name="frequency">Carrier Hz.</param>
    /// <param name="ratio">Modulator frequency over carrier frequency.</param>
    /// <param name="index">Modulation depth in radians; 0 is a pure sine, 5+ is harsh.</param>
    public float Next(float frequency, float ratio, float index)
    {
        float m = MathF.Sin((float)(modulatorPhase * Math.Tau));
        float y = MathF.Sin((float)(carrierPhase * Math.Tau) + index * m);
        carrierPhase += frequency / (double)AudioClip.SampleRate;
        modulatorPhase += frequency * ratio / (double)AudioClip.SampleRate;
        carrierPhase -= Math.Floor(carrierPhase);
        modulatorPhase -= Math.Floor(modulatorPhase);
        return y;
    }
}
