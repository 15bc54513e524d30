using MechMorph.Engine.Core;
using MechMorph.Engine.Input;
using MechMorph.Engine.Services;
using MechMorph.Engine.Storage;
using MechMorph.Game.Common;
using MechMorph.Game.Content.Levels;
using MechMorph.Game.MatchUi;

namespace MechMorph.Game.Bot;

/// <summary>
/// The title screen's demo: after <see cref="IdleSeconds"/> on the main menu with no input, the bot
/// plays a match of a random level; any key, button, stick, mouse motion or touch, the end of the
/// match or <see cref="DemoSeconds"/> bring the menu back. The demo saves nothing: while it runs the
/// game reads the player's saves but writes into a throwaway layer over them, and sends no analytics.
/// </summary>
public sealed class AttractMode : RuntimeSystem
{
    public const float IdleSeconds = 20f;
    public const float DemoSeconds = 150f;
    /// <summary>Seconds the outcome panel of a demo match stays before the menu comes back.</summary>
    public const float OutcomeSeconds = 4f;

    private double idle, demoStarted, outcomeSince = -1;
    private IPreferenceStore? saves;
    private IAnalyticsService? analytics;
    private int levelBefore;
    private bool openWorldBefore, loading;

    private AttractMode(GameRuntime runtime) : base(runtime) { }

    public static AttractMode Of(GameRuntime runtime) => runtime.GetOrAddSystem(static r => new AttractMode(r));

    /// <summary>True while a demo match is loading or playing.</summary>
    public bool Running { get; private set; }

    /// <summary>Only with a real input device (a window run); headless runs never start a demo unless this is cleared.</summary>
    public bool RequireDevice { get; set; } = true;

    /// <summary>True while the demo runs in <paramref name="runtime"/> (the gameplay scene shows its banner then).</summary>
    public static bool IsRunning(GameRuntime runtime) => runtime.GetSystem<AttractMode>() is { Running: true };

    public override void FrameStart()
    {
        var input = Runtime.Input();
        var scene = Runtime.Scenes.Active?.Name;
        double dt = Runtime.Clock.UnscaledDeltaTime;
        if (!Running)
        {
            bool waiting = scene == SceneNames.MainMenu && !Runtime.Scenes.IsLoading && (!RequireDevice || input.HasDevices) && !input.DeviceActive;
            idle = waiting ? idle + dt : 0;
            if (idle >= IdleSeconds) Start();
            return;
        }
        if (loading)
        {
            if (Runtime.Scenes.IsLoading) return;
            loading = false;
            demoStarted = Runtime.Clock.UnscaledTime;
        }
        if (scene != SceneNames.Gameplay) { Stop(load: false); return; } // left some other way
        var ui = UIManager.instance;
        bool over = ui.Exists() && (ui!.GameWinShown || ui.GameOverShown);
        if (!over) outcomeSince = -1;
        else if (outcomeSince < 0) outcomeSince = Runtime.Clock.UnscaledTime;
        double now = Runtime.Clock.UnscaledTime;
        if (input.DeviceActive || now - demoStarted > DemoSeconds || (outcomeSince >= 0 && now - outcomeSince > OutcomeSeconds)) Stop(load: true);
    }

    /// <summary>Starts a demo match now (the idle timer calls this).</summary>
    public void Start()
    {
        if (Running) return;
        Running = true;
        loading = true;
        idle = 0;
        saves = Runtime.Prefs;
        Runtime.Prefs = new ThrowawayLayer(saves);
        Runtime.Prefs.SetInt(ControlsCard.ShownKey, 1); // the controls card is the player's, not the demo's
        // A demo is not a level the player started: it sends no analytics event.
        analytics = Runtime.GetService<IAnalyticsService>();
        if (analytics != null) Runtime.SetService<IAnalyticsService>(new Unheard());
        levelBefore = CommonInfo.levelToLoad;
        openWorldBefore = CommonInfo.openWorldLevel;
        CommonInfo.levelToLoad = Runtime.Rng.Range(0, LevelThemes.Levels.Length);
        CommonInfo.openWorldLevel = false;
        var bot = MatchBot.Of(Runtime);
        bot.Active = true;
        bot.Settings.AfterOutcome = BotOutcome.Stay;
        Runtime.Scenes.LoadAsync(SceneNames.Gameplay);
    }

    /// <summary>Ends the demo: the saves and match choices come back and, with <paramref name="load"/>, the menu.</summary>
    public void Stop(bool load)
    {
        if (!Running) return;
        Running = false;
        loading = false;
        outcomeSince = -1;
        if (Runtime.GetSystem<MatchBot>() is { } bot) bot.Active = false;
        Runtime.Input().ReleaseAll(); // the key that ended the demo does not act on the menu
        if (saves != null) Runtime.Prefs = saves;
        saves = null;
        if (analytics != null) Runtime.SetService(analytics);
        analytics = null;
        CommonInfo.levelToLoad = levelBefore;
        CommonInfo.openWorldLevel = openWorldBefore;
        Runtime.Clock.TimeScale = 1;
        if (load) Runtime.Scenes.LoadAsync(SceneNames.MainMenu);
    }

    private sealed class Unheard : IAnalyticsService
    {
        public void CustomEvent(string name) { }
    }

    /// <summary>Reads the player's saves and keeps every write to itself, so a demo changes nothing on disk.</summary>
    private sealed class ThrowawayLayer(IPreferenceStore below) : IPreferenceStore
    {
        private readonly MemoryPreferenceStore written = new();
        private readonly HashSet<string> deleted = new(StringComparer.Ordinal);

        private bool Mine(string key) => written.HasKey(key) || deleted.Contains(key);
        public int GetInt(string key, int defaultValue = 0) => Mine(key) ? written.GetInt(key, defaultValue) : below.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0f) => Mine(key) ? written.GetFloat(key, defaultValue) : below.GetFloat(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => Mine(key) ? written.GetString(key, defaultValue) : below.GetString(key, defaultValue);
        public void SetInt(string key, int value) { deleted.Remove(key); written.SetInt(key, value); }
        public void SetFloat(string key, float value) { deleted.Remove(key); written.SetFloat(key, value); }
        public void SetString(string key, string value) { deleted.Remove(key); written.SetString(key, value); }
        public bool HasKey(string key) => written.HasKey(key) || (!deleted.Contains(key) && below.HasKey(key));
        public void DeleteKey(string key) { written.DeleteKey(key); deleted.Add(key); }
        public void Save() { }
    }
}
