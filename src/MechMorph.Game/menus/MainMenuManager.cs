using System.Globalization;
using MechMorph.Engine.Audio;
using MechMorph.Engine.Core;
using MechMorph.Engine.Services;
using MechMorph.Engine.UI;
using MechMorph.Game.Ads;
using MechMorph.Game.Common;

namespace MechMorph.Game.Menus;

/// <summary>
/// The menu scene's controller: shows the banners, fills the coin displays, applies the saved
/// volume, sets up the player profile and builds the ranking board when the menu starts; handles
/// the volume slider, the link buttons and quitting. The profile and the board live in their own
/// partial files.
/// </summary>
public partial class MainMenuManager : Component
{
    /// <summary>Every label that shows the coin balance.</summary>
    internal List<Label> coinTexts = new();
    /// <summary>The volume slider; its value is the master volume, 0 to 1.</summary>
    internal Slider? soundSlider;

    public static MainMenuManager? instance;

    protected override void OnCreated()
    {
        if (!instance.Exists()) instance = this;
        Clock.TimeScale = 1; // a match can end with the game stopped
    }

    // Published only while alive: a scene that has gone is not kept in memory through this field.
    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnStart()
    {
        if (AdManager.instance.Exists()) AdManager.instance!.ShowBanners();
        UpdateCoins();
        SetSettings();
        SetUpPlayerInfo();
        ProcessRanking();
    }

    /// <summary>
    /// Shows the saved coin balance in every coin label; called by whoever changes the coins. A damaged
    /// negative balance shows as 0 (and is reported), as the shop shows it and as purchases count it.
    /// </summary>
    public void UpdateCoins()
    {
        string coins = CoinBalance.Read(Runtime).ToString(CultureInfo.InvariantCulture);
        foreach (var label in coinTexts)
            if (label.Exists()) label.Text = coins;
    }

    public void SetSettings()
    {
        float volume = Runtime.Prefs.GetFloat(CommonInfo.SOUND, 1f);
        soundSlider?.SetValueWithoutNotify(volume);
        Runtime.Audio().MasterVolume = volume;
    }

    /// <summary>The volume slider's handler.</summary>
    public void SetSound(float value)
    {
        Runtime.Prefs.SetFloat(CommonInfo.SOUND, value);
        Runtime.Audio().MasterVolume = value;
    }

    /// <summary>Opens a web address in the browser (http and https only; others are refused with a log line).</summary>
    public void OpenLink(string url)
    {
        var opener = Runtime.GetService<LinkOpener>();
        if (opener == null) Runtime.Log.Warning($"No link opener to open '{url}'.");
        else opener.Open(url);
    }

    public void ExitButtonClick() => Runtime.Quit();
}
