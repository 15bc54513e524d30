using MechMorph.Engine.Core;

namespace MechMorph.Game.Ads;

/// <summary>
/// The facade over the two advertising networks; survives scene changes. This first version only
/// publishes itself; the networks, banners and rewarded ads come with the ads work.
/// </summary>
public class AdManager : Component
{
    public static AdManager? instance;

    protected override void OnCreated()
    {
        if (instance.Exists()) return;
        instance = this;
        Runtime.Scenes.KeepAcrossScenes(Object);
    }

    public void ShowBanners() { }
}
