/*
 * Creates a SettingsPanel component on a dimming layer, fills its fields with the controls built
 * here and leaves the layer hidden until the caller opens it. Sliders and toggles write straight
 * to GameSettings through the card's runtime, whereas tabs, frame cap, quality and key buttons
 * call methods on the panel. The two pages cover the same card area, and the tab buttons ask the
 * panel to show one or the other. Small helpers place the rows, so both columns share the same
 * label and control widths.
 */
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Graphics2D;
using MechMorph.Engine.UI;
using MechMorph.Game.Common;
using MechMorph.Game.Match;
using MechMorph.Game.Menus;

namespace MechMorph.Game.Content.Menu;

/// <summary>
/// Builds the settings panel over a canvas (the menu's, or the match HUD's for pause): a dimmed
/// screen with a card of two pages, "General" (sound, mouse, display) and "Controls" (a key for every
/// action, and back to the defaults). Lengths are reference units, y down; the card shrinks to fit
/// small windows.
/// </summary>
public static class SettingsPanelBuilder
{
    /// <summary>
    /// The key list takes its width from this too: 1500 - 120 = 1380, a margin of 60 on each side.
    /// </summary>
    private static readonly Vector2 CardSize = new(1500, 920);
    /// <summary>
    /// A label and its control together take 650 units. The columns start at x 60 and 790, so they
    /// end at 710 and 1440, with 80 between them and 60 left at the card's right edge.
    /// </summary>
    private const float RowHeight = 80, LabelWidth = 270, ControlWidth = 380;

    /// <param name="click">Played by every button (the interface click); null for none.</param>
    public static SettingsPanel Build(SceneObject canvasRoot, Action? click = null)
    {
        var dim = UiBuild.Image(canvasRoot, "SettingsPanel", new Rgba(6, 8, 14, 200));
        dim.Rect.Fill();
        // Added before any button exists, because the button handlers below refer to it.
        var panel = dim.Object.Add<SettingsPanel>();
        var card = UiBuild.Panel(dim.Object, "Card");
        card.Rect.Size = CardSize;
        card.Rect.FitInParent = true;
        var c = card.Object;

        var title = UiBuild.Label(c, "Title", "SETTINGS", UiTheme.TitleSize);
        title.Bold = true;
        title.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(700, 84));
        var close = Button(c, "SettingsCloseButton", "✕", panel.Close, click);
        close.Rect.Place(new Vector2(1, 0), new Vector2(-24, 24), new Vector2(84, 84));

        // The tabs sit 160 to either side of the centre and are 300 wide, which leaves a gap of 20
        // between them.
        panel.generalTab = Button(c, "SettingsGeneralTab", "General", () => panel.ShowPage(general: true), click);
        panel.generalTab.Rect.Place(new Vector2(0.5f, 0), new Vector2(-160, 124), new Vector2(300, 72));
        panel.controlsTab = Button(c, "SettingsControlsTab", "Controls", () => panel.ShowPage(general: false), click);
        panel.controlsTab.Rect.Place(new Vector2(0.5f, 0), new Vector2(160, 124), new Vector2(300, 72));

        BuildGeneral(c, panel, click);
        BuildControls(c, panel, click);

        // Comes after the close button and the tabs because the initializer reads both at this
        // moment; moved higher, FirstFocus would receive a tab that has not been assigned yet.
        panel.dialog = dim.Object.Add(new UiPanel { CancelButton = close, FirstFocus = panel.generalTab });
        dim.Object.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Lays out two columns with a running y. Each "y +=" inside an argument list moves the cursor
    /// first and then passes the new value, so inserting a row pushes down everything below it in
    /// that column.
    /// </summary>
    private static void BuildGeneral(SceneObject card, SettingsPanel panel, Action? click)
    {
        var page = card.AddChild("SettingsGeneralPage");
        page.Add(new UiRect()).Fill();
        panel.generalPage = page;
        // Captured by the handlers below, so each change is applied to the runtime this card
        // belongs to.
        var runtime = card.Runtime;

        // Left column: sound and mouse.
        float x = 60, y = 230;
        Header(page, "SoundHeader", "Sound", x, y);
        // The left column runs 230 for the header, then 290, 370 and 450 for the volumes, 550 for
        // the mouse header, and 610 and 690 for its rows.
        panel.masterSlider = SliderRow(page, "MasterVolume", "Master", x, y += 60, 0, 1, v => GameSettings.SetVolume(runtime, SettingsKeys.MasterVolume, v));
        panel.musicSlider = SliderRow(page, "MusicVolume", "Music", x, y += RowHeight, 0, 1, v => GameSettings.SetVolume(runtime, SettingsKeys.MusicVolume, v));
        panel.effectsSlider = SliderRow(page, "EffectsVolume", "Effects", x, y += RowHeight, 0, 1, v => GameSettings.SetVolume(runtime, SettingsKeys.EffectsVolume, v));
        Header(page, "MouseHeader", "Mouse", x, y += RowHeight + 20);
        panel.sensitivitySlider = SliderRow(page, "MouseSensitivity", "Sensitivity", x, y += 60, SmoothFollow.MinMouseSensitivity, GameSettings.MaxMouseSensitivity,
            v => GameSettings.SetMouseSensitivity(runtime, v));
        panel.invertToggle = ToggleRow(page, "InvertY", "Invert vertical look", x, y += RowHeight, on => GameSettings.SetInvertY(runtime, on));

        // Right column: display.
        x = 790;
        // Back to the top, so the display header lines up with the sound header.
        y = 230;
        Header(page, "DisplayHeader", "Display", x, y);
        panel.fullscreenToggle = ToggleRow(page, "Fullscreen", "Fullscreen (F11)", x, y += 60, on => GameSettings.SetFullscreen(runtime, on));
        panel.vsyncToggle = ToggleRow(page, "VSync", "Vertical sync", x, y += RowHeight, on => GameSettings.SetVSync(runtime, on));
        // The step down happens in this call; the button below reuses the same y to stay on the
        // label's row.
        Label(page, "FrameCapLabel", "Frame cap", x, y += RowHeight);
        var cap = Button(page, "FrameCapButton", "", panel.CycleFrameCap, click);
        cap.Rect.Place(Vector2.Zero, new Vector2(x + LabelWidth, y), new Vector2(ControlWidth, 64));
        // The button is created without a caption, and the panel gets its label so that it can
        // write the current cap there.
        panel.frameCapLabel = LabelOf(cap);
        Label(page, "QualityLabel", "Quality", x, y += RowHeight);
        // Three buttons and two gaps of 10 share the 380 units: (380 - 20) / 3 = 120 each, at x
        // 1060, 1190 and 1320. A fourth preset would reach x 1570, beyond the 1500-wide card, so
        // this divisor must follow the number of presets.
        float bw = (ControlWidth - 20) / 3;
        for (int i = 0; i < GameSettings.Qualities.Length; i++)
        {
            // Declared inside the loop so each handler keeps its own preset. The unchanged string
            // goes to PickQuality and the panel's list; only the caption gets a capital first
            // letter, which requires a non-empty name.
            string preset = GameSettings.Qualities[i];
            var b = Button(page, "Quality_" + preset, char.ToUpperInvariant(preset[0]) + preset[1..], () => panel.PickQuality(preset), click);
            b.Rect.Place(Vector2.Zero, new Vector2(x + LabelWidth + i * (bw + 10), y), new Vector2(bw, 64));
            var text = LabelOf(b);
            text.FontSize = 26;
            text.Wrap = false;
            panel.qualityButtons.Add((preset, b));
        }
        panel.renderScaleSlider = SliderRow(page, "RenderScale", "3D resolution", x, y += RowHeight, GameSettings.MinRenderScale, GameSettings.MaxRenderScale,
            v => GameSettings.SetRenderScale(runtime, v));
        var note = UiBuild.Label(page, "RenderScaleNote", "Lower is faster on slow machines; the interface stays sharp.", 24, TextAlign.Left);
        note.Color = UiTheme.MutedText;
        // Starts 70 below the slider's row, just clear of its 64-unit label.
        note.Rect.Place(Vector2.Zero, new Vector2(x, y + 70), new Vector2(LabelWidth + ControlWidth, 40));
    }

    /// <summary>
    /// Creates one row per rebindable action in a scrolling list, so the number of actions does not
    /// affect the card's size. The hint and the reset button hang from the page's bottom edge,
    /// outside the scrolling part.
    /// </summary>
    private static void BuildControls(SceneObject card, SettingsPanel panel, Action? click)
    {
        var page = card.AddChild("SettingsControlsPage");
        page.Add(new UiRect()).Fill();
        panel.controlsPage = page;

        var list = UiBuild.ScrollList(page, "KeyList");
        list.Rect.Place(Vector2.Zero, new Vector2(60, 220), new Vector2(CardSize.X - 120, 520));
        var content = list.Content!.Object;
        var actions = KeyRebinding.Actions;
        for (int i = 0; i < actions.Count; i++)
        {
            // A for loop has a single variable shared by all its lambdas; without this copy every
            // button would pass actions.Count to BeginCapture.
            int index = i;
            var row = content.AddChild("KeyRow" + i);
            row.Add(new UiRect()).Size = new Vector2(0, 72);
            var name = UiBuild.Label(row, "Action", actions[i].Label, UiTheme.BodySize, TextAlign.Left);
            name.Rect.Place(new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(600, 60));
            var key = Button(row, "Rebind_" + i, "", () => panel.BeginCapture(index), click);
            key.Rect.Place(new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(360, 60));
            // Appended in action order, so a label's place in the list matches the index its
            // button passes to BeginCapture.
            panel.keyLabels.Add(LabelOf(key));
        }

        // Handed to the panel so the text can change after it starts out as the idle hint.
        panel.hint = UiBuild.Label(page, "KeyHint", SettingsPanel.IdleHint, 28, TextAlign.Left);
        panel.hint.Color = UiTheme.MutedText;
        panel.hint.Rect.Place(new Vector2(0, 1), new Vector2(60, -60), new Vector2(900, 60));
        var reset = Button(page, "ResetKeysButton", "Reset to defaults", panel.ResetKeys, click);
        reset.Rect.Place(new Vector2(1, 1), new Vector2(-60, -44), new Vector2(420, 90));
    }

    private static void Header(SceneObject page, string name, string text, float x, float y)
    {
        // Invariant casing keeps the headings the same under any system language; Turkish rules
        // would turn the "i" of "Display" into a dotted capital.
        var h = UiBuild.Label(page, name, text.ToUpperInvariant(), 30, TextAlign.Left);
        h.Bold = true;
        h.Color = UiTheme.Accent;
        h.Rect.Place(Vector2.Zero, new Vector2(x, y), new Vector2(LabelWidth + ControlWidth, 48));
    }

    /// <summary>
    /// Places a row's caption and keeps it 10 units short of the control column. Long text stays on
    /// one line and shrinks, down to size 18.
    /// </summary>
    private static Label Label(SceneObject page, string name, string text, float x, float y)
    {
        var l = UiBuild.Label(page, name, text, UiTheme.BodySize, TextAlign.Left);
        l.Rect.Place(Vector2.Zero, new Vector2(x, y), new Vector2(LabelWidth - 10, 64));
        l.AutoSize = true;
        l.MinFontSize = 18;
        l.Wrap = false;
        return l;
    }

    /// <summary>
    /// Puts a caption and a slider on one row and returns the slider for the panel to hold. The
    /// slider is 48 high and set 8 lower, which centres it on the 64-high caption.
    /// </summary>
    private static Slider SliderRow(SceneObject page, string name, string text, float x, float y, float min, float max, Action<float> changed)
    {
        Label(page, name + "Label", text, x, y);
        var s = UiBuild.Slider(page, name + "Slider", min, max, max, changed);
        s.Rect.Place(Vector2.Zero, new Vector2(x + LabelWidth, y + 8), new Vector2(ControlWidth, 48));
        return s;
    }

    /// <summary>
    /// The toggle carries its own text, so it spans both the label and the control width and needs
    /// no separate caption.
    /// </summary>
    private static Toggle ToggleRow(SceneObject page, string name, string text, float x, float y, Action<bool> changed)
    {
        var t = UiBuild.Toggle(page, name + "Toggle", text, false, changed);
        t.Rect.Place(Vector2.Zero, new Vector2(x, y), new Vector2(LabelWidth + ControlWidth, 64));
        return t;
    }

    private static Button Button(SceneObject parent, string name, string text, Action onClick, Action? click)
    {
        // Passes null as the handler so that both listeners are added below in a fixed order: the
        // click sound first, then the action, which may close the panel.
        var b = UiBuild.Button(parent, name, text, null, UiTheme.Neutral);
        if (click != null) b.OnClick.AddPersistentListener(click);
        b.OnClick.AddPersistentListener(onClick);
        return b;
    }

    /// <summary>
    /// Relies on the caption being the button's first child. If another child came first, the
    /// lookup could yield null, and the "!" only silences the compiler, so the failure would appear
    /// where the label is used.
    /// </summary>
    private static Label LabelOf(Button b) => b.Object.Transform.GetChild(0).Object.GetComponent<Label>()!;
}
