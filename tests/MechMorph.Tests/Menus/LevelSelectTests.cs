/*
 * Checks the level select screen through a menu fixture: which cards are unlocked, what they show,
 * and what a click loads. Tests seed preferences, open the screen, then inspect each card's named
 * children or click its button and step the runtime. Unlock flags are stored under "Gameplay" plus
 * a zero-based index and star counts under "stars" plus that key, while card labels count from
 * one.
 */
using MechMorph.Engine.Core;
using MechMorph.Engine.Graphics2D;
using MechMorph.Engine.UI;
using MechMorph.Game.Common;
using MechMorph.Game.Match;

namespace MechMorph.Tests.Menus;

[Collection("Match")]
public class LevelSelectTests
{
    /// <summary>
    /// Reads the child's own flag, not whether its parents are active too.
    /// </summary>
    private static bool Active(SceneObject button, string child) => button.Transform.Find(child)!.Object.ActiveSelf;

    /// <summary>
    /// Stars are named from 1. A star can report true while its row is hidden, which the cases
    /// without a row rely on.
    /// </summary>
    private static bool StarShown(SceneObject button, int star) =>
        button.Transform.Find("starsBG")!.Find(star.ToString())!.Object.ActiveSelf;

    [Fact]
    public void LevelSelect_UnlocksOnlyLevelZero_OnAFreshInstall()
    {
        var m = new MenuFixture();
        // Reading 0 here and 1 after opening shows that opening the screen itself stores the
        // unlock.
        Assert.Equal(0, m.Prefs.GetInt("Gameplay0"));
        var levels = m.OpenLevelSelect();

        Assert.Equal(1, m.Prefs.GetInt("Gameplay0"));
        var first = levels.levelButtons[0];
        Assert.Equal("0", first.Name);
        Assert.False(Active(first, "starsBG"));
        Assert.False(Active(first, "lock"));
        Assert.True(Active(first, "levelTextBG"));
        // The button named "0" is labelled "level 1": names are zero-based, labels one-based.
        Assert.Equal("level 1", first.Transform.Find("levelTextBG")!.Find("text")!.Object.GetComponent<Label>()!.Text);
        foreach (var locked in levels.levelButtons.Skip(1))
        {
            Assert.True(Active(locked, "lock"));
            Assert.False(Active(locked, "starsBG"));
            Assert.False(Active(locked, "levelTextBG"));
            Assert.NotNull(locked.GetComponent<Image>()!.Sprite); // locked cards still draw a background
        }
    }

    /// <summary>
    /// Only 1 to 3 stars show the row. For 0 and 4 the row is hidden and the star objects keep
    /// their built state, all active.
    /// </summary>
    [Theory]
    [InlineData(3, true, true, true, true)]
    [InlineData(2, true, true, true, false)]
    [InlineData(1, true, true, false, false)]
    [InlineData(0, false, true, true, true)] // never won: no row, the stars left as built
    [InlineData(4, false, true, true, true)]
    public void LevelCard_ShowsTheStarsOfTheLastWin(int stars, bool row, bool first, bool second, bool third)
    {
        var m = new MenuFixture(p =>
        {
            p.SetInt("Gameplay2", 1);
            p.SetInt("starsGameplay2", stars);
        });
        var card = m.OpenLevelSelect().levelButtons[2];
        Assert.False(Active(card, "lock"));
        Assert.Equal("level 3", card.Transform.Find("levelTextBG")!.Find("text")!.Object.GetComponent<Label>()!.Text);
        Assert.Equal(row, Active(card, "starsBG"));
        Assert.Equal(new[] { first, second, third }, new[] { StarShown(card, 1), StarShown(card, 2), StarShown(card, 3) });
    }

    [Fact]
    public void GetRandomSprite_DealsEveryPictureOnceBeforeAnyAgain()
    {
        var h = new Support.Headless(seed: 5);
        var pictures = Enumerable.Range(0, 3).Select(i => Sprite.Solid(Rgba.White, "bg" + i)).ToList();
        var levels = h.Scene.Create("Levels").Add(new LevelManager { bgImages = pictures });
        // Seven draws from three pictures cover two full rounds plus the first draw of a third.
        var dealt = Enumerable.Range(0, 7).Select(_ => levels.GetRandomSprite()).ToList();

        Assert.Equal(3, dealt.Take(3).Distinct().Count());
        Assert.Equal(3, dealt.Skip(3).Take(3).Distinct().Count());
        Assert.Contains(dealt[6], pictures);
    }

    [Fact]
    public void LevelButton_StartsThatLevelBehindTheLoadingPanel_WhenUnlocked()
    {
        var m = new MenuFixture(p => p.SetInt("Gameplay1", 1));
        // Set to true beforehand so that finding it false later proves the level button cleared
        // it.
        CommonInfo.openWorldLevel = true;
        var levels = m.OpenLevelSelect();
        Assert.False(m.Shown("LoadingPanel")); // the start-up cover is gone after a second

        // Click returns true even on a locked card, so the lock shows in what follows: no panel,
        // no scene change and no load under way.
        Assert.True(levels.levelButtons[2].GetComponent<Button>()!.Click()); // locked: a click goes nowhere
        Assert.False(m.Shown("LoadingPanel"));
        Assert.True(m.Runtime.Scenes.Active!.Name == SceneNames.MainMenu && !m.Runtime.Scenes.IsLoading);

        levels.levelButtons[1].GetComponent<Button>()!.Click();
        Assert.True(m.Shown("LoadingPanel"));
        Assert.Equal(1, CommonInfo.levelToLoad);
        Assert.False(CommonInfo.openWorldLevel);
        // The click only requests the scene; the steps let the load take place before the active
        // scene is read.
        m.H.Step(2);
        Assert.Equal(SceneNames.Gameplay, m.Runtime.Scenes.Active!.Name);
        Assert.Equal(1, m.GameplayLoads);
    }

    [Fact]
    public void LevelSelect_ShowsTheLoadingPanelForASecond_WhenItFirstOpens()
    {
        var m = new MenuFixture(p => p.SetInt(CommonInfo.IS_FIRST_TIME, 1));
        Assert.True(m.Click("PlayButton"));
        m.H.Step();
        Assert.True(m.Shown("LoadingPanel"));
        // With the single step before it this stays just under one second; the next 0.2 s goes
        // past it, to about 1.1 s.
        m.H.Run(0.9f);
        Assert.True(m.Shown("LoadingPanel"));
        m.H.Run(0.2f);
        Assert.False(m.Shown("LoadingPanel"));
        Assert.True(m.Shown("LevelSelectPanel"));
    }

    [Fact]
    public void OpenWorld_KeepsTheLastLevel_AndLoadsGameplay()
    {
        var m = new MenuFixture();
        // A value other than the default, so the later check can tell a kept level from a reset
        // one.
        CommonInfo.levelToLoad = 3;
        m.OpenLevelSelect();
        Assert.True(m.Click("OpenWorldButton"));
        Assert.True(CommonInfo.openWorldLevel);
        Assert.Equal(3, CommonInfo.levelToLoad);
        m.H.Step(2);
        Assert.Equal(SceneNames.Gameplay, m.Runtime.Scenes.Active!.Name);
    }

    [Fact]
    public void ProcessLevels_RunTwice_LeavesOneListenerPerButton()
    {
        var m = new MenuFixture();
        var levels = m.OpenLevelSelect();
        // The screen has already been processed once on opening, so this count is the baseline; a
        // second pass that added listeners without removing the old ones would raise it.
        int before = levels.levelButtons[0].GetComponent<Button>()!.OnClick.ListenerCount;
        levels.ProcessLevels();
        Assert.Equal(before, levels.levelButtons[0].GetComponent<Button>()!.OnClick.ListenerCount);
    }

    [Fact]
    public void LoadLevel_RefusesAnUnknownScene_WithAWarning()
    {
        var m = new MenuFixture();
        var levels = m.OpenLevelSelect();
        levels.LoadLevel("Nowhere");
        Assert.False(m.Runtime.Scenes.IsLoading);
        // The refusal has to come before the panel is shown, since with no load under way the
        // panel would just cover the menu.
        Assert.False(m.Shown("LoadingPanel"));
        Assert.True(m.H.Lines.Contains("Nowhere"));
    }
}
