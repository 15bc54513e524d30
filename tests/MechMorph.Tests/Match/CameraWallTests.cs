using System.Numerics;
using MechMorph.Engine.Cameras;
using MechMorph.Engine.Core;
using MechMorph.Engine.Physics;
using MechMorph.Engine.Rendering;
using MechMorph.Game;
using MechMorph.Game.Common;
using MechMorph.Game.Match;
using MechMorph.Tests.Support;

namespace MechMorph.Tests.Match;

/// <summary>
/// The real levels: the robot is put down all round every building, facing it, away from it and
/// along it, and the view must never start a frame inside a solid (that showed one flat colour,
/// black for 84 s once). The intro camera, put at a fixed offset from a soldier, obeys the same rule.
/// </summary>
[Collection("Match")]
public class CameraWallTests
{
    // Closer than this to a surface the near plane (0.1) cuts the wall open; the camera keeps 0.3.
    private const float Clear = 0.2f;

    public static TheoryData<int> Levels()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < 10; i++) d.Add(i);
        return d;
    }

    private static Headless Load(int level, int seed)
    {
        GameStatics.Reset();
        var h = new Headless(seed);
        TestGame.Install(h.Runtime);
        h.Runtime.Prefs.SetInt(MechMorph.Game.MatchUi.ControlsCard.ShownKey, 1);
        CommonInfo.levelToLoad = level;
        h.Runtime.Scenes.LoadNow(SceneNames.Gameplay);
        return h;
    }

    private static string? Inside(Headless h, Vector3 p, List<Component> found)
    {
        h.Runtime.Physics().OverlapSphere(p, Clear, GameLayers.CameraWalls, found, includeTriggers: false);
        return found.Count > 0 ? $"{found[0].Object.Name} ({found[0].Transform.Position}, {(found[0] as BoxCollider)?.Size}) at {p}" : null;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void FollowCamera_NeverStartsAFrameInsideASolid_RoundEveryBuilding(int level)
    {
        var h = Load(level, seed: 2);
        h.Run(0.5f);
        var gm = GameManager.instance!;
        gm.playerHealth = 1e9f; // the soldiers may shoot; the walk must go on
        var camera = CameraDirector.Of(h.Runtime).Output!;
        h.Runtime.FindByName("Intro Camera", true)!.SetActive(false);
        var form = gm.activePlayer!;
        var body = form.GetComponent<Rigidbody>()!;
        var followPoint = form.Transform.Find("FollowPoint")!;
        var solids = gm.levels[level].levelObject!.Transform.Find("Solids")!;
        var found = new List<Component>();
        int frames = 0;
        for (int i = 0; i < solids.ChildCount; i++)
        {
            var box = solids.GetChild(i).Object.GetComponent<BoxCollider>();
            if (box == null || box.Size.X > 60 || box.Size.Z > 60) continue; // the ground slab and the border walls' long sides
            var c = solids.GetChild(i).Position;
            var half = box.Size * 0.5f;
            foreach (var (spot, outward) in Around(c, half))
            {
                var at = new Vector3(spot.X, 0.05f, spot.Y);
                if (!RoomForTheRobot(h, at, found)) continue;
                foreach (float turn in new[] { 0f, 90f, 180f, 270f })
                {
                    var facing = Vector3.Transform(new Vector3(outward.X, 0, outward.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f));
                    form.Transform.SetPositionAndRotation(at, Transform.LookRotation(facing, Vector3.UnitY));
                    body.Velocity = Vector3.Zero;
                    for (int f = 0; f < 12; f++)
                    {
                        h.Step();
                        // Pushed against the wall so hard that its own follow point touches it, the robot
                        // leaves the camera nowhere better than that point (its body hides); not judged.
                        if (Inside(h, followPoint.Position, found) != null) continue;
                        frames++;
                        var bad = Inside(h, camera.Transform.Position, found);
                        Assert.True(bad == null, $"level {level}: the view starts inside {bad}, robot at {form.Transform.Position}");
                    }
                }
            }
        }
        Assert.True(frames > 200, $"level {level}: only {frames} frames were looked at");
    }

    // The robot's capsule (0.65 wide, 2.7 tall) fits here: physics would never let it stand in a prop.
    private static bool RoomForTheRobot(Headless h, Vector3 feet, List<Component> found)
    {
        foreach (float y in new[] { 0.75f, 1.35f, 2.05f })
        {
            h.Runtime.Physics().OverlapSphere(feet + new Vector3(0, y, 0), 0.7f, GameLayers.CameraWalls, found, includeTriggers: false);
            if (found.Count > 0) return false;
        }
        return true;
    }

    // Points one metre out from each face of a building, along the faces, with the way out.
    private static IEnumerable<(Vector2 Spot, Vector2 Out)> Around(Vector3 c, Vector3 half)
    {
        const float gap = 1.05f;
        for (int side = 0; side < 4; side++)
        {
            var n = side switch { 0 => Vector2.UnitX, 1 => -Vector2.UnitX, 2 => Vector2.UnitY, _ => -Vector2.UnitY };
            var along = new Vector2(-n.Y, n.X);
            float reach = side < 2 ? half.Z : half.X, depth = side < 2 ? half.X : half.Z;
            for (float t = -reach; t <= reach + 0.01f; t += MathF.Max(1f, reach / 2))
                yield return (new Vector2(c.X, c.Z) + n * (depth + gap) + along * t, n);
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void IntroCamera_StaysOutOfSolids_ForEverySoldierItMightShow(int level)
    {
        var found = new List<Component>();
        for (int seed = 1; seed <= 4; seed++)
        {
            var h = Load(level, seed);
            var intro = h.Runtime.FindByName("Intro Camera", true)!;
            for (int f = 0; f < 30; f++)
            {
                h.Step();
                if (!intro.ActiveInHierarchy) break;
                var bad = Inside(h, intro.Transform.Position, found);
                Assert.True(bad == null, $"level {level}, seed {seed}: the intro view starts inside {bad}");
            }
        }
    }

    [Fact]
    public void BackToAWall_HidesTheRobotSoItDoesNotFillTheView_AndShowsItAgainInTheOpen()
    {
        var h = Load(0, seed: 2);
        h.Run(0.5f);
        h.Runtime.FindByName("Intro Camera", true)!.SetActive(false);
        var gm = GameManager.instance!;
        gm.playerHealth = 1e9f;
        var form = gm.activePlayer!;
        var fade = h.Runtime.FindByName("Follow Camera", true)!.GetComponent<CloseCameraFade>()!;
        var renderer = form.GetComponentInChildren<MeshRenderer>()!;
        // The south border wall's face is at z = 40; the robot looks north with its back to it.
        form.Transform.SetPositionAndRotation(new Vector3(0, 0.05f, 38.9f), Quaternion.Identity);
        h.Run(1f);
        Assert.True(fade.Hidden);
        Assert.False(renderer.Enabled);
        form.Transform.SetPositionAndRotation(new Vector3(0, 0.05f, 20f), Quaternion.Identity);
        h.Run(1f);
        Assert.False(fade.Hidden);
        Assert.True(renderer.Enabled);
    }
}
