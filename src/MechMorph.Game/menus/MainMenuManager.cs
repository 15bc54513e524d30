using MechMorph.Engine.Core;

namespace MechMorph.Game.Menus;

/// <summary>
/// The main menu. This first version only publishes itself and counts the rename rewards it is
/// handed; the profile, coins and settings come with the menu work.
/// </summary>
public class MainMenuManager : Component
{
    public static MainMenuManager? instance;
    public int NameRewardsReceived { get; private set; }

    protected override void OnCreated()
    {
        if (!instance.Exists()) instance = this;
    }

    public void SetNameByReward() => NameRewardsReceived++;
}
