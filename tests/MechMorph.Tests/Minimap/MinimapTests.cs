/*
 * Checks where the minimap puts markers around the followed player, and where the arrows for
 * off-screen targets land at the edge of the view. xUnit gives each test a fresh runtime with a
 * fixed seed. The map tests build a controller through Map and ask Project for points in map
 * units, where 1 is the rim. The arrow tests use a default camera at the origin looking along -Z,
 * either collecting the targets of the whole world or placing a single point.
 */
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Minimap;
using MechMorph.Engine.Rendering;

namespace MechMorph.Tests.Minimap;

public class MinimapTests
{
    private const float Frame = 1f / 60f;
    private readonly GameRuntime runtime = new(seed: 4);

    /// <summary>
    /// The radius of 50 sets the scale for the expected values: a marker 25 units away lands at 25
    /// / 50 = 0.5.
    /// </summary>
    private MinimapController Map(MinimapOrientation orientation, Transform? player)
    {
        var map = runtime.CreateObject("Map").Add(new MinimapController { WorldRadius = 50, Orientation = orientation });
        map.SetPlayer(player);
        return map;
    }

    [Theory]
    // player heading (degrees of yaw, 0 = facing -Z), target offset -> map point (x right, y down)
    [InlineData(MinimapOrientation.NorthUp, 0f, 0f, 0f, -25f, 0f, -0.5f)]   // ahead/north is up
    [InlineData(MinimapOrientation.NorthUp, 90f, 25f, 0f, 0f, 0.5f, 0f)]    // east is right whatever the heading
    [InlineData(MinimapOrientation.PlayerUp, 0f, 25f, 0f, 0f, 0.5f, 0f)]
    [InlineData(MinimapOrientation.PlayerUp, -90f, 25f, 0f, 0f, 0f, -0.5f)] // facing east: east is up
    [InlineData(MinimapOrientation.PlayerUp, -90f, 0f, 0f, 25f, 0.5f, 0f)]  // facing east: south is to the right
    public void Project_PlacesMarkersAroundTheFollowedPlayer(MinimapOrientation orientation, float yawDegrees,
        float dx, float dy, float dz, float mapX, float mapY)
    {
        var player = runtime.CreateObject("Robot").Transform;
        // The player stands away from the origin, so a projection that forgot to subtract its
        // position would fail each case.
        player.Position = new Vector3(100, 0, -40);
        player.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        var map = Map(orientation, player);

        Assert.True(map.Project(player.Position + new Vector3(dx, dy, dz), out var p));
        Assert.Equal(mapX, p.X, 3);
        Assert.Equal(mapY, p.Y, 3);
    }

    [Fact]
    public void Project_GivesTheRimPoint_ForMarkersOutOfRange()
    {
        var map = Map(MinimapOrientation.NorthUp, runtime.CreateObject("Robot").Transform);
        // At 300 units the marker is six radii out. Project returns false but still fills the
        // point, shortened to length 1, so a caller can pin the marker to the rim.
        Assert.False(map.Project(new Vector3(300, 0, 0), out var p));
        Assert.Equal(new Vector2(1, 0), p);
    }

    [Fact]
    public void SetPlayer_MovesTheCentre_ToTheNewForm()
    {
        var robot = runtime.CreateObject("Robot");
        var croc = runtime.CreateObject("Croc");
        croc.Transform.Position = new Vector3(10, 0, 0);
        var map = Map(MinimapOrientation.NorthUp, robot.Transform);
        map.SetPlayer(croc);
        Assert.Equal(new Vector3(10, 0, 0), map.Centre);
        runtime.Destroy(croc);
        // The centre is read after a full step, once the runtime and the map have run with the
        // player gone.
        runtime.Step(Frame);
        Assert.Equal(Vector3.Zero, map.Centre); // a destroyed player leaves the map at the origin, no crash
    }

    [Fact]
    public void Indicator_PointsAtATargetOffScreen_AndStopsWhenTheComponentIsRemoved()
    {
        var camera = runtime.CreateObject("Camera").Add(new Camera());
        var enemy = runtime.CreateObject("Soldier");
        enemy.Transform.Position = new Vector3(40, -1.5f, -10); // far to the right
        var target = enemy.Add(new OffscreenIndicatorTarget());
        var found = new List<OffscreenIndicator>();

        // The last number is the margin from the edge in pixels, so an arrow on the right side
        // sits at 1280 - 40 = 1240.
        OffscreenIndicators.Collect(MinimapWorld.Of(runtime), camera, 1280, 720, 40, found);
        var arrow = Assert.Single(found);
        Assert.Equal(1280 - 40, arrow.Position.X, 2);
        Assert.Equal(MathF.PI / 2, arrow.Angle, 2); // clockwise from up: pointing right

        // Only the component goes; the soldier stays in the scene, so it is the component that
        // makes an object a target.
        enemy.RemoveComponent(target);
        runtime.Step(Frame);
        // The list is reused, and the old arrow must not be counted as a new find.
        found.Clear();
        OffscreenIndicators.Collect(MinimapWorld.Of(runtime), camera, 1280, 720, 40, found);
        Assert.Empty(found);
    }

    /// <summary>
    /// The result is true when an arrow is needed. Angles run clockwise from up, so -90 points
    /// left. A target exactly behind has no left or right to turn to, and its arrow goes to the
    /// bottom.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -10f, false, 0f)]        // straight ahead: on screen, no arrow
    [InlineData(0f, 0f, 10f, true, 180f)]        // right behind: arrow at the bottom, pointing down
    [InlineData(-5f, 0f, 10f, true, -90f)]       // behind on the left: turn left
    [InlineData(0f, 50f, -10f, true, 0f)]        // high above: top edge
    public void TryPlace_HandlesTargetsInFrontBehindAndAbove(float x, float y, float z, bool offscreen, float angleDegrees)
    {
        var camera = runtime.CreateObject("Camera").Add(new Camera());
        bool result = OffscreenIndicators.TryPlace(camera, new Vector3(x, y, z), 1280, 720, 40, out var pos, out float angle);
        Assert.Equal(offscreen, result);
        if (!offscreen) return;
        Assert.Equal(angleDegrees, angle * 180f / MathF.PI, 1);
        // The arrow keeps the 40 pixel margin on all sides, x from 40 to 1240 and y from 40 to
        // 680, with 0.1 allowed for rounding.
        Assert.True(pos.X is >= 39.9f and <= 1240.1f && pos.Y is >= 39.9f and <= 680.1f);
    }
}
