using MechMorph.Engine.Core;

namespace MechMorph.Game.Bot;

/// <summary>Keeps spawn points out of the level's solids: a point on a blocked cell moves to the nearest free one.</summary>
public static class SpawnPoints
{
    /// <summary>Moves every point that stands in a blocked cell of <paramref name="ground"/>; returns how many moved.</summary>
    public static int MoveOutOfSolids(IReadOnlyList<Transform> points, WalkableGround ground, Log? log = null)
    {
        int moved = 0;
        foreach (var p in points)
        {
            var at = p.Position;
            if (ground.IsFree(at)) continue;
            if (ground.NearestFree(at, out var free))
            {
                p.Position = free;
                moved++;
                log?.Info($"Spawn point {p.Object.Name} stood inside a solid at ({at.X:0.0}, {at.Z:0.0}); moved to ({free.X:0.0}, {free.Z:0.0}).");
            }
            else log?.Warning($"Spawn point {p.Object.Name} at ({at.X:0.0}, {at.Z:0.0}) has no free ground near it.");
        }
        return moved;
    }
}
