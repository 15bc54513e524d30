/*
 * Assembles a small match in a headless runtime for tests to drive. The constructor resets static
 * state, sets the level choices and services, creates the HUD, controls, cameras and spawn points,
 * fills in the GameManager and only then adds it to its object. One step follows, so a test
 * receives a match whose first frame has run. Tests then act through Manager and read results
 * through Hud, Count and the runtime.
 */
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Services;
using MechMorph.Game.Ads;
using MechMorph.Game.Common;
using MechMorph.Game.Content.Characters;
using MechMorph.Game.Match;
using MechMorph.Game.MatchUi;
using MechMorph.Tests.Support;
using MechMorph.TestSupport;

namespace MechMorph.Tests.Match;

/// <summary>
/// A small gameplay scene: a real character, flat levels with a handful of spawn points, a dummy
/// enemy template, the HUD manager, the follow camera pair and the intro camera.
/// </summary>
public sealed class MatchFixture
{
    /// <summary>
    /// The min and max arguments bound the enemies per wave, for levels and open world alike;
    /// passing n and n + 1, as with 2 and 3, gives exactly n.
    /// </summary>
    public MatchFixture(int min = 3, int max = 6, bool openWorld = false, int seed = 5, int levels = 2, bool withHud = true, bool ads = false, bool coin = false, int savedCharacter = 0, int level = 0)
    {
        // Level choices live in static fields that outlast a test, so the reset comes first and
        // this fixture's values are written after it.
        MechMorph.Game.GameStatics.Reset();
        CommonInfo.openWorldLevel = openWorld;
        H = new Headless(seed);
        H.Runtime.SetService<IAnalyticsService>(Analytics);
        H.Runtime.Prefs.SetInt(CommonInfo.CURRENT_CHAR_INDEX, savedCharacter);
        CommonInfo.levelToLoad = level;
        var scene = H.Scene;
        if (ads)
        {
            TestAds.Register(H.Runtime);
            scene.Create("AdManager").Add<AdManager>();
        }
        var managerObject = scene.Create("GameManager");
        // Created here but attached only near the end, once its lists and templates are filled, so
        // it never runs half configured.
        var gm = new GameManager();
        if (withHud)
        {
            var hud = scene.Create("HUD");
            var ui = new UIManager
            {
                revivePanel = hud.AddChild("RevivePanel"),
                pausePanel = hud.AddChild("PausePanel"),
                gameOverPanel = hud.AddChild("GameOverPanel"),
                gameWinPanel = hud.AddChild("GameWinPanel"),
                loadingPanel = hud.AddChild("LoadingPanel"),
                claimButton = hud.AddChild("ClaimButton"),
                coin = coin ? new ObjectTemplate("Coin", r => r.Add<Coins>()) : null,
            };
            // The revive panel and claim button are not in this list and stay active as built.
            foreach (var p in new[] { ui.pausePanel, ui.gameOverPanel, ui.gameWinPanel, ui.loadingPanel }) p.SetActive(false);
            for (int i = 0; i < 3; i++) ui.stars.Add(hud.AddChild("Star" + i));
            Hud = hud.Add(ui);
        }
        RobotControls = scene.Create("RobotControls");
        CrocControls = scene.Create("CrocControls");
        var touch = scene.Create("DragArea").Add<FixedTouchField>();
        var follow = scene.Create("Follow").Add(new SmoothFollow { touchField = touch });
        Intro = scene.Create("Intro");
        var player = new PlayerInfo
        {
            player = CharacterTemplates.Create(CharacterStyles.All[0], new CharacterSceneLinks()),
            playerRobotControls = RobotControls,
            playerOtherControls = CrocControls,
        };
        var levelList = new List<LevelInfo>();
        for (int l = 0; l < levels; l++)
        {
            var root = scene.Create("Level" + l);
            var info = new LevelInfo { levelObject = root, minEnemiesToSpawn = min, maxEnemiesToSpawn = max, camraOFFtime = 2 };
            // Twelve points, 3 apart, at x from 0 to 33. Asking for 14 enemies therefore leaves
            // two without a point.
            for (int i = 0; i < 12; i++) info.enemeisSpawnPoints.Add(Point(root, new Vector3(i * 3, 0, -20)));
            info.playersSpawnPoints.Add(Point(root, Vector3.Zero));
            levelList.Add(info);
        }
        var open = scene.Create("OpenWorld");
        // Thirty points, so waves of 2 use them all up in 15 waves.
        for (int i = 0; i < 30; i++) gm.openWordEnmiesSpownPoints.Add(Point(open, new Vector3(i * 3, 0, -30)));
        gm.openWordPlayerSpownPoints.Add(Point(open, Vector3.Zero));
        gm.openWordLevel = open;
        gm.miniEnmySpown = min;
        gm.maxiEnmaySpown = max;
        gm.players = new List<PlayerInfo> { player };
        gm.levels = levelList;
        // The dummy is only a tagged object with no behaviour: it stays where it spawned, and
        // tests can count it by tag and compare its position with the points.
        gm.enemeis = new List<ObjectTemplate> { new("Dummy", r => r.Tag = GameTags.Enemy) };
        gm.smoothFollow = follow;
        gm.camraForCamraPath = Intro;
        gm.blast = new ObjectTemplate("Blast", r => r.Tag = "Blast");
        gm.playerHealth = 100;
        managerObject.Add(gm);
        Manager = gm;
        // Runs the manager's first frame, so the opening wave is already out when the constructor
        // returns.
        H.Step();
    }

    private static Transform Point(SceneObject parent, Vector3 at)
    {
        var p = parent.AddChild("Spawn");
        p.Transform.LocalPosition = at;
        return p.Transform;
    }

    public Headless H { get; }
    public GameManager Manager { get; }
    /// <summary>
    /// Null when the fixture was built with withHud false.
    /// </summary>
    public UIManager? Hud { get; }
    public SceneObject RobotControls { get; }
    public SceneObject CrocControls { get; }
    public SceneObject Intro { get; }
    public MemoryAnalytics Analytics { get; } = new();

    public int Count(string tag)
    {
        // The search appends to the list it is given, so each count starts from a new one.
        var list = new List<SceneObject>();
        H.Runtime.FindAllWithTag(tag, list);
        return list.Count;
    }
}
