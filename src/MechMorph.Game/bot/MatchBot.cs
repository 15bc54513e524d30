using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Input;
using MechMorph.Game.Common;
using MechMorph.Engine.Services.Ads;
using MechMorph.Engine.UI;
using MechMorph.Game.Enemies;
using MechMorph.Game.Match;
using MechMorph.Game.MatchUi;

namespace MechMorph.Game.Bot;

/// <summary>
/// A bot that plays the match in place of the player, through the input layer only: it walks round
/// buildings to the nearest soldier over the level's walkable ground, aims with the turn axis, fires,
/// uses the melee attacks and the second form, picks up coins, and answers the revive offer and the
/// outcome panels with the buttons a player would click. It runs in every scene and acts only while
/// a match is up; it allocates nothing per frame once the match runs.
/// </summary>
public sealed class MatchBot : RuntimeSystem
{
    /// <summary>The bot stops walking toward a soldier in sight this close, units.</summary>
    public const float CloseIn = 9f;
    /// <summary>Coins this near are fetched when no soldier is in sight, units.</summary>
    public const float CoinReach = 22f;

    private readonly InputSource input;
    private readonly BotSenses senses = new();
    private readonly BotPilot pilot = new();
    private readonly BotCombat combat;
    private EnemyFireGrounded? target, unreachable;
    private double unreachableUntil;
    private double nextLook, nextRefresh, outcomeSeenAt = -1, nextPanelClick;
    private bool inSight, wasPlaying, active = true, cardLookedFor;
    private ControlsCard? card;
    private double nextCardClick;

    public MatchBot(GameRuntime runtime, BotSettings? settings = null) : base(runtime)
    {
        Settings = settings ?? new BotSettings();
        combat = new BotCombat(Settings);
        pilot.TurnDeflection = Settings.TurnDeflection;
        // A feed of its own: input scripts and real devices keep theirs.
        input = runtime.Input().AddSource("bot");
    }

    public BotSettings Settings { get; }
    /// <summary>The soldier the bot is after, or null.</summary>
    public EnemyFireGrounded? Target => target;
    public BotPilot Pilot => pilot;
    public BotCombat Combat => combat;
    /// <summary>Revive offers the bot has taken.</summary>
    public int Revives { get; private set; }
    /// <summary>Revive offers the bot has declined.</summary>
    public int Declines { get; private set; }

    /// <summary>The bot of this runtime, made on first use.</summary>
    public static MatchBot Of(GameRuntime runtime, BotSettings? settings = null) =>
        runtime.GetSystem<MatchBot>() ?? runtime.AddSystem(new MatchBot(runtime, settings));

    public override void SceneChanged(Scene scene)
    {
        cardLookedFor = false;
        card = null;
        target = null;
        outcomeSeenAt = -1;
        pilot.Use(null);
        ReleaseAll();
    }

    /// <summary>Whether the bot plays; a bot switched off lets go of everything it held.</summary>
    public bool Active
    {
        get => active;
        set
        {
            if (active && !value) ReleaseAll();
            active = value;
        }
    }

    public override void FrameStart()
    {
        combat.BeginFrame(input);
        if (!active) return;
        var gm = GameManager.instance;
        if (!gm.Exists())
        {
            if (wasPlaying) ReleaseAll();
            wasPlaying = false;
            return;
        }
        wasPlaying = true;
        if (PutAwayControlsCard())
        {
            // Let go for a frame: the click holds back the fire buttons until they are released.
            ReleaseAll();
            return;
        }
        if (AnswerPanels(gm!)) return;
        if (gm!.gameOver || gm.isTransforming || !gm.activePlayer.Exists() || Clock.TimeScale <= 0)
        {
            ReleaseMovement();
            combat.HoldFire(input, false, false);
            return;
        }
        Play(gm);
    }

    private Clock Clock => Runtime.Clock;

    // The controls card does not stop time, so with the bot at the controls it would sit over the whole
    // match. The bot puts it away with its button, as a player would: a recording notes that click and
    // its replay makes it again, so both show the same HUD. Looked for once a match; until the HUD
    // takes clicks, tried again twice a second. True in the frame the card went.
    private bool PutAwayControlsCard()
    {
        if (!cardLookedFor)
        {
            cardLookedFor = true;
            card = Runtime.Prefs.GetInt(ControlsCard.ShownKey, 0) == 0 ? Runtime.FindComponent<ControlsCard>() : null;
        }
        if (card == null) return false;
        if (card.IsDestroyed || !card.Object.ActiveSelf) { card = null; return false; }
        double now = Clock.UnscaledTime;
        if (now < nextCardClick) return false;
        nextCardClick = now + 0.5;
        if (!UiSystem.Click(Runtime, card.Object.Name)) return false;
        card = null;
        return true;
    }

    private void Play(GameManager gm)
    {
        var form = gm.activePlayer!.Transform;
        double now = Clock.Time;
        if (now >= nextRefresh)
        {
            nextRefresh = now + 1.0;
            var ground = LevelGround.Active(Runtime);
            pilot.Use(ground);
            ground?.Refresh();
        }
        if (now >= nextLook || (target != null && (target.dead || !target.Exists())))
        {
            nextLook = now + Settings.ReactionSeconds;
            senses.Refresh(Runtime);
            if (target != null && pilot.Unreachable && !inSight) { unreachable = target; unreachableUntil = now + 6; }
            target = senses.Nearest(form.Position, now < unreachableUntil ? unreachable : null);
            inSight = target != null && BotSenses.InSight(Runtime, form.Position, target.Transform.Position);
        }

        float aimError;
        if (target != null)
        {
            var at = target.Transform.Position;
            float distance = Vector3.Distance(at, form.Position);
            if (inSight && distance <= CloseIn)
            {
                input.SetAxis(InputNames.Vertical, 0f);
                aimError = BotAim.Face(Runtime, input, form, at, Settings.TurnDeflection);
            }
            // Out of sight it walks round the wall until it sees the soldier; in sight, straight in.
            else aimError = pilot.Steer(Runtime, input, form, at, inSight ? CloseIn : BotPilot.ArriveOutOfSight);
        }
        else
        {
            aimError = 180f;
            var coin = Settings.CollectCoins ? BotSenses.NearestCoin(form.Position, CoinReach) : null;
            if (coin is { } c) pilot.Steer(Runtime, input, form, c, 0.5f);
            else ReleaseMovement();
        }
        combat.Fight(Runtime, input, gm, target, aimError, inSight);
    }

    // The revive offer, its advert and the outcome panels. True while one of them is up.
    private bool AnswerPanels(GameManager gm)
    {
        var ui = UIManager.instance;
        double now = Clock.UnscaledTime;
        var overlay = Runtime.GetSystem<SimulatedAds>()?.Overlay;
        if (overlay is { IsShowing: true })
        {
            ReleaseAll();
            // Watch the advert to its end, then close it for the reward.
            if (overlay.SecondsLeft <= 0 && now >= nextPanelClick) { nextPanelClick = now + 0.5; UiSystem.Click(Runtime, AdOverlay.CloseButtonName); }
            return true;
        }
        if (!ui.Exists()) return false;
        if (ui!.revivePanel is { ActiveInHierarchy: true })
        {
            ReleaseAll();
            if (now < nextPanelClick) return true;
            nextPanelClick = now + 0.5;
            if (Settings.AcceptRevive && UiSystem.Click(Runtime, "ReviveButton")) Revives++;
            else if (UiSystem.Click(Runtime, "CloseReviveButton")) Declines++;
            return true;
        }
        if (ui.GameWinShown || ui.GameOverShown)
        {
            ReleaseAll();
            if (outcomeSeenAt < 0) outcomeSeenAt = now;
            if (now - outcomeSeenAt < 2.0) return true;
            switch (Settings.AfterOutcome)
            {
                case BotOutcome.Quit: Runtime.Quit(); break;
                case BotOutcome.Continue when now >= nextPanelClick:
                    nextPanelClick = now + 1.0;
                    UiSystem.Click(Runtime, ui.GameWinShown ? "NextButton" : "GameOverRestartButton");
                    break;
            }
            return true;
        }
        return false;
    }

    private void ReleaseMovement()
    {
        input.SetAxis(InputNames.Vertical, 0f);
        input.SetAxis(InputNames.Horizontal, 0f);
        input.SetAxis(BotAim.TurnAxis, 0f);
    }

    private static readonly string[] Buttons =
    {
        InputNames.FireBullets, InputNames.FireMissile, InputNames.Kick, InputNames.Stomp, InputNames.Whack,
        InputNames.Sweep, InputNames.Charge, InputNames.Flame, InputNames.Transform,
    };

    private void ReleaseAll()
    {
        ReleaseMovement();
        foreach (var b in Buttons) input.Release(b);
    }
}
