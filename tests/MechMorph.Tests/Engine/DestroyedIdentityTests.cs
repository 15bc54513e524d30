/*
 * Checks the two kinds of equality that engine objects have once destroyed: == treats them as
 * null, while Equals and hashing still go by instance. Each test fills collections, destroys the
 * objects, steps a frame so the destruction takes effect, and then searches.
 */
using MechMorph.Engine.Core;
using MechMorph.Tests.Support;

namespace MechMorph.Tests.Engine;

/// <summary>Destroyed objects and components read as absent to ==, yet collections still tell them apart.</summary>
public class DestroyedIdentityTests
{
    private sealed class Probe : Component { }

    [Fact]
    public void DestroyedComponents_ReadAsAbsent_ButSetsAndListsFindTheExactOne()
    {
        var h = new Headless();
        var a = h.Runtime.CreateObject("A").Add(new Probe());
        var b = h.Runtime.CreateObject("B").Add(new Probe());
        var set = new HashSet<Component> { a };
        // The collections are filled before destruction, so the later lookups also need hash codes
        // that do not change.
        var list = new List<Component> { a, b };
        h.Runtime.Destroy(a.Object);
        h.Runtime.Destroy(b.Object);
        h.Step();

        Assert.True(a == null && b == null && a == b); // "absent or destroyed" checks
        Assert.False(a!.Equals(b));
        Assert.Contains(a, set);
        Assert.DoesNotContain(b!, set);
        // List.Remove takes the first item that Equals accepts; if destroyed components were
        // equal, a would go instead of b.
        list.Remove(b!);
        Assert.Same(a, Assert.Single(list));
    }

    [Fact]
    public void DestroyedObjects_ReadAsAbsent_ButListsFindEachByItself()
    {
        var h = new Headless();
        var a = h.Runtime.CreateObject("A");
        var b = h.Runtime.CreateObject("B");
        var list = new List<SceneObject> { a, b };
        h.Runtime.Destroy(a);
        h.Runtime.Destroy(b);
        h.Step();

        Assert.True(a == b);
        // The index would be 0 if Equals treated the two destroyed objects as the same.
        Assert.Equal(1, list.IndexOf(b));
        Assert.Contains(a, new HashSet<SceneObject> { a });
    }
}
