/*
 * Pins down what callers may rely on from Rng: the bounds of its integer and float ranges, and the
 * same sequence for the same seed. Seeds are fixed, so each run draws the same numbers and a
 * failure repeats.
 */
using MechMorph.Engine.Core;

namespace MechMorph.Tests.Engine;

public class RngTests
{
    [Theory]
    [InlineData(3, 6)]
    [InlineData(0, 2)]
    [InlineData(-5, 5)]
    public void IntRange_StaysWithinLowerInclusiveUpperExclusive_AndHitsEveryValue(int min, int max)
    {
        var rng = new Rng(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = rng.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // Range(3, 6) may give 3, 4 and 5, so 3 distinct values are expected; 2,000 draws over at
        // most 10 values make a missed one a sign of a wrong bound.
        Assert.Equal(max - min, seen.Count);
    }

    /// <summary>
    /// Reversed bounds count as empty too: Range(5, 2) gives 5 and does not throw.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    [InlineData(5, 2)]
    public void IntRange_GivesLowerBound_WhenRangeIsEmpty(int min, int max) => Assert.Equal(min, new Rng(1).Range(min, max));

    [Fact]
    public void SameSeed_ReplaysTheSameSequence()
    {
        var a = new Rng(42);
        var b = new Rng(42);
        for (int i = 0; i < 100; i++) Assert.Equal(a.NextUInt(), b.NextUInt());
        // Without this, a generator that ignored its seed would pass.
        Assert.NotEqual(new Rng(1).NextUInt(), new Rng(2).NextUInt());
    }

    [Fact]
    public void FloatRange_StaysInsideItsBounds_AndReachesNearBothEnds()
    {
        var rng = new Rng(3);
        float lowest = float.MaxValue, highest = float.MinValue;
        for (int i = 0; i < 1000; i++)
        {
            float v = rng.Range(-1f, 1f);
            Assert.InRange(v, -1f, 1f);
            (lowest, highest) = (MathF.Min(lowest, v), MathF.Max(highest, v));
        }
        // 1,000 uniform draws come within 1% of each end; a range that lost one end would not.
        Assert.True(lowest < -0.98f && highest > 0.98f, $"draws spanned {lowest} to {highest}");
    }
}
