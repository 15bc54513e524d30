/*
 * Runs the title screen's demo from idle wait to key press and checks that the player's state
 * survives it. Marker values are put in the preference store, the analytics service and the static
 * level choice before the menu loads, and are compared during or after the demo. A scripted input
 * device supplies the key presses, and time passes only through runtime steps. The game keeps
 * state in statics, so each test resets them first, and the shared xUnit collection keeps these
 * tests from running beside others in it.
 */
using MechMorph.Engine.Core;
using MechMorph.Engine.Input;
using MechMorph.Engine.Services;
using MechMorph.Engine.Storage;
using MechMorph.Game;
using MechMorph.Game.Bot;
using MechMorph.Game.Common;
using MechMorph.Game.Match;
using MechMorph.Tests.Support;

namespace MechMorph.Tests.Bot;

/// <summary>The title screen's demo: a bot-played match after an idle spell, gone at the first key, saving nothing.</summary>
[Collection("Match")]
public class AttractModeTests
{
    [Fact]
    public void AnIdleTitleScreen_PlaysADemoMatch_AndAKeyBringsTheMenuBack_WithTheSavesUntouched()
    {
        GameStatics.Reset();
        var store = new MemoryPreferenceStore();
        store.SetInt(CommonInfo.KILLS, 7);
        var runtime = new GameRuntime(3, store);
        TestGame.Install(runtime);
        var analytics = new MemoryAnalytics();
        runtime.SetService<IAnalyticsService>(analytics);
        var keyboard = new ScriptedDevice();
        // A demo needs an input device to be present; the other test shows that none starts
        // without one.
        runtime.Input().AddDevice(keyboard);
        var attract = AttractMode.Of(runtime);
        CommonInfo.levelToLoad = 4;
        runtime.Scenes.LoadNow(SceneNames.MainMenu);

        // Just short of the idle spell nothing happens; a key in between starts the count again.
        Step(runtime, AttractMode.IdleSeconds - 5);
        keyboard.Hold(Key.A);
        // The key must be held across stepped frames, because input is read while the runtime
        // steps.
        Step(runtime, 0.1f);
        keyboard.Let(Key.A);
        // If the key had not restarted the count, the earlier IdleSeconds - 5 seconds would add to
        // these and the demo would be running.
        Step(runtime, AttractMode.IdleSeconds - 1);
        Assert.False(attract.Running);
        // Takes the count from one second short of the limit to one second past it.
        Step(runtime, 2);
        Assert.True(attract.Running);
        // Loading spreads over frames, so this waits for the scene, for at most 600 frames.
        for (int f = 0; f < 600 && (runtime.Scenes.IsLoading || runtime.Scenes.Active?.Name != SceneNames.Gameplay); f++) runtime.Step(Headless.Frame);
        Assert.Equal(SceneNames.Gameplay, runtime.Scenes.Active?.Name);
        Assert.NotNull(runtime.FindByName("DemoBanner"));

        // The bot plays: it moves the robot and kills, and the kills land in the throwaway layer only.
        var start = GameManager.instance!.activePlayer!.Transform.Position;
        for (int f = 0; f < 60 * 60 && GameManager.instance!.EnemyCounter == 0; f++) runtime.Step(Headless.Frame);
        Assert.True(GameManager.instance!.EnemyCounter > 0, "the demo's bot killed nobody in a minute");
        Assert.NotEqual(start, GameManager.instance.activePlayer!.Transform.Position);
        Assert.Equal(7, store.GetInt(CommonInfo.KILLS));
        Assert.Empty(analytics.Sent);

        keyboard.Hold(Key.Space);
        runtime.Step(Headless.Frame);
        keyboard.Let(Key.Space);
        // One frame with the key down ends the demo at once; the return to the menu needs the
        // further seconds below.
        Assert.False(attract.Running);
        Step(runtime, 3);
        Assert.Equal(SceneNames.MainMenu, runtime.Scenes.Active?.Name);
        // The very same store object must be back in place, not a copy with equal values.
        Assert.Same(store, runtime.Prefs);
        Assert.Equal(7, store.GetInt(CommonInfo.KILLS));
        Assert.Equal(4, CommonInfo.levelToLoad);
        Assert.Same(analytics, runtime.GetService<IAnalyticsService>());
        runtime.Shutdown();
    }

    [Fact]
    public void WithoutAnInputDevice_TheTitleScreenNeverStartsADemo()
    {
        GameStatics.Reset();
        var runtime = new GameRuntime(3);
        TestGame.Install(runtime);
        var attract = AttractMode.Of(runtime);
        runtime.Scenes.LoadNow(SceneNames.MainMenu);
        Step(runtime, AttractMode.IdleSeconds + 5);
        Assert.False(attract.Running);
        Assert.Equal(SceneNames.MainMenu, runtime.Scenes.Active?.Name);
        runtime.Shutdown();
    }

    private static void Step(GameRuntime runtime, float seconds)
    {
        // A part of a frame is dropped by the cast: 0.1 seconds gives 6 frames.
        for (int f = 0; f < (int)(seconds * 60); f++) runtime.Step(Headless.Frame);
    }
}
