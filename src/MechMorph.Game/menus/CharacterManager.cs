using MechMorph.Engine.Core;

namespace MechMorph.Game.Menus;

/// <summary>
/// The character shop. This first version only publishes itself and counts the unlock rewards it
/// is handed; browsing, buying and unlocking come with the menu work.
/// </summary>
public class CharacterManager : Component
{
    public static CharacterManager? instance;
    public int RewardsReceived { get; private set; }

    protected override void OnCreated()
    {
        if (!instance.Exists()) instance = this;
    }

    public void GiveRewardForChar() => RewardsReceived++;
}
