using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Graphics2D;
using MechMorph.Engine.Input;
using MechMorph.Engine.UI;
using MechMorph.Game.Common;
using MechMorph.Game.Content.Hud;
using MechMorph.Game.Match;
using MechMorph.Game.MatchUi;
using MechMorph.Game.Player;

namespace MechMorph.Game.Content.Car;

/// <summary>The car's HUD objects that a car's door shows and hides.</summary>
public sealed class CarHudParts
{
    public required SceneObject EnterButton { get; init; }
    public required SceneObject Controls { get; init; }
    public required SceneObject NoRoomNote { get; init; }
    public required List<SceneObject> FormParts { get; init; }

    /// <summary>Hands these parts to a car's door.</summary>
    public void WireTo(CarDoor door)
    {
        door.enterButton = EnterButton;
        door.carControls = Controls;
        door.noRoomNote = NoRoomNote;
        door.hideWhileDriving = FormParts;
    }
}

/// <summary>
/// The car on the match HUD: a GET IN button over the attack buttons while the form stands next to a
/// car, and while driving the car's own set in place of the forms' (steering where the stick was,
/// throttle and brake where the kick and whack were, the guns where they always are, and GET OUT).
/// V and the d-pad's down press GET IN and GET OUT, as the other shortcuts press their buttons.
/// </summary>
public static class CarHud
{
    public static CarHudParts Build(SceneObject hudRoot, UIManager ui, Func<CarDoor?> door)
    {
        var enter = Round(hudRoot, "GetInButton", "GET IN", new Vector2(1, 0), new Vector2(-600, 260), 150, UiTheme.Reward);
        MatchHud.AddKeyCap(enter.Object, InputNames.Car, 150);
        enter.OnClick.AddListener(() => door()?.Enter());
        enter.Object.SetActive(false);

        var set = hudRoot.AddChild("CarControls");
        set.Add(new UiRect()).Fill();
        MatchHud.AddKeyCap(Hold(set, "SteerLeftButton", "◀", InputNames.LeftCar, new Vector2(0, 0), new Vector2(60, 70), 170, UiTheme.Neutral), InputNames.LeftCar, 170);
        MatchHud.AddKeyCap(Hold(set, "SteerRightButton", "▶", InputNames.RightCar, new Vector2(0, 0), new Vector2(250, 70), 170, UiTheme.Neutral), InputNames.RightCar, 170);
        MatchHud.AddKeyCap(Hold(set, "ThrottleButton", "GAS", InputNames.ForwardCar, new Vector2(1, 0), new Vector2(-90, 300), 150, UiTheme.Reward), InputNames.ForwardCar, 150);
        MatchHud.AddKeyCap(Hold(set, "BrakeButton", "BRAKE", InputNames.BackCar, new Vector2(1, 0), new Vector2(-250, 270), 150, UiTheme.Neutral), InputNames.BackCar, 150);
        MatchHud.AddKeyCap(Hold(set, "CarFireButton", "FIRE", InputNames.FireBullets, new Vector2(1, 0), new Vector2(-70, 70), 200, MatchHud.FireRed), InputNames.FireBullets, 200);
        MatchHud.AddKeyCap(Hold(set, "CarMissileButton", "MSL", InputNames.FireMissile, new Vector2(1, 0), new Vector2(-300, 90), 140, UiTheme.Accent), InputNames.FireMissile, 140);
        var exit = Round(set, "GetOutButton", "GET OUT", new Vector2(1, 0), new Vector2(-420, 260), 150, UiTheme.Accent);
        exit.OnClick.AddListener(() => door()?.Leave());
        MatchHud.AddKeyCap(exit.Object, InputNames.Car, 150);
        // On a plate like the forms' legend, which it replaces while driving.
        var plate = UiBuild.Image(set, "CarKeyLegendPlate", HudFeedback.Plate, 10);
        Place(plate.Rect, new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(1000, 42));
        plate.RaycastTarget = false;
        var legend = UiBuild.Label(plate.Object, "CarKeyLegend", "W / S drive · A / D steer · LMB fire · RMB missile · V get out · Esc pause", 24);
        legend.Color = UiTheme.Text;
        legend.Rect.Fill();
        legend.RaycastTarget = false;
        set.SetActive(false);

        var note = UiBuild.Panel(hudRoot, "NoRoomNote");
        Place(note.Rect, new Vector2(0.5f, 0), new Vector2(0, 220), new Vector2(520, 70));
        note.RaycastTarget = false;
        var noteText = UiBuild.Label(note.Object, "Text", "No room to get out here", 28);
        noteText.Rect.Fill(8);
        noteText.RaycastTarget = false;
        note.Object.SetActive(false);

        var shortcuts = hudRoot.GetComponent<HudKeyboardShortcuts>();
        shortcuts?.Add(InputNames.Car, enter);
        shortcuts?.Add(InputNames.Car, exit);
        var holds = new List<OnScreenButton>();
        set.GetComponentsInChildren(holds, includeInactive: true);
        ui.handlers.AddRange(holds); // released when the match ends, as the forms' are

        var formParts = new List<SceneObject>();
        foreach (var name in new[] { "Stick", "KeyLegendPlate" })
            if (hudRoot.Transform.Find(name) is { } part) formParts.Add(part.Object);
        return new CarHudParts { EnterButton = enter.Object, Controls = set, NoRoomNote = note.Object, FormParts = formParts };
    }

    /// <summary>Places a rect from a corner with y pointing up (anchor (1,0) is bottom right), as the HUD's layout does.</summary>
    private static void Place(UiRect rect, Vector2 anchor, Vector2 position, Vector2 size) =>
        rect.Place(new Vector2(anchor.X, 1 - anchor.Y), new Vector2(position.X, -position.Y), size);

    private static Button Round(SceneObject parent, string name, string text, Vector2 anchor, Vector2 at, float size, Rgba color)
    {
        var b = UiBuild.Button(parent, name, text, null, color);
        Place(b.Rect, anchor, at, new Vector2(size, size));
        var img = b.Object.GetComponent<Image>();
        if (img != null) img.CornerRadius = size / 2;
        var label = b.Object.Transform.GetChild(0).Object.GetComponent<Label>();
        if (label != null) label.FontSize = 26;
        return b;
    }

    private static SceneObject Hold(SceneObject set, string name, string text, string virtualButton, Vector2 anchor, Vector2 at, float size, Rgba color)
    {
        var img = UiBuild.Image(set, name, color.WithAlpha(235), size / 2);
        Place(img.Rect, anchor, at, new Vector2(size, size));
        img.BorderWidth = 4;
        img.BorderColor = new Rgba(255, 255, 255, 90);
        var label = UiBuild.Label(img.Object, "text", text, size * 0.2f);
        label.Bold = true;
        // Dark text on the light buttons (the green throttle): white read 1.5:1 there.
        label.Color = HudFeedback.TextOn(color);
        label.Rect.Fill();
        label.RaycastTarget = false;
        img.Object.Add(new OnScreenButton { ButtonName = virtualButton });
        return img.Object;
    }
}
