using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Physics;
using MechMorph.Game;
using MechMorph.Game.Common;
using MechMorph.Game.Content.Levels;
using MechMorph.Engine.Rendering;
using MechMorph.Game.Match;
using MechMorph.Game.Enemies;
using MechMorph.Game.Player;
using MechMorph.Tests.Support;

namespace MechMorph.Tests.Combat;

/// <summary>A breakable prop of a real level, broken where it stands.</summary>
[Collection("Match")]
public class LevelShatterTests
{
    [Fact]
    public void BrokenCrate_TakesPiecesMadeAtLoad_AndThoseStartingInsideTheGroundAreThrownOutOfItsTop()
    {
        var runtime = TestGame.StartMatch(level: 0, seed: 7);
        runtime.Step(Headless.Frame);
        // A crate stands on its middle, and its pieces come out at twice its size around that middle,
        // so the lowest start half its height inside the ground.
        var crate = runtime.Objects.First(o => o.Exists() && o.ActiveInHierarchy && o.Name == "Crate" && o.GetComponent<TriangleExplosion>() != null);
        var shatter = crate.GetComponent<TriangleExplosion>()!;
        int ObjectsMade() => runtime.Objects.Count(o => o.Exists() && o.Name.StartsWith("Triangle"));
        int made = ObjectsMade();
        runtime.CreateObject("Weapon").Add(new CombatDamage { damage = 1 }).StartSequence(shatter.SplitMesh(true));
        Assert.Equal(made, ObjectsMade()); // the pieces were made while the level loaded

        for (int f = 0; f < 290; f++) runtime.Step(Headless.Frame); // pieces live at least 5 s
        var pieces = runtime.Objects.Where(o => o.Exists() && o.Name.StartsWith("Triangle ")).ToList();
        Assert.Equal(shatter.LastPieceCount, pieces.Count);
        // A piece's origin is the crate's, away from its triangle: where it lies is its box's middle.
        static Vector3 Middle(SceneObject p) => p.Transform.TransformPoint(p.GetComponent<BoxCollider>()!.Center);
        var under = pieces.Select(Middle).Where(m => m.Y < -0.2f).ToList();
        Assert.True(under.Count == 0, $"{under.Count} of {pieces.Count} pieces went down through the ground, one to {under.FirstOrDefault()}");
        runtime.Shutdown();
    }

    [Fact]
    public void BrokenStall_PiecesLeaveTumbling_AndNearlyAllSleepWithinFiveSeconds()
    {
        var runtime = TestGame.StartMatch(level: 0, seed: 7);
        runtime.Step(Headless.Frame);
        // The prop whose long upright poles used to fly off without turning, land on end and topple for seconds.
        var model = PropLibrary.Get(PropKind.Stall, 0);
        var stall = runtime.CreateObject("Stall");
        stall.Transform.Position = GameManager.instance!.activePlayer!.Transform.Position + new Vector3(0, 1.5f, -12);
        stall.Add(new MeshRenderer { Mesh = model.Mesh, Materials = model.Materials });
        stall.Add(new BoxCollider { Size = new Vector3(3) });
        var shatter = stall.Add<TriangleExplosion>();
        runtime.Step(Headless.Frame);
        runtime.CreateObject("Weapon").Add(new CombatDamage { damage = 1 }).StartSequence(shatter.SplitMesh(true));
        runtime.Step(Headless.Frame);

        List<Rigidbody> Pieces() => runtime.Objects.Where(o => o.Exists() && o.ActiveInHierarchy && o.Layer == GameLayers.Particle)
            .Select(o => o.GetComponent<Rigidbody>()).OfType<Rigidbody>().ToList();
        var flying = Pieces();
        Assert.Equal(shatter.LastPieceCount, flying.Count);
        Assert.True(flying.Count(p => p.AngularVelocity.Length() > 1f) > flying.Count * 0.9, "the pieces leave turning");

        for (int f = 0; f < 299; f++) runtime.Step(Headless.Frame);
        var awake = Pieces().Where(p => !p.IsSleeping).ToList();
        // Before, 33 of its 312 pieces were still awake here, some toppling at 5 units a second.
        Assert.True(awake.Count <= flying.Count / 50, $"{awake.Count} of {flying.Count} pieces awake 5 s after the break");
        runtime.Shutdown();
    }
}
