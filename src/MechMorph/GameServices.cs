using MechMorph.Backend.Audio;
using MechMorph.Backend.Host;
using MechMorph.Backend.Effects;
using MechMorph.Backend.Minimap;
using MechMorph.Backend.UI;
using MechMorph.Engine.Audio;
using MechMorph.Engine.Core;
using MechMorph.Engine.Input;
using MechMorph.Engine.Services;
using MechMorph.Engine.Services.Ads;
using MechMorph.Engine.Storage;
using MechMorph.Game.Common;
using MechMorph.Engine.UI;
using MechMorph.Game.Ads;
using MechMorph.Game.Content.Sounds;
using MechMorph.Game.Match;
using MechMorph.Game.Menus;

namespace MechMorph.App;

/// <summary>The platform services and systems a run of the game needs, in the order they must step.</summary>
public static class GameServices
{
    public static void Install(GameRuntime runtime, LaunchOptions options, RaylibHost? window, WriteFailures? failures = null)
    {
        runtime.Input();
        UiSystem.Of(runtime);
        if (window != null)
        {
            runtime.SetService<IWindowControl>(window);
            UiBackend.Install(runtime, window);
            window.AddPass(new ParticleDrawPass());
            window.AddPass(new MinimapDrawPass());
            window.AddPass(new OffscreenIndicatorDrawPass());
        }
        else UiSystem.Of(runtime).InputSource = new PointerStateFeed(runtime.Input().Pointers); // scripted drags reach the UI
        var analytics = runtime.DataDirectory != null
            ? new JsonLinesAnalytics(Path.Combine(runtime.DataDirectory, "analytics.jsonl"), runtime.Log, failures)
            : null;
        runtime.SetService<IAnalyticsService>(analytics != null ? analytics : new MemoryAnalytics());
        runtime.SetService(new LinkOpener(runtime.Log));
        if (failures != null) SaveProblemNotices.Install(runtime, failures);
        var ads = SimulatedAds.Register(runtime); // the desktop game's stand-in networks
        ads.Fill = AdFill.Named(options.Ads);
        AdArtwork.Install(runtime);
        // Sound only with a window; headless runs and --mute get the silent output that still keeps time.
        runtime.SetService<IAudioOutput>(window != null ? RaylibAudio.CreateOutput(runtime.Log, options.Mute) : new NullAudioOutput());
        runtime.Audio();
        GameSettings.ApplyAudio(runtime); // master, music and effects volumes as last saved
        GameSounds.BeginLoad(); // synthesised on worker threads while the splash is up
        MatchWarmup.Enable(runtime); // and a match's first shots and breaks played once while it loads
        CodeWarmup.Start(new[] { typeof(GameRuntime).Assembly, typeof(GameSounds).Assembly, typeof(RaylibAudio).Assembly, typeof(Jitter2.World).Assembly, typeof(GameServices).Assembly });
    }

    public static void Dispose(GameRuntime runtime) => (runtime.GetService<IAnalyticsService>() as IDisposable)?.Dispose();
}
