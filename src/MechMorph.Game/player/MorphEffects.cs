using MechMorph.Engine.Core;

namespace MechMorph.Game.Player;

/// <summary>
/// Listens to the morph clip's events on the transformation model; the sparks and clanks that sell
/// the morph hang off these.
/// </summary>
public class MorphEffects : Component
{
    public int Morphs { get; private set; }

    public void MorphStarted() => Morphs++;
    public void MorphSettled() { }
}
