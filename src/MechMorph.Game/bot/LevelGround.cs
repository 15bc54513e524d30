using MechMorph.Engine.Core;

namespace MechMorph.Game.Bot;

/// <summary>Carries a level's walkable ground on the level's root object, so whoever plays finds the one shown.</summary>
public sealed class LevelGround : Component
{
    public WalkableGround? Ground { get; set; }

    /// <summary>The walkable ground of the level being played (the only active level root), or null.</summary>
    public static WalkableGround? Active(GameRuntime runtime) => runtime.FindComponent<LevelGround>()?.Ground;
}
