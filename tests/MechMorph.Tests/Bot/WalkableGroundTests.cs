using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Physics;
using MechMorph.Game.Bot;
using MechMorph.Game.Enemies;
using MechMorph.Tests.Support;

namespace MechMorph.Tests.Bot;

/// <summary>The grid of walkable ground built from a level's colliders, and paths over it.</summary>
public class WalkableGroundTests
{
    private readonly Headless h = new();

    private SceneObject Box(SceneObject root, Vector3 centre, Vector3 size, float yawDegrees = 0, bool trigger = false)
    {
        var o = root.AddChild("Box");
        o.Transform.LocalPosition = centre;
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        o.Add(new BoxCollider { Size = size, IsTrigger = trigger });
        return o;
    }

    [Theory]
    // A wall 2 wide stands at x = 0: cells within the clearance (1) of it are blocked, farther ones free.
    [InlineData(0.5f, 0.5f, false)]
    [InlineData(1.5f, 0.5f, false)]
    [InlineData(2.5f, 0.5f, true)]
    [InlineData(-2.5f, 0.5f, true)]
    [InlineData(0.5f, 6.5f, true)] // past the wall's end (z up to 5) by more than the clearance
    public void ASolid_BlocksTheCellsWithinTheClearanceOfItsFootprint(float x, float z, bool free)
    {
        var root = h.Scene.Create("Level");
        Box(root, new Vector3(0, 2, 0), new Vector3(2, 4, 10));
        var ground = WalkableGround.Build(root, 10f, clearance: 1f);
        Assert.Equal(free, ground.IsFree(new Vector3(x, 0, z)));
    }

    [Fact]
    public void TheFloor_AKerbAndAnOverheadBeam_DoNotBlock_ButAPlainTriggerNeverDoes_AndAHazardKeepsAMargin()
    {
        var root = h.Scene.Create("Level");
        Box(root, new Vector3(0, -10, 0), new Vector3(40, 20, 40)); // the ground slab, top at 0
        Box(root, new Vector3(-5, 0.1f, -5), new Vector3(2, 0.2f, 2)); // a kerb stepped over
        Box(root, new Vector3(5, 5, 5), new Vector3(2, 1, 2)); // a beam overhead
        Box(root, new Vector3(5, 1, -5), new Vector3(2, 2, 2), trigger: true); // a pickup zone
        var hazard = root.AddChild("Pylon");
        hazard.Transform.LocalPosition = new Vector3(-5, 0, 5);
        hazard.Add(new CapsuleCollider { Radius = 0.8f, Height = 3.4f, Center = new Vector3(0, 1.7f, 0), IsTrigger = true });
        hazard.Add<Destroy>();
        var ground = WalkableGround.Build(root, 10f, clearance: 1f);

        Assert.True(ground.IsFree(new Vector3(0.5f, 0, 0.5f)));
        Assert.True(ground.IsFree(new Vector3(-5, 0, -5)));
        Assert.True(ground.IsFree(new Vector3(5, 0, 5)));
        Assert.True(ground.IsFree(new Vector3(5, 0, -5)));
        // 0.8 radius + 1 clearance + the hazard margin: 3 units out is still kept clear.
        Assert.False(ground.IsFree(new Vector3(-5 + 2.9f, 0, 5)));
        Assert.True(ground.IsFree(new Vector3(-5 + 4.5f, 0, 5)));
    }

    [Fact]
    public void ATurnedBox_BlocksItsTurnedFootprint()
    {
        var root = h.Scene.Create("Level");
        // A long thin wall along x, turned 45 degrees: it runs along the diagonal.
        Box(root, Vector3.Zero + new Vector3(0, 2, 0), new Vector3(12, 4, 0.5f), yawDegrees: 45);
        var ground = WalkableGround.Build(root, 10f, clearance: 0.5f);
        // A quarter turn's half about +Y takes +X to (1, 0, -1) / sqrt 2: the wall runs from (-4, 4) to (4, -4).
        Assert.False(ground.IsFree(new Vector3(3.5f, 0, -3.5f)));
        Assert.False(ground.IsFree(new Vector3(-3.5f, 0, 3.5f)));
        Assert.True(ground.IsFree(new Vector3(3.5f, 0, 3.5f)));
        Assert.True(ground.IsFree(new Vector3(-3.5f, 0, -3.5f)));
    }

    [Fact]
    public void ABrokenProp_FreesItsCells_OnTheNextRefresh()
    {
        var root = h.Scene.Create("Level");
        var prop = Box(root, new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2));
        prop.Add<TriangleExplosion>();
        var ground = WalkableGround.Build(root, 10f, clearance: 1f);
        var at = new Vector3(0.5f, 0, 0.5f);
        Assert.False(ground.IsFree(at));

        prop.GetComponent<BoxCollider>()!.Enabled = false; // what a shatter does to the prop's collider
        Assert.False(ground.IsFree(at));
        ground.Refresh();
        Assert.True(ground.IsFree(at));
        ground.Refresh(); // freed once, not twice
        Assert.True(ground.IsFree(at));
    }

    [Fact]
    public void NearestFree_IsTheClosestFreeCell_AndFalse_WhenNoneIsNear()
    {
        var root = h.Scene.Create("Level");
        Box(root, new Vector3(0, 2, 0), new Vector3(4, 4, 4)); // blocked out to 3 either side
        var ground = WalkableGround.Build(root, 10f, clearance: 1f);
        Assert.True(ground.NearestFree(new Vector3(2.2f, 0.1f, 0.3f), out var free));
        Assert.True(ground.IsFree(free));
        Assert.InRange(free.X, 3f, 4f); // straight out of the near side, not round a corner
        Assert.InRange(MathF.Abs(free.Z - 0.3f), 0f, 0.6f);
        Assert.Equal(0.1f, free.Y);

        var walled = h.Scene.Create("Walled");
        Box(walled, new Vector3(0, 2, 0), new Vector3(40, 4, 40));
        Assert.False(WalkableGround.Build(walled, 10f).NearestFree(Vector3.Zero, out _, maxCells: 5));
    }
}
