/*
 * Follows the menu's way out to the project page and the splash screen's way into the menu. The
 * credits test runs on MenuFixture. The splash test builds its own Headless and registers the
 * scenes itself, because the fixture loads the menu directly and would skip the splash.
 */
using MechMorph.Engine.Services;
using MechMorph.Engine.UI;
using MechMorph.Game;
using MechMorph.Game.Common;
using MechMorph.Game.Content.Menu;
using MechMorph.Tests.Support;

namespace MechMorph.Tests.Menus;

/// <summary>The credits, the link to the project's page, and the splash's title.</summary>
[Collection("Match")]
public class MenuLinksTests
{
    [Fact]
    public void Credits_OpenFromTheMenu_AndTheirLinkGoesThroughTheSafeOpener()
    {
        var m = new MenuFixture(p => p.SetInt(CommonInfo.IS_FIRST_TIME, 1));
        var opened = new List<(string Program, string Address)>();
        // This delegate records the call instead of starting a program, and returns true as a
        // successful launch would. It must be in place before the link is clicked.
        m.Runtime.SetService(new LinkOpener(m.Runtime.Log, (program, address) => { opened.Add((program, address)); return true; }));
        m.Click("DailyCloseWindowButton");

        Assert.True(m.Click("CreditsButton"));
        Assert.True(m.Shown("CreditsPanel"));
        Assert.True(m.Click("ProjectPageButton"));
        var (program, address) = Assert.Single(opened);
        // The expected address is put in Uri's normal form, where an address without a path gains
        // a trailing slash.
        Assert.Equal(new Uri(CreditsPanel.ProjectPage).AbsoluteUri, address);
        Assert.True(m.Click("CloseCreditsButton"));
        Assert.False(m.Shown("CreditsPanel"));
    }

    [Fact]
    public void Splash_ShowsTheGamesTitle_ThenLoadsTheMenu()
    {
        GameStatics.Reset();
        var h = new Headless();
        GameScenes.RegisterAll(h.Runtime);
        h.Runtime.Scenes.LoadNow(SceneNames.Splash);
        h.Step(2);
        var logo = h.Runtime.FindByName("SplashLogo")!;
        Assert.True(UiSystem.IsShown(logo));
        Assert.NotNull(logo.GetComponent<Image>()!.Sprite);
        h.Run(3.5f);
        Assert.NotNull(h.Runtime.FindByName("MainScreen"));
    }
}
