/*
 * Checks how a TrailRenderer adds, ages and drops points behind a moving object, and that old
 * points do not reappear after re-enabling or when a new trail follows a destroyed one. Objects
 * are moved by hand before each runtime step, since the trail samples their position during the
 * step. The last test checks that local-space particles keep their coordinates when their object
 * moves.
 */
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Effects;

namespace MechMorph.Tests.Effects;

public class TrailRendererTests
{
    private const float Frame = 0.02f;
    private readonly GameRuntime runtime = new(seed: 8);

    [Fact]
    public void Trail_KeepsPointsSpacedByMinDistance_AndDropsThemAfterTheirLifetime()
    {
        var bullet = runtime.CreateObject("Bullet");
        var trail = bullet.Add(new TrailRenderer { Lifetime = 0.2f, MinVertexDistance = 0.5f, MaxPoints = 64 });
        for (int i = 0; i < 10; i++)
        {
            bullet.Transform.Position += new Vector3(0, 0, -0.3f); // 0.3 m a frame: a point every other frame
            runtime.Step(Frame);
        }
        // Ten frames cover 3 m with a point each 0.6 m, which makes five, plus one that may still
        // be present at the edge of its lifetime.
        Assert.InRange(trail.PointCount, 5, 6);
        var (newest, age) = trail.GetPoint(0);
        // Index 0 is the newest point, and it trails the object by less than the spacing, because
        // a larger gap would have added another point.
        Assert.True(Vector3.Distance(newest, bullet.Transform.Position) < 0.5f);
        Assert.InRange(age, 0f, 0.2f);

        for (int i = 0; i < 12; i++) runtime.Step(Frame); // standing still for 0.24 s
        // An object at rest may keep one point at its own position.
        Assert.True(trail.PointCount <= 1);
    }

    [Fact]
    public void Trail_StartsEmpty_WhenReEnabledOrGivenAFinishedTrailsBuffer()
    {
        TrailRenderer Shot(string name, float x)
        {
            var o = runtime.CreateObject(name);
            o.Transform.Position = new Vector3(x, 0, 0);
            return o.Add(new TrailRenderer { Lifetime = 1f, MinVertexDistance = 0.1f, MaxPoints = 4 });
        }
        var first = Shot("First", 0);
        // Six points are laid 1 m apart, more than the four places, so the ring has to overwrite
        // its oldest.
        for (int i = 0; i < 6; i++)
        {
            first.Transform.Position += new Vector3(0, 0, -1f);
            runtime.Step(Frame);
        }
        Assert.Equal(4, first.PointCount); // the ring holds MaxPoints

        first.Object.SetActive(false);
        first.Object.SetActive(true);
        Assert.Equal(0, first.PointCount);
        runtime.Step(Frame);
        Assert.Equal((1, first.Transform.Position), (first.PointCount, first.GetPoint(0).Position));

        runtime.Destroy(first.Object);
        // Destruction takes effect at the end of a frame, so this step must come before the second
        // trail is created for a finished buffer to be available.
        runtime.Step(Frame);
        // Starts 30 m away, so a point left over from the first trail would be easy to tell apart.
        var second = Shot("Second", 30);
        runtime.Step(Frame);
        Assert.Equal(1, second.PointCount); // the old points of the buffer it took over are not shown
        Assert.Equal(new Vector3(30, 0, 0), second.GetPoint(0).Position);
    }

    [Fact]
    public void LocalSpaceParticles_TravelWithTheirObject()
    {
        var template = new ObjectTemplate("Jet", root => root.Add(new ParticleSystem
        {
            Space = ParticleSpace.Local, BurstCount = 5, EmissionRate = 0, StartSpeed = 0f, Lifetime = 5f,
        }));
        var jet = runtime.Instantiate(template);
        runtime.Step(Frame);
        // Moves the object after the burst; positions stored in world space would now differ from
        // the object's by 50.
        jet.Transform.Position = new Vector3(50, 0, 0);
        runtime.Step(Frame);
        foreach (var p in jet.GetComponent<ParticleSystem>()!.Particles)
            Assert.Equal(Vector3.Zero, p.Position); // stored relative to the object, drawn where it is
    }
}
