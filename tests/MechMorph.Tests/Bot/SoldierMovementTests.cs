using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Physics;
using MechMorph.Game.Common;
using MechMorph.Game.Content.Enemies;
using MechMorph.Game.Enemies;
using MechMorph.Tests.Match;
using MechMorph.Tests.Support;

namespace MechMorph.Tests.Bot;

/// <summary>A soldier advancing on the player walks through the physics world: a wall in its way stops it.</summary>
[Collection("Match")]
public class SoldierMovementTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnAdvancingSoldier_IsStoppedByAWall_AndWalksOnWithoutOne(bool wall)
    {
        var f = new MatchFixture();
        var h = f.H;
        if (wall)
        {
            var w = h.Scene.Create("Wall");
            w.Layer = GameLayers.Ground;
            w.Transform.Position = new Vector3(0, 2, -8);
            w.Add(new BoxCollider { Size = new Vector3(12, 4, 1) });
        }
        // A rifleman 14 units north of the player (in his range of 20), facing it.
        var soldier = h.Runtime.Instantiate(EnemyTemplates.All()[0], new Vector3(0, 0.1f, -14), Quaternion.Identity);
        Assert.NotNull(soldier.GetComponent<CharacterMover>());

        float nearest = float.MinValue;
        for (int i = 0; i < 60 * 8; i++)
        {
            h.Step();
            nearest = MathF.Max(nearest, soldier.Transform.Position.Z);
        }

        if (wall) Assert.True(nearest < -8.5f - 0.4f + 0.05f, $"the soldier got to z = {nearest}, into the wall (its north face is at -8.5)");
        else Assert.True(nearest > -7f, $"the soldier only got to z = {nearest}");
    }
}
