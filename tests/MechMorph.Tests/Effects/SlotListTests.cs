using MechMorph.Engine.Effects;

namespace MechMorph.Tests.Effects;

public sealed class SlotListTests
{
    // Adds (+) and removes (-) of items 0..5: the list always holds exactly what was added and not removed, once each.
    [Theory]
    [InlineData("+0 +1 +2 -0")]          // first removed: the last takes its place
    [InlineData("+0 +1 +2 -2 -1 -0")]    // emptied from the end
    [InlineData("+0 +0 +1 -0 -0 +0")]    // duplicates and removing twice change nothing
    [InlineData("-3 +3 -3 +3")]           // removing what is not there
    [InlineData("+0 +1 +2 +3 +4 +5 -1 -3 +1 -5 -0 +5")]
    public void HoldsWhatWasAddedAndNotRemoved_OnceEach(string steps)
    {
        var items = Enumerable.Range(0, 6).Select(i => new object()).ToArray();
        var list = new SlotList<object>();
        var expected = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var step in steps.Split(' '))
        {
            var item = items[step[1] - '0'];
            if (step[0] == '+') { list.Add(item); expected.Add(item); }
            else { list.Remove(item); expected.Remove(item); }
            Assert.Equal(expected.Count, list.Count);
            Assert.True(expected.SetEquals(list.Items), $"after {step}");
        }
    }
}
