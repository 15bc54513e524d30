using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Physics;
using MechMorph.Game;
using MechMorph.Game.Common;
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
        GameStatics.Reset();
        CommonInfo.levelToLoad = 0;
        CommonInfo.openWorldLevel = false;
        var runtime = new GameRuntime(seed: 7);
        GameSetup.Install(runtime);
        runtime.Scenes.LoadNow(SceneNames.Gameplay);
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
}
