using MechMorph.Game.Content.Levels;
using MechMorph.Engine.Core;
using MechMorph.Engine.Rendering;

namespace MechMorph.Game.Match;

/// <summary>Puts its level's sun, sky and fog in place whenever the level's root becomes active.</summary>
public sealed class LevelAtmosphere : Component
{
    public SceneLighting? Lighting { get; set; }

    protected override void OnEnabled()
    {
        if (Lighting != null) RenderWorld.Of(Runtime).Lighting = Lighting;
    }
}
