using MechMorph.Engine.Core;
using MechMorph.Game.Common;

namespace MechMorph.Game;

/// <summary>Installs the game on a runtime: its layers and their physics rules, its input table (with the player's overrides) and its scenes.</summary>
public static class GameSetup
{
    public static void Install(GameRuntime runtime, string? bindingsOverridesPath = null)
    {
        GameLayers.Install(runtime);
        GameBindings.Install(runtime, bindingsOverridesPath);
        GameScenes.RegisterAll(runtime);
        Match.MatchStateHash.Install(runtime);
        Match.MatchReplays.Of(runtime);
    }
}
