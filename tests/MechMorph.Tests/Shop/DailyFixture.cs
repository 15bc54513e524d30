using System.Globalization;
using MechMorph.Engine.Core;
using MechMorph.Engine.Storage;
using MechMorph.Engine.UI;
using MechMorph.Game.Common;
using MechMorph.Game.Content.Menu;
using MechMorph.Game.Menus;
using MechMorph.Tests.Support;

namespace MechMorph.Tests.Shop;

/// <summary>A wall clock the test sets by hand.</summary>
public sealed class ManualDeviceClock : IDeviceClock
{
    public DateTime LocalNow { get; set; } = new(2026, 3, 10, 9, 0, 0, DateTimeKind.Local);
}

/// <summary>
/// The menu's daily-reward window, built as the menu builds it, on a runtime whose wall clock and
/// preference store the test owns (pass the same ones again to "come back later").
/// </summary>
public sealed class DailyFixture
{
    public DailyFixture(MemoryPreferenceStore? prefs = null, ManualDeviceClock? clock = null,
        Action<DailyRewardsPanelParts>? configure = null, bool withShop = false)
    {
        MechMorph.Game.GameStatics.Reset();
        Prefs = prefs ?? new MemoryPreferenceStore();
        Clock = clock ?? new ManualDeviceClock();
        H.Runtime.Prefs = Prefs;
        H.Runtime.SetService<IDeviceClock>(Clock);
        if (withShop)
        {
            MenuChar = H.Scene.Create("MenuChar");
            H.Scene.Create("Shop").Add(new CharacterManager
            {
                characters = { new CharacterInfo { charName = "Rook" } },
                menuChar = MenuChar,
            });
        }
        var canvas = UiBuild.Canvas(H.Scene, "Canvas");
        Parts = DailyRewardsPanel.Build(H.Scene, canvas.Object);
        configure?.Invoke(Parts);
        H.Step(2);
    }

    public Headless H { get; } = new();
    public MemoryPreferenceStore Prefs { get; }
    public ManualDeviceClock Clock { get; }
    public DailyRewardsPanelParts Parts { get; }
    public DailyRewards Rewards => Parts.Rewards;
    public SceneObject? MenuChar { get; }

    public int Coins => Prefs.GetInt(CommonInfo.COINS);
    /// <summary>An object of the window by name, or by a path of names ("Day7/DayText").</summary>
    public SceneObject Find(string path)
    {
        var names = path.Split('/');
        var t = names[0] == Parts.Canvas.Name ? Parts.Canvas.Transform : Parts.Canvas.Transform.FindDeep(names[0]);
        for (int i = 1; i < names.Length && t != null; i++) t = t.Find(names[i]);
        return t?.Object ?? throw new InvalidOperationException("no object " + path);
    }
    public string Text(string name) => Find(name).GetComponent<Label>()!.Text;
    public bool Shown(string name) => Find(name).ActiveInHierarchy;
    public void Click(string name) => Assert.True(Find(name).GetComponent<Button>()!.Click(), name + " did not take the click");

    /// <summary>Saves a claim of <paramref name="day"/> made <paramref name="hoursAgo"/> hours before the clock's time.</summary>
    public static MemoryPreferenceStore ClaimedBefore(ManualDeviceClock clock, int day, double hoursAgo)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(SavedKeys.LastReward, day);
        prefs.SetString(SavedKeys.LastRewardTime, clock.LocalNow.AddHours(-hoursAgo).ToString("O", CultureInfo.InvariantCulture));
        return prefs;
    }
}
