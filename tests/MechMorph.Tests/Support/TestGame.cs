using MechMorph.Engine.Core;
using MechMorph.Engine.Services.Ads;
using MechMorph.Game;
using MechMorph.Game.Common;
using MechMorph.TestSupport;

namespace MechMorph.Tests.Support;

/// <summary>
/// The game set up in a test's runtime as the executable wires a headless run: the stand-in ad networks
/// registered (filling as <paramref name="fill"/> says, by default always), then the game's own setup.
/// </summary>
public static class TestGame
{
    public static void Install(GameRuntime runtime, AdFill? fill = null)
    {
        TestAds.Register(runtime, fill);
        GameSetup.Install(runtime);
    }

    /// <summary>A headless runtime with the game installed and its statics fresh, set to load <paramref name="level"/> (not loaded yet).</summary>
    public static Headless Prepare(int level, int seed)
    {
        GameStatics.Reset();
        CommonInfo.levelToLoad = level;
        CommonInfo.openWorldLevel = false;
        var h = new Headless(seed);
        Install(h.Runtime);
        return h;
    }

    /// <summary>A new runtime in the real gameplay scene of <paramref name="level"/> (or the open world), the game's statics fresh.</summary>
    public static GameRuntime StartMatch(int level = 0, int seed = 1, bool openWorld = false, Log? log = null)
    {
        GameStatics.Reset();
        CommonInfo.levelToLoad = level;
        CommonInfo.openWorldLevel = openWorld;
        var runtime = new GameRuntime(seed, log: log);
        Install(runtime);
        runtime.Scenes.LoadNow(SceneNames.Gameplay);
        return runtime;
    }
}
