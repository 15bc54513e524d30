namespace MechMorph.Engine.Core;

/// <summary>
/// The runtime's one seedable random generator (xoshiro128**), so a seeded run replays exactly
/// on every machine.
/// </summary>
public sealed class Rng
{
    private uint s0, s1, s2, s3;

    public Rng(int seed) => Reseed(seed);

    public void Reseed(int seed)
    {
        // SplitMix32 spreads the seed over the four words; an all-zero state would be stuck.
        uint x = unchecked((uint)seed);
        s0 = Mix(ref x); s1 = Mix(ref x); s2 = Mix(ref x); s3 = Mix(ref x);
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    /// <summary>Copies the generator's four state words into <paramref name="state"/> (a replay starts from them).</summary>
    public void GetState(Span<uint> state)
    {
        state[0] = s0; state[1] = s1; state[2] = s2; state[3] = s3;
    }

    /// <summary>Continues from state words taken by <see cref="GetState"/>; an all-zero state is refused.</summary>
    public void SetState(ReadOnlySpan<uint> state)
    {
        if (state.Length != 4 || (state[0] | state[1] | state[2] | state[3]) == 0)
            throw new ArgumentException("The random state is four words, not all zero.", nameof(state));
        s0 = state[0]; s1 = state[1]; s2 = state[2]; s3 = state[3];
    }

    private static uint Mix(ref uint x)
    {
        uint z = x += 0x9E3779B9u;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }

    public uint NextUInt()
    {
        uint result = BitRotate(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3; s2 ^= t; s3 = BitRotate(s3, 11);
        return result;
    }

    private static uint BitRotate(uint v, int k) => (v << k) | (v >> (32 - k));

    /// <summary>A float in [0, 1).</summary>
    public float Value() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>
    /// A uniform integer with <paramref name="min"/> inclusive and <paramref name="max"/> exclusive;
    /// equal bounds (or an empty range) give <paramref name="min"/>.
    /// </summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(NextUInt() * span >> 32));
    }

    /// <summary>A uniform float between <paramref name="min"/> and <paramref name="max"/>, both inclusive.</summary>
    public float Range(float min, float max) => min + (max - min) * (NextUInt() * (1f / uint.MaxValue));
}
