using MechMorph.Game.Common;
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Graphics2D;
using MechMorph.Engine.Input;
using MechMorph.Engine.Minimap;
using MechMorph.Engine.UI;
using MechMorph.Game.Content.Pictures;
using MechMorph.Game.Match;
using MechMorph.Game.MatchUi;

namespace MechMorph.Game.Content.Hud;

/// <summary>The HUD objects the match manager and the character templates are wired to.</summary>
public sealed class MatchHudParts
{
    public required Canvas Canvas { get; init; }
    public required Slider HealthBar { get; init; }
    public required FixedTouchField DragArea { get; init; }
    public required SceneObject RobotControls { get; init; }
    public required SceneObject CrocControls { get; init; }
    public required SceneObject StompButton { get; init; }
    public required SceneObject SweepButton { get; init; }
    public required Button ToCrocButton { get; init; }
    public required Button ToRobotButton { get; init; }
    public required SceneObject IntroBanner { get; init; }
    public required Label IntroTitle { get; init; }
    public required UIManager Manager { get; init; }
    public required MinimapController Minimap { get; init; }
}

/// <summary>
/// The match HUD: health bar top left, pause top right, the stick bottom left, the fire and attack
/// buttons bottom right (one set per form), a drag area behind everything that turns the character,
/// and a key legend along the bottom edge. The centre stays free for the action.
/// </summary>
public static class MatchHud
{
    public static MatchHudParts Build(Scene scene, Func<GameManager?> manager)
    {
        var canvas = UiBuild.Canvas(scene, "HUD", sortOrder: 10);
        canvas.Enabled = false; // the match manager enables it at match start
        var root = canvas.Object;
        var ui = root.Add<UIManager>();

        // Behind everything: the drag area that turns the character.
        var dragImage = UiBuild.Image(root, "DragArea", Rgba.Transparent);
        dragImage.Rect.Fill();
        var drag = dragImage.Object.Add<FixedTouchField>();
        var flash = HudFeedback.FlashLayer(root);

        // Health, top left.
        var healthPanel = UiBuild.Panel(root, "HealthPanel");
        PlaceUp(healthPanel.Rect, new Vector2(0, 1), new Vector2(36, -96), new Vector2(560, 92));
        var heart = UiBuild.Image(healthPanel.Object, "Heart", Rgba.White);
        heart.Sprite = GameSprites.Of(Icons.Heart);
        PlaceUp(heart.Rect, new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(44, 44));
        heart.RaycastTarget = false;
        var health = UiBuild.Slider(healthPanel.Object, "HealthSlider", 0, 100, 100);
        PlaceUp(health.Rect, new Vector2(0, 0.5f), new Vector2(88, 0), new Vector2(440, 40));
        health.Interactable = false;
        RecolorSlider(health, UiTheme.Reward);

        var pause = UiBuild.Button(root, "PauseButton", "II", ui.PauseButtonClick, UiTheme.Neutral);
        PlaceUp(pause.Rect, new Vector2(0, 1), new Vector2(620, -96), new Vector2(92, 92));

        // Stick, bottom left.
        var stickBase = UiBuild.Image(root, "Stick", new Rgba(255, 255, 255, 28), 150);
        PlaceUp(stickBase.Rect, new Vector2(0, 0), new Vector2(80, 80), new Vector2(300, 300));
        stickBase.BorderWidth = 3;
        stickBase.BorderColor = new Rgba(255, 255, 255, 60);
        var knob = UiBuild.Image(stickBase.Object, "Knob", new Rgba(255, 255, 255, 120), 62);
        knob.Rect.Size = new Vector2(124, 124);
        knob.RaycastTarget = false;
        stickBase.Object.Add(new OnScreenStick { Knob = knob.Rect, MovementRange = 110, HorizontalAxis = InputNames.Horizontal, VerticalAxis = InputNames.Vertical });

        var screens = root.Add<MatchScreens>();
        screens.ui = ui;
        ui.screens = screens;
        var shortcuts = root.Add<HudKeyboardShortcuts>();
        shortcuts.covered = () => screens.BlocksHud;
        var robot = ControlSet(root, "RobotControls");
        var croc = ControlSet(root, "CrocControls");
        croc.SetActive(false);

        HoldButton(robot, "FireButton", "FIRE", InputNames.FireBullets, new Vector2(-70, 70), 200, FireRed);
        HoldButton(robot, "MissileButton", "MSL", InputNames.FireMissile, new Vector2(-300, 90), 140, UiTheme.Accent);
        var kick = Attack(robot, "KickButton", "KICK", InputNames.Kick, new Vector2(-90, 300), () => manager()?.KickButtonClick());
        var whack = Attack(robot, "WhackButton", "WHACK", InputNames.Whack, new Vector2(-250, 270), () => manager()?.WhackButtonClick());
        var stomp = Attack(robot, "StompButton", "STOMP", InputNames.Stomp, new Vector2(-460, 90), () => manager()?.StompButtonClick());
        AddCooldownOverlay(stomp);
        var toCroc = Attack(robot, "ToCrocButton", "CROC", InputNames.Transform, new Vector2(-420, 260), () => manager()?.Transformation(0), UiTheme.Reward);

        HoldButton(croc, "CrocFireButton", "FIRE", InputNames.FireBullets, new Vector2(-70, 70), 200, FireRed);
        HoldButton(croc, "CrocMissileButton", "MSL", InputNames.FireMissile, new Vector2(-300, 90), 140, UiTheme.Accent);
        var sweep = Attack(croc, "SweepButton", "SWEEP", InputNames.Sweep, new Vector2(-460, 90), () => manager()?.SweepButtonClick());
        AddCooldownOverlay(sweep);
        var charge = Attack(croc, "ChargeButton", "CHARGE", InputNames.Charge, new Vector2(-90, 300), () => manager()?.ChargeButtonClick());
        var flame = Attack(croc, "FlameButton", "FLAME", InputNames.Flame, new Vector2(-250, 270), () => manager()?.FlameButtonClick());
        AddChargeRing(flame);
        var toRobot = Attack(croc, "ToRobotButton", "ROBOT", InputNames.Transform, new Vector2(-420, 260), () => manager()?.Transformation(1), UiTheme.Reward);

        shortcuts.Add(InputNames.Transform, toCroc);
        shortcuts.Add(InputNames.Transform, toRobot);
        shortcuts.Add(InputNames.Kick, kick);
        shortcuts.Add(InputNames.Whack, whack);
        shortcuts.Add(InputNames.Stomp, stomp);
        shortcuts.Add(InputNames.Sweep, sweep);
        shortcuts.Add(InputNames.Charge, charge);
        shortcuts.Add(InputNames.Flame, flame);
        // The pause key is the match screens' (it also resumes, and respects the other screens).

        // The key legend sits on a plate: bare grey text read 1.07:1 on the open world's ground.
        var legendPlate = UiBuild.Image(root, "KeyLegendPlate", HudFeedback.Plate, 10);
        PlaceUp(legendPlate.Rect, new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(1180, 42));
        legendPlate.RaycastTarget = false;
        var legend = UiBuild.Label(legendPlate.Object, "KeyLegend",
            "Mouse turn · WASD walk · LMB fire · RMB missile · T transform · Esc pause",
            24);
        legend.Color = UiTheme.Text;
        legend.Rect.Fill();
        // One line that shrinks its type in a narrow window rather than running off its sides.
        legend.AutoSize = true;
        legend.MinFontSize = 12;
        legend.Wrap = false;
        legendPlate.Rect.Reflow = (r, area) => r.Size = new Vector2(MathF.Min(1180, area.X - 40), 42);
        legend.RaycastTarget = false;

        var banner = UiBuild.Panel(root, "IntroBanner");
        // Below the health bar and the pause button (their bottom edge is 188 units down), never over them.
        PlaceUp(banner.Rect, new Vector2(0.5f, 1), new Vector2(0, -230), new Vector2(760, 150));
        banner.Rect.FitInParent = true;
        // A narrow window brings the minimap's column under the banner's ends: the banner goes below the map.
        banner.Rect.Reflow = (r, area) => r.Position = new Vector2(0, area.X < 1400 ? 380 : 230);
        banner.RaycastTarget = false;
        var title = UiBuild.Label(banner.Object, "Title", "", UiTheme.TitleSize);
        title.Bold = true;
        title.Rect.Fill(12);
        title.RaycastTarget = false;

        // The minimap, top right below the ad banner (whose bottom edge is 68 units down).
        var mapObject = root.AddChild("Minimap");
        PlaceUp(mapObject.UiRect(), new Vector2(1, 1), new Vector2(-28, -96), new Vector2(260, 260));
        var map = mapObject.Add(new MinimapController { Corner = MinimapCorner.TopRight, SizePixels = 260, WorldRadius = 55 });

        var feedback = HudFeedback.Build(root, ui, flash);
        ui.objectsToHideWhenGameFinish = new List<SceneObject> { robot, croc, healthPanel.Object, stickBase.Object, pause.Object, legendPlate.Object, map.Object, feedback.Objective };
        var holds = new List<OnScreenButton>();
        root.GetComponentsInChildren(holds, includeInactive: true);
        ui.handlers = holds;
        ui.mapCanvas = map;
        OutcomePanels.Build(root, ui);

        return new MatchHudParts
        {
            Canvas = canvas, HealthBar = health, DragArea = drag, RobotControls = robot, CrocControls = croc,
            StompButton = stomp.Object, SweepButton = sweep.Object, ToCrocButton = toCroc, ToRobotButton = toRobot,
            IntroBanner = banner.Object, IntroTitle = title, Manager = ui, Minimap = map,
        };
    }

    /// <summary>Places a rect at a corner given with y pointing up (anchor (1,0) is bottom right), as HUD layouts read best.</summary>
    private static void PlaceUp(UiRect rect, Vector2 anchor, Vector2 position, Vector2 size) =>
        rect.Place(new Vector2(anchor.X, 1 - anchor.Y), new Vector2(position.X, -position.Y), size);

    private static SceneObject ControlSet(SceneObject root, string name)
    {
        var set = root.AddChild(name);
        set.Add(new UiRect()).Fill();
        return set;
    }

    /// <summary>The fire button's red, dark enough for white text (4.5:1 and more).</summary>
    public static readonly Rgba FireRed = Rgba.Hex(0xA52027);

    private static Button Attack(SceneObject set, string name, string text, string action, Vector2 fromBottomRight, Action click, Rgba? color = null)
    {
        var b = UiBuild.Button(set, name, text, click, color ?? UiTheme.Neutral);
        PlaceUp(b.Rect, new Vector2(1, 0), fromBottomRight, new Vector2(150, 150));
        var img = b.Object.GetComponent<Image>();
        if (img != null) img.CornerRadius = 75;
        var label = b.Object.Transform.GetChild(0).Object.GetComponent<Label>();
        if (label != null)
        {
            label.FontSize = 28;
            // Light buttons (the green form switch) take dark text.
            label.Color = HudFeedback.TextOn(color ?? UiTheme.Neutral);
        }
        AddKeyCap(b.Object, action, 150);
        return b;
    }

    /// <summary>The button's key on a small dark cap at its top right; it follows the binding table (the car's buttons wear it too).</summary>
    internal static void AddKeyCap(SceneObject button, string action, float buttonSize)
    {
        var cap = UiBuild.Image(button, "KeyCap", HudFeedback.Plate.WithAlpha(235), 10);
        cap.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(buttonSize * 0.36f, -buttonSize * 0.4f), new Vector2(64, 38));
        cap.RaycastTarget = false;
        cap.BorderWidth = 2;
        cap.BorderColor = new Rgba(255, 255, 255, 90);
        var text = UiBuild.Label(cap.Object, "Key", "", 24);
        text.Bold = true;
        text.Color = UiTheme.Text;
        text.Rect.Fill();
        text.RaycastTarget = false;
        var k = cap.Object.Add<KeyCap>();
        k.action = action;
        k.label = text;
    }

    /// <summary>The flame's charge: an orange pie over the button, filling until the flame comes.</summary>
    private static void AddChargeRing(Button button)
    {
        var ring = UiBuild.Image(button.Object, "Charging", UiTheme.Accent.WithAlpha(150), 75);
        ring.Rect.Fill();
        ring.RaycastTarget = false;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 0;
        ring.Object.SetActive(false);
        button.Object.Add(new FlameChargeRing { ring = ring });
    }

    /// <summary>The cooldown overlay: the button's second child, a dark radial fill that rises while the attack recharges.</summary>
    private static void AddCooldownOverlay(Button button)
    {
        var overlay = UiBuild.Image(button.Object, "Cooldown", new Rgba(10, 12, 18, 170), 75);
        overlay.Rect.Fill();
        overlay.RaycastTarget = false;
        overlay.FillMethod = FillMethod.Radial360;
        overlay.FillAmount = 0;
        overlay.Object.SetActive(false);
        // The attacks find their cooldown overlay as the button's second child, whatever came after the label.
        overlay.Transform.SetSiblingIndex(1);
    }

    private static void HoldButton(SceneObject set, string name, string text, string virtualButton, Vector2 fromBottomRight, float size, Rgba color)
    {
        var img = UiBuild.Image(set, name, color.WithAlpha(235), size / 2);
        PlaceUp(img.Rect, new Vector2(1, 0), fromBottomRight, new Vector2(size, size));
        img.BorderWidth = 4;
        img.BorderColor = new Rgba(255, 255, 255, 90);
        var label = UiBuild.Label(img.Object, "text", text, size * 0.2f);
        label.Bold = true;
        label.Color = HudFeedback.TextOn(color);
        label.Rect.Fill();
        label.RaycastTarget = false;
        img.Object.Add(new OnScreenButton { ButtonName = virtualButton });
        AddKeyCap(img.Object, virtualButton, size);
    }

    private static void RecolorSlider(Slider slider, Rgba fill)
    {
        var f = slider.FillRect?.Object.GetComponent<Image>();
        if (f != null) f.Color = fill;
        var handle = slider.HandleRect?.Object;
        handle?.SetActive(false);
    }
}
