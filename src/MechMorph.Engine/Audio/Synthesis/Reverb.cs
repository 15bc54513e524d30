namespace MechMorph.Engine.Audio.Synthesis;

/// <summary>
/// A small room: four damped comb filters in parallel into two all-passes per channel, the right
/// channel's delays a little longer for width. Enough to put hits in a space and soften the music.
/// </summary>
public static class Reverb
{
    private static readonly int[] CombDelays = { 1116, 1188, 1277, 1356 };
    private static readonly int[] AllPassDelays = { 556, 441 };
    private const int StereoSpread = 23;
    /// <summary>Seconds until a recirculating delay has fallen by 60 dB, plus a margin.</summary>
    internal static float TailSeconds(float delaySeconds, float feedback)
    {
        float dbPerRound = -20f * MathF.Log10(Math.Clamp(feedback, 0.01f, 0.995f));
        return delaySeconds * 60f / dbPerRound + 0.5f;
    }

    /// <param name="room">0..1: how long the tail lasts.</param>
    /// <param name="damping">0..1: how quickly the highs die in the tail.</param>
    /// <param name="wet">Level of the reverberated sound added to the dry one.</param>
    /// <param name="wrap">For loops: run twice so the tail of the end rings into the start.</param>
    public static SoundBuffer Apply(SoundBuffer buffer, float room, float damping, float wet, bool wrap = false)
    {
        if (buffer.Right == null) ApplyChannel(buffer.Left, 0, room, damping, wet, wrap);
        else Parallel.Invoke( // channels are independent; long music loops build twice as fast
            () => ApplyChannel(buffer.Left, 0, room, damping, wet, wrap),
            () => ApplyChannel(buffer.Right, StereoSpread, room, damping, wet, wrap));
        return buffer;
    }

    private static void ApplyChannel(float[] data, int spread, float room, float damping, float wet, bool wrap)
    {
        float feedback = 0.7f + 0.28f * Math.Clamp(room, 0f, 1f);
        float damp = Math.Clamp(damping, 0f, 1f) * 0.4f;
        var combs = new float[CombDelays.Length][];
        var combPos = new int[CombDelays.Length];
        var combLow = new float[CombDelays.Length];
        for (int c = 0; c < combs.Length; c++) combs[c] = new float[CombDelays[c] + spread];
        var passes = new float[AllPassDelays.Length][];
        var passPos = new int[AllPassDelays.Length];
        for (int a = 0; a < passes.Length; a++) passes[a] = new float[AllPassDelays[a] + spread];

        var dry = (float[])data.Clone();
        // For a loop, first run the filters over the end of the buffer only: the tail that rings into
        // the start has died out within a few seconds, so a full second pass would be wasted work.
        float combSeconds = CombDelays[0] / (float)SoundBuffer.Rate;
        int primeFrom = wrap ? Math.Max(0, dry.Length - SoundBuffer.FrameOf(TailSeconds(combSeconds, feedback))) : dry.Length;
        for (int pass = wrap ? 0 : 1; pass < 2; pass++)
        {
            bool write = pass == 1;
            for (int i = write ? 0 : primeFrom; i < dry.Length; i++)
            {
                float input = dry[i] * 0.15f, sum = 0f;
                for (int c = 0; c < combs.Length; c++)
                {
                    var line = combs[c];
                    float y = line[combPos[c]];
                    combLow[c] = y * (1f - damp) + combLow[c] * damp;
                    line[combPos[c]] = input + combLow[c] * feedback;
                    if (++combPos[c] == line.Length) combPos[c] = 0;
                    sum += y;
                }
                for (int a = 0; a < passes.Length; a++)
                {
                    var line = passes[a];
                    float buffered = line[passPos[a]];
                    line[passPos[a]] = sum + buffered * 0.5f;
                    sum = buffered - sum;
                    if (++passPos[a] == line.Length) passPos[a] = 0;
                }
                if (write) data[i] = dry[i] + sum * wet;
            }
        }
    }
}

/// <summary>A feedback delay: discrete repeats, for missiles and the far booms of explosions.</summary>
public static class Echo
{
    /// <param name="delaySeconds">Time between repeats.</param>
    /// <param name="feedback">0..0.95: how much of each repeat comes back.</param>
    /// <param name="wet">Level of the repeats.</param>
    /// <param name="lowPass">Hz: each repeat is darker than the last, as in a real space.</param>
    /// <param name="wrap">For loops: run twice so the repeats of the end carry on at the start.</param>
    public static SoundBuffer Apply(SoundBuffer buffer, float delaySeconds, float feedback, float wet, float lowPass = 4000f, bool wrap = false)
    {
        if (buffer.Right == null) Process(buffer.Left, delaySeconds, feedback, wet, lowPass, wrap);
        else Parallel.Invoke(
            () => Process(buffer.Left, delaySeconds, feedback, wet, lowPass, wrap),
            () => Process(buffer.Right, delaySeconds * 1.07f, feedback, wet, lowPass, wrap));
        return buffer;
    }

    private static void Process(float[] data, float delaySeconds, float feedback, float wet, float lowPass, bool wrap)
    {
        int d = Math.Max(1, SoundBuffer.FrameOf(delaySeconds));
        var line = new float[d];
        var tone = new OnePole();
        float fb = Math.Clamp(feedback, 0f, 0.95f);
        int pos = 0;
        var dry = wrap ? (float[])data.Clone() : data;
        // A loop primes the delay with its own end, long enough for the repeats to die away.
        int primeFrom = wrap ? Math.Max(0, data.Length - SoundBuffer.FrameOf(Reverb.TailSeconds(delaySeconds, fb))) : data.Length;
        for (int pass = wrap ? 0 : 1; pass < 2; pass++)
        {
            for (int i = pass == 0 ? primeFrom : 0; i < data.Length; i++)
            {
                float delayed = line[pos];
                line[pos] = tone.LowPass(dry[i] + delayed * fb, lowPass);
                if (++pos == d) pos = 0;
                if (pass == 1) data[i] = dry[i] + delayed * wet;
            }
        }
    }
}
