using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Graphics2D;
using MechMorph.Engine.UI;
using MechMorph.Game.Common;
using MechMorph.Game.Content.Pictures;
using MechMorph.Game.MatchUi;

namespace MechMorph.Game.Content.Hud;

/// <summary>
/// What the HUD tells the player besides health: the objective and the enemies left (top middle), the
/// red flash and the arrow of a hit, the kill cross, the "LEVEL CLEAR" banner and the controls card of
/// the first match. Every text sits on a dark plate, so it reads on any ground and any sky.
/// </summary>
public static class HudFeedback
{
    /// <summary>The plate under HUD text: dark enough that white text keeps 4.5:1 over a white ground.</summary>
    public static readonly Rgba Plate = new(10, 12, 18, 215);
    /// <summary>White or dark text, whichever reads better on <paramref name="background"/>.</summary>
    public static Rgba TextOn(Rgba background) =>
        Contrast(UiTheme.Text, background) >= Contrast(UiTheme.AccentText, background) ? UiTheme.Text : UiTheme.AccentText;

    /// <summary>The contrast ratio of two opaque colours (1..21).</summary>
    public static float Contrast(Rgba a, Rgba b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>Relative luminance of a screen colour, 0..1.</summary>
    public static float Luminance(Rgba c)
    {
        static float L(byte v)
        {
            float s = v / 255f;
            return s <= 0.04045f ? s / 12.92f : MathF.Pow((s + 0.055f) / 1.055f, 2.4f);
        }
        return 0.2126f * L(c.R) + 0.7152f * L(c.G) + 0.0722f * L(c.B);
    }

    /// <summary>Directions the hit arrow is drawn in.</summary>
    public const int ArrowSteps = 16;

    public sealed class Parts
    {
        public required SceneObject Objective { get; init; }
        public required SceneObject LevelClear { get; init; }
        public required SceneObject Card { get; init; }
    }

    /// <summary>
    /// The hit flash's layer: made first, so the red rim lies over the 3D view but under every button.
    /// Strips of plain colour along the edges, stacked so the red is strongest at the rim.
    /// </summary>
    public static Image FlashLayer(SceneObject root)
    {
        var flash = UiBuild.Image(root, "HitFlash", Rgba.Transparent);
        flash.Rect.Fill();
        flash.RaycastTarget = false;
        foreach (var (thick, alpha) in new[] { (120f, (byte)40), (64f, (byte)60), (26f, (byte)90) })
        {
            for (int side = 0; side < 4; side++)
            {
                var strip = UiBuild.Image(flash.Object, "Rim", new Rgba(229, 40, 45, alpha));
                strip.RaycastTarget = false;
                var r = strip.Rect;
                (r.AnchorMin, r.AnchorMax) = side switch
                {
                    0 => (new Vector2(0, 0), new Vector2(1, 0)),
                    1 => (new Vector2(0, 1), new Vector2(1, 1)),
                    2 => (new Vector2(0, 0), new Vector2(0, 1)),
                    _ => (new Vector2(1, 0), new Vector2(1, 1)),
                };
                r.Pivot = side switch { 0 => new Vector2(0.5f, 0), 1 => new Vector2(0.5f, 1), 2 => new Vector2(0, 0.5f), _ => new Vector2(1, 0.5f) };
                r.Position = Vector2.Zero;
                r.Size = side < 2 ? new Vector2(0, thick) : new Vector2(thick, 0);
            }
        }
        flash.Object.SetActive(false);
        return flash;
    }

    public static Parts Build(SceneObject root, UIManager ui, Image flash)
    {
        // Objective and counter, top middle between the health bar and the minimap.
        var panel = UiBuild.Image(root, "ObjectivePanel", Plate, 14);
        PlaceTop(panel.Rect, new Vector2(0, -24), new Vector2(500, 108));
        panel.RaycastTarget = false;
        var objective = UiBuild.Label(panel.Object, "Objective", "", 30);
        objective.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(480, 44));
        objective.Color = UiTheme.Text;
        var counter = UiBuild.Label(panel.Object, "EnemiesLeft", "", 34);
        counter.Bold = true;
        counter.Color = UiTheme.Accent;
        counter.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 54), new Vector2(480, 46));
        var o = root.Add<MatchObjective>();
        o.objective = objective;
        o.counter = counter;

        // The hit cue: the red rim (made under the buttons) and an arrow on a ring round the middle.
        var arrow = UiBuild.Image(root, "HitArrow", Rgba.White);
        arrow.Rect.Size = new Vector2(92, 92);
        arrow.RaycastTarget = false;
        arrow.Object.SetActive(false);
        var cue = root.Add<HitCue>();
        cue.flash = flash;
        cue.arrow = arrow;
        cue.arrowSprites = Arrows.Value;
        ui.hitCue = cue;

        // The kill cross in the middle of the view.
        var kill = root.AddChild("KillMarker");
        kill.Add(new UiRect { Size = new Vector2(260, 150) });
        var cross = UiBuild.Image(kill, "Cross", Rgba.White);
        cross.Sprite = GameSprites.Of(KillCross.Value);
        cross.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(70, 70));
        cross.RaycastTarget = false;
        var killPlate = UiBuild.Image(kill, "KillPlate", Plate, 10);
        killPlate.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(150, 54));
        killPlate.RaycastTarget = false;
        var killText = UiBuild.Label(killPlate.Object, "KillText", "KILL", 32);
        killText.Bold = true;
        killText.Color = UiTheme.Text;
        killText.Rect.Fill();
        kill.SetActive(false);
        var marker = root.Add<KillMarker>();
        marker.marker = kill;
        ui.killMarker = marker;

        // The moment between the last kill and the win screen.
        var clear = UiBuild.Image(root, "LevelClearBanner", Plate, 18);
        clear.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -140), new Vector2(820, 170));
        clear.RaycastTarget = false;
        var clearText = UiBuild.Label(clear.Object, "Text", "LEVEL CLEAR", 96);
        clearText.Bold = true;
        clearText.Color = UiTheme.Accent;
        clearText.Rect.Fill(8);
        clear.Object.SetActive(false);
        ui.levelClearBanner = clear.Object;

        var card = ControlsCardView(root);
        return new Parts { Objective = panel.Object, LevelClear = clear.Object, Card = card };
    }

    private static void PlaceTop(UiRect rect, Vector2 position, Vector2 size) => rect.Place(new Vector2(0.5f, 0), position * new Vector2(1, -1), size);

    private static readonly (string Keys, string What)[] Controls =
    {
        ("Mouse", "turn and look"),
        ("W / S", "walk forward / back"),
        ("A / D", "turn"),
        ("Left button, Space", "fire"),
        ("Right button, X", "missile"),
        ("Q  E  R", "kick, whack, stomp"),
        ("T", "transform"),
        ("F  C  G", "sweep, charge, flame (croc)"),
        ("Esc, P", "pause"),
    };

    private static SceneObject ControlsCardView(SceneObject root)
    {
        var dim = UiBuild.Image(root, "ControlsCard", new Rgba(8, 10, 16, 120));
        dim.Rect.Fill();
        dim.RaycastTarget = true;
        var card = UiBuild.Panel(dim.Object, "Card");
        card.Rect.Size = new Vector2(900, 720);
        var title = UiBuild.Label(card.Object, "Title", "CONTROLS", 60);
        title.Bold = true;
        title.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 26), new Vector2(800, 80));
        for (int i = 0; i < Controls.Length; i++)
        {
            float y = 120 + i * 54;
            var k = UiBuild.Label(card.Object, "Keys" + i, Controls[i].Keys, 32, TextAlign.Right);
            k.Bold = true;
            k.Color = UiTheme.Accent;
            k.Rect.Place(new Vector2(0.5f, 0), new Vector2(-200, y), new Vector2(380, 50));
            var w = UiBuild.Label(card.Object, "What" + i, Controls[i].What, 32, TextAlign.Left);
            w.Color = UiTheme.Text;
            w.Rect.Place(new Vector2(0.5f, 0), new Vector2(230, y), new Vector2(420, 50));
        }
        var any = UiBuild.Label(card.Object, "AnyKey", "Press any key to start", 30);
        any.Color = UiTheme.MutedText;
        any.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(800, 50));
        var component = dim.Object.Add<ControlsCard>();
        var button = dim.Object.Add<Button>();
        button.OnClick.AddListener(component.Dismiss);
        return dim.Object;
    }

    private static readonly Lazy<Picture> KillCross = new(() =>
    {
        var b = new PictureBuilder("hud.kill-cross", 64, 64);
        var red = UiTheme.Danger.Shade(0.2f);
        foreach (var (x0, y0, x1, y1) in new[] { (8f, 8f, 24f, 24f), (56f, 8f, 40f, 24f), (8f, 56f, 24f, 40f), (56f, 56f, 40f, 40f) })
        {
            b.Line(x0, y0, x1, y1, new Rgba(0, 0, 0, 200), 9);
            b.Line(x0, y0, x1, y1, red, 5);
        }
        return b.Build();
    });

    private static readonly Lazy<Sprite[]> Arrows = new(() =>
    {
        var sprites = new Sprite[ArrowSteps];
        for (int i = 0; i < ArrowSteps; i++)
        {
            var b = new PictureBuilder("hud.hit-arrow-" + i, 64, 64);
            b.PushRotate(i * 360f / ArrowSteps, 32, 32);
            b.FillPolygon(new Rgba(0, 0, 0, 190), 32, 2, 60, 50, 32, 38, 4, 50);
            b.FillPolygon(UiTheme.Danger.Shade(0.15f), 32, 9, 53, 46, 32, 34, 11, 46);
            b.Pop();
            sprites[i] = Sprite.Of(b.Build());
        }
        return sprites;
    });
}
