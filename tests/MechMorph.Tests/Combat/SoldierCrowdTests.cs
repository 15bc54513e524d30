/*
 * Checks how soldiers behave as a crowd: they part to SoldierCrowd.Spacing, still close in on the
 * player, come to rest, and share out their volleys over frames. Soldiers are placed in tight or
 * overlapping groups and the scene is stepped, while the tests measure distances and fire times
 * from outside. The limits come from SoldierCrowd's own constants, so most checks follow when
 * those are tuned.
 */
using System.Numerics;
using MechMorph.Game.Enemies;

namespace MechMorph.Tests.Combat;

[Collection("Match")]
public class SoldierCrowdTests
{
    /// <summary>
    /// Compares each pair once, over the ground only, so a difference in height does not pass for
    /// spacing. With fewer than two soldiers it returns float.MaxValue.
    /// </summary>
    private static float ClosestPair(IReadOnlyList<EnemyFireGrounded> soldiers)
    {
        float best = float.MaxValue;
        for (int i = 0; i < soldiers.Count; i++)
            for (int j = i + 1; j < soldiers.Count; j++)
            {
                var d = soldiers[i].Transform.Position - soldiers[j].Transform.Position;
                best = MathF.Min(best, new Vector2(d.X, d.Z).Length());
            }
        return best;
    }

    [Fact]
    public void Soldiers_SpawnedOnOneSpot_PartToTheirSpacing_AndComeToRest()
    {
        var c = new CombatScene();
        // Out of range: they stand, so only the crowd's spacing moves them.
        var soldiers = Enumerable.Range(0, 6).Select(_ => c.Soldier(new Vector3(0, 0, -60))).ToList();
        c.H.Run(2f);
        Assert.True(ClosestPair(soldiers) >= SoldierCrowd.Spacing - 0.05f, $"closest pair {ClosestPair(soldiers):F2} apart");
        // A second reading half a second later shows whether they have really stopped or are still
        // pushing each other.
        var settled = soldiers.Select(s => s.Transform.Position).ToList();
        c.H.Run(0.5f);
        for (int i = 0; i < soldiers.Count; i++)
            Assert.True(Vector3.Distance(settled[i], soldiers[i].Transform.Position) < 0.01f, $"soldier {i} still moves");
        // Parting must move them sideways only, neither up nor into the ground.
        Assert.All(soldiers, s => Assert.InRange(s.Transform.Position.Y, -0.05f, 0.05f));
    }

    [Fact]
    public void Crowd_AdvancingOnThePlayer_KeepsItsSpacing_AndStillCloses()
    {
        var c = new CombatScene();
        var soldiers = new List<EnemyFireGrounded>();
        // Two tight rows in front of the player, all in range: they walk in and meet at the player.
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < 12; i++)
                soldiers.Add(c.Soldier(new Vector3((i - 5.5f) * 1.3f, 0, -12 - row * 1.3f)));
        // Mean distance over the ground from the world origin.
        float Mean() => soldiers.Average(s => new Vector2(s.Transform.Position.X, s.Transform.Position.Z).Length());
        float before = Mean();
        float closest = float.MaxValue;
        for (int f = 0; f < 6 * 60; f++)
        {
            c.H.Step();
            // The first half second is left out, as the rows start only 1.3 apart. After that the
            // closest approach in any frame counts, not just the final one.
            if (f > 30) closest = MathF.Min(closest, ClosestPair(soldiers));
        }
        // Walking soldiers may squeeze to 85% of the spacing, a looser limit than for a crowd at
        // rest.
        Assert.True(closest >= SoldierCrowd.Spacing * 0.85f, $"two soldiers came {closest:F2} apart");
        Assert.True(Mean() < before - 3f, $"the crowd stayed {Mean():F1} out (from {before:F1})");
    }

    [Fact]
    public void Crowd_PressingOnThePlayer_ComesToRest_WhileItStillAdvances()
    {
        var c = new CombatScene();
        var soldiers = new List<EnemyFireGrounded>();
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < 8; i++)
                soldiers.Add(c.Soldier(new Vector3((i - 3.5f) * 1.3f, 0, -4 - row * 1.3f)));
        float Gap() => soldiers.Average(s => Vector3.Distance(s.Transform.Position, c.Stand.Transform.Position));
        float startGap = Gap();
        c.H.Run(5f);
        Assert.True(Gap() < startGap - 0.5f, $"the crowd should close in on the player: {startGap:F2} -> {Gap():F2} units");
        // The last second before they stop advancing: every step they take, however small, adds up.
        float walked = 0;
        var last = soldiers.Select(s => s.Transform.Position).ToArray();
        for (int f = 0; f < 60; f++)
        {
            c.H.Step();
            for (int i = 0; i < soldiers.Count; i++)
            {
                // Adds up path length and not the net shift, so a soldier who steps back and forth
                // on one spot is counted. The limit of 0.05 is for all 16 together over 60 frames.
                walked += Vector3.Distance(last[i], soldiers[i].Transform.Position);
                last[i] = soldiers[i].Transform.Position;
            }
        }
        Assert.All(soldiers, s => Assert.True(s.anime!.GetBool("Shoot")));
        Assert.True(walked < 0.05f, $"the crowd walked {walked:F2} units in its last second: it jostles");
    }

    [Fact]
    public void Volleys_OfAWaveSpawnedAtOnce_SpreadOverFrames_AndEverySoldierStillFires()
    {
        var c = new CombatScene();
        const int count = 60;
        // A ring of radius 12 puts them all equally far from the centre, so none gets to fire
        // first by being closer.
        var soldiers = Enumerable.Range(0, count)
            .Select(i => c.Soldier(new Vector3(MathF.Cos(i * MathF.Tau / count) * 12, 0, MathF.Sin(i * MathF.Tau / count) * 12))).ToList();
        var fired = new bool[count];
        var last = soldiers.Select(s => s.NextFireTime).ToArray();
        int frames = 0;
        // The cap makes a soldier who never fires fail the test instead of hanging it. Ten frames
        // are enough for 60 soldiers only while ShotsPerFrame is at least 6.
        while (fired.Contains(false) && frames < 10)
        {
            c.H.Step();
            frames++;
            int volleys = 0;
            for (int i = 0; i < count; i++)
            {
                // A changed NextFireTime is the sign that this soldier fired in the frame just
                // stepped.
                if (soldiers[i].NextFireTime == last[i]) continue;
                last[i] = soldiers[i].NextFireTime;
                fired[i] = true;
                volleys++;
            }
            Assert.InRange(volleys, 0, SoldierCrowd.ShotsPerFrame); // riflemen: one shot a volley
        }
        Assert.DoesNotContain(false, fired);
        // Division rounded up, so no frame's allowance may go to waste: with 8 shots a frame, 60
        // soldiers would need (60 + 7) / 8 = 8 frames.
        Assert.Equal((count + SoldierCrowd.ShotsPerFrame - 1) / SoldierCrowd.ShotsPerFrame, frames);
    }
}
