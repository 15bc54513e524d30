namespace MechMorph.Engine.Input.Scripting;

/// <summary>
/// What an input script's `aim nearest` lines drive: the game supplies it, since only the game
/// knows what a target is. Called once a frame while aiming is on.
/// </summary>
public interface IScriptAim
{
    /// <summary>Turns toward the nearest target.</summary>
    void Face();

    /// <summary>Turns toward the nearest target and walks in until <paramref name="closeIn"/> units from it.</summary>
    void Approach(float closeIn);
}
