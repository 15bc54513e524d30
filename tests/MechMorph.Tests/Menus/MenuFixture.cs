using MechMorph.Engine.Core;
using MechMorph.Engine.Services.Ads;
using MechMorph.Engine.Storage;
using MechMorph.Engine.UI;
using MechMorph.Game;
using MechMorph.Game.Common;
using MechMorph.Game.Match;
using MechMorph.Game.Menus;
using MechMorph.Tests.Support;

namespace MechMorph.Tests.Menus;

/// <summary>
/// The real menu scene, headless, with saved keys set before it is built. The gameplay scene is a
/// stand-in that only records that it was loaded, so a level start can be checked cheaply.
/// </summary>
public sealed class MenuFixture
{
    public MenuFixture(Action<IPreferenceStore>? saved = null, AdFill? fill = null, int seed = 1)
    {
        GameStatics.Reset();
        H = new Headless(seed);
        TestGame.Install(H.Runtime, fill ?? AdFill.Never);
        H.Runtime.Scenes.Register(SceneNames.Gameplay, _ => GameplayLoads++);
        saved?.Invoke(H.Runtime.Prefs);
        H.Runtime.Scenes.LoadNow(SceneNames.MainMenu);
        H.Step(2);
    }

    public Headless H { get; }
    public GameRuntime Runtime => H.Runtime;
    public IPreferenceStore Prefs => H.Runtime.Prefs;
    public MainMenuManager Menu => MainMenuManager.instance!;
    public int GameplayLoads { get; private set; }

    public bool Click(string name) => UiSystem.Click(H.Runtime, name);
    public bool Shown(string name) => H.Runtime.FindByName(name, includeInactive: true) is { } o && UiSystem.IsShown(o);
    public SceneObject Find(string name) => H.Runtime.FindByName(name, includeInactive: true)!;
    public Label LabelOf(string name) => Find(name).GetComponent<Label>()!;

    /// <summary>Closes the first-run profile and opens the level select, waiting out its loading cover.</summary>
    public LevelManager OpenLevelSelect()
    {
        if (Shown("PlayerInfoPanel")) Click("CloseProfileButton");
        Assert.True(Click("PlayButton"));
        H.Run(1.1f);
        return LevelManager.instance!;
    }
}
