/*
 * Plays one level with a bot, watches its replay inside the same runtime, and checks that the
 * second ending equals the first. The end state, its hash, the frame count and the saved totals
 * are taken as soon as the replay is available, before further frames can change them. The test
 * then closes the ad, clicks the replay button and feeds the recorded frame times back into the
 * runtime. Finally it compares both endings and checks that the original preference store is back
 * in place.
 */
using MechMorph.Engine.Core;
using MechMorph.Engine.Input;
using MechMorph.Engine.Services.Ads;
using MechMorph.Engine.Storage;
using MechMorph.Engine.UI;
using MechMorph.Game;
using MechMorph.Game.Bot;
using MechMorph.Game.Common;
using MechMorph.Game.Match;
using MechMorph.Game.MatchUi;
using MechMorph.Tests.Support;

namespace MechMorph.Tests.Replays;

/// <summary>"Watch replay" in the same run: a bot-played level plays back to the same end, over saves it does not touch.</summary>
[Collection("Match")]
public class WatchReplayTests
{
    private readonly ITestOutputHelper output;
    public WatchReplayTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void WatchingAFinishedMatch_EndsInTheSameState_InStep_AndPaysNothingTwice()
    {
        GameStatics.Reset();
        var store = new MemoryPreferenceStore();
        var runtime = new GameRuntime(3, store);
        TestGame.Install(runtime);
        var replays = MatchReplays.Of(runtime);
        // The level is chosen through a static, so it has to be set after the reset above and
        // before the scene loads.
        CommonInfo.levelToLoad = 1;
        runtime.Scenes.LoadNow(SceneNames.Gameplay);
        MatchBot.Of(runtime, new BotSettings { AfterOutcome = BotOutcome.Stay });
        // Stops as soon as a finished replay appears. The limit of 60 * 180 = 10,800 steps turns a
        // match that does not end into a failed assertion instead of a hang.
        for (int f = 0; f < 60 * 180 && replays.LastReplay == null; f++) runtime.Step(Headless.Frame);
        var replay = replays.LastReplay;
        Assert.NotNull(replay);
        Assert.True(UIManager.instance!.GameWinShown || UIManager.instance.GameOverShown);
        var gm = GameManager.instance!;
        var end = (Kills: gm.EnemyCounter, Spawned: gm.EnemiesSpawned, Win: UIManager.instance!.GameWinShown, Lose: UIManager.instance.GameOverShown);
        ulong endHash = StateHashes.Of(runtime).Compute();
        int coins = store.GetInt(CommonInfo.COINS), kills = store.GetInt(CommonInfo.KILLS);
        int endFrame = runtime.Clock.FrameCount;
        output.WriteLine($"{replay!.FrameCount} frames, {replay.Checkpoints.Count} hashes, coins {coins}, kills {kills}");

        // A person closes the interstitial, waits a moment, then presses the button.
        for (int f = 0; f < 60 * 10 && SimulatedAds.Of(runtime).Overlay.IsShowing; f++)
        {
            UiSystem.Click(runtime, AdOverlay.CloseButtonName);
            runtime.Step(Headless.Frame);
        }
        for (int f = 0; f < 30; f++) runtime.Step(Headless.Frame);
        // The win button is tried first and the game-over button only when that click is not
        // taken, so the test holds for either result of the bot's match.
        Assert.True(UiSystem.Click(runtime, "WinWatchReplayButton") || UiSystem.Click(runtime, "GameOverWatchReplayButton"));
        ReplayPlayerOf(runtime, out var player, 600);
        int? outOfStep = null;
        // Keeps the first frame that differs; later reports would only be consequences of it.
        player.WentOutOfStep += (frame, _) => outOfStep ??= frame;
        // The ten extra rounds give playback room to finish. If it runs on beyond them, the loop
        // ends and the IsPlaying check below fails.
        for (int f = 0; f < replay.FrameCount + 10 && player.IsPlaying; f++)
        {
            // Getting no frame is accepted only when playback has just ended. Otherwise dt is the
            // frame time supplied by the player, and stepping with anything else would break the
            // match with the recording.
            Assert.True(player.TryNextFrame(out float dt) || !player.IsPlaying);
            if (player.IsPlaying) runtime.Step(dt);
        }
        Assert.False(player.IsPlaying);
        Assert.Null(outOfStep);
        Assert.Equal(endFrame, runtime.Clock.FrameCount);
        Assert.Equal(endHash, StateHashes.Of(runtime).Compute());
        // Fetched again because the earlier reference belongs to the first match, while the static
        // may point to another manager after playback.
        gm = GameManager.instance!;
        Assert.Equal(end, (gm.EnemyCounter, gm.EnemiesSpawned, UIManager.instance!.GameWinShown, UIManager.instance.GameOverShown));
        // The watched win paid into the throwaway layer; the real saves are back and unchanged.
        Assert.Same(store, runtime.Prefs);
        // Both totals were read after the first win or loss but before the watching, so a second
        // payout would show up here as a higher number.
        Assert.Equal(coins, store.GetInt(CommonInfo.COINS));
        Assert.Equal(kills, store.GetInt(CommonInfo.KILLS));
    }

    private static void ReplayPlayerOf(GameRuntime runtime, out MechMorph.Engine.Input.Replays.ReplayPlayer player, int maxFrames)
    {
        // Playback does not have to begin on the click itself, so frames are run until a player
        // appears. After maxFrames without one the test fails with a clear message rather than a
        // null reference later.
        for (int f = 0; f < maxFrames && runtime.Input().Player == null; f++) runtime.Step(Headless.Frame);
        player = runtime.Input().Player ?? throw new Xunit.Sdk.XunitException("the replay did not start");
    }
}
