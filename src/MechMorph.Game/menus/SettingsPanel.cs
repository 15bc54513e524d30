/*
 * Drives the settings window by copying saved values into sliders, toggles, tints and labels
 * through Refresh, and by running a small key-capture state machine. BeginCapture sets the awaited
 * action and takes the dialog's cancel button away; OnFrame then looks for a fresh key press and
 * passes it to KeyRebinding; StopCapture ends the wait and gives the button back. Closing,
 * switching page, resetting keys and being disabled go through StopCapture too, so the dialog does
 * not stay without its cancel button.
 */
using MechMorph.Engine.Core;
using MechMorph.Engine.Graphics2D;
using MechMorph.Engine.Input;
using MechMorph.Engine.UI;

namespace MechMorph.Game.Menus;

/// <summary>
/// The settings panel, from the main menu and from pause: it shows the saved settings when it opens,
/// saves and applies each change at once (<see cref="GameSettings"/>), and moves an action to the next
/// key pressed after its key button is clicked (<see cref="KeyRebinding"/>; Escape cancels). The
/// content builder wires the controls.
/// </summary>
public sealed class SettingsPanel : Component
{
    internal Slider? masterSlider, musicSlider, effectsSlider, sensitivitySlider, renderScaleSlider;
    internal Toggle? fullscreenToggle, vsyncToggle, invertToggle;
    internal Label? frameCapLabel;
    internal readonly List<(string Preset, Button Button)> qualityButtons = new();
    /// <summary>
    /// Matched by index to KeyRebinding.Actions: label 3 shows the key of action 3.
    /// </summary>
    internal readonly List<Label> keyLabels = new();
    internal SceneObject? generalPage, controlsPage;
    internal Button? generalTab, controlsTab;
    internal UiPanel? dialog;
    internal Label? hint;

    private KeyRebinding? rebinding;
    private int capturing = -1;
    private int captureFrame;
    /// <summary>
    /// The dialog's own cancel button, held here only during a capture; null otherwise.
    /// </summary>
    private Button? cancelWhileCapturing;
    /// <summary>
    /// Indexed by key code, so every Key value must stay below 512. It turns held keys into fresh
    /// presses.
    /// </summary>
    private readonly bool[] heldLastFrame = new bool[512];
    private static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    public const string CaptureHint = "Press a key for this action · Esc cancels";
    public const string IdleHint = "Click a key, then press the one you want.";

    public KeyRebinding Rebinding => rebinding ??= new KeyRebinding(Runtime);

    /// <summary>The action whose new key is awaited; -1 when none.</summary>
    public int Capturing => capturing;

    public bool IsOpen => Object.ActiveSelf;

    public void Open()
    {
        Object.SetActive(true);
        ShowPage(general: true);
        Refresh();
    }

    public void Close()
    {
        StopCapture();
        Object.SetActive(false);
    }

    public void ShowPage(bool general)
    {
        // A capture left running would bind a key while its label is on a hidden page.
        StopCapture();
        generalPage?.SetActive(general);
        controlsPage?.SetActive(!general);
        Tint(generalTab, general);
        Tint(controlsTab, !general);
    }

    /// <summary>Every control from the saved settings, without firing their handlers.</summary>
    public void Refresh()
    {
        var r = Runtime;
        masterSlider?.SetValueWithoutNotify(GameSettings.Volume(r, Common.SettingsKeys.MasterVolume));
        musicSlider?.SetValueWithoutNotify(GameSettings.Volume(r, Common.SettingsKeys.MusicVolume));
        effectsSlider?.SetValueWithoutNotify(GameSettings.Volume(r, Common.SettingsKeys.EffectsVolume));
        sensitivitySlider?.SetValueWithoutNotify(GameSettings.MouseSensitivity(r));
        renderScaleSlider?.SetValueWithoutNotify(GameSettings.RenderScale(r));
        SetToggle(fullscreenToggle, GameSettings.Fullscreen(r));
        SetToggle(vsyncToggle, GameSettings.VSync(r));
        SetToggle(invertToggle, GameSettings.InvertY(r));
        if (frameCapLabel != null) frameCapLabel.Text = GameSettings.FrameCapText(GameSettings.FrameCap(r));
        string quality = GameSettings.Quality(r);
        // With no saved preset, quality is "" and no button is highlighted.
        foreach (var (preset, button) in qualityButtons) Tint(button, preset == quality);
        RefreshKeys();
    }

    public void CycleFrameCap()
    {
        // Steps upward and wraps: 60 gives 120, 144 gives 0 (no cap), and a saved 75 that is not
        // on offer gives 120.
        GameSettings.SetFrameCap(Runtime, GameSettings.NextFrameCap(GameSettings.FrameCap(Runtime)));
        Refresh();
    }

    public void PickQuality(string preset)
    {
        GameSettings.SetQuality(Runtime, preset);
        // Saving a preset also deletes the saved render scale, so the scale slider has to be read
        // again, not just the tints.
        Refresh();
    }

    /// <summary>Waits for the next key for action <paramref name="index"/> of <see cref="KeyRebinding.Actions"/>.</summary>
    public void BeginCapture(int index)
    {
        if (index < 0 || index >= KeyRebinding.Actions.Count || capturing == index) return;
        // Must come before the cancel button is stored below: it restores the button of a running
        // capture, which would otherwise be overwritten with null and lost.
        StopCapture();
        capturing = index;
        captureFrame = Runtime.Clock.FrameCount;
        // Escape cancels the capture here, not the whole panel.
        if (dialog != null)
        {
            cancelWhileCapturing = dialog.CancelButton;
            dialog.CancelButton = null;
        }
        RefreshKeys();
    }

    public void ResetKeys()
    {
        StopCapture();
        Rebinding.ResetToDefaults();
        // Needed even after StopCapture, which refreshes only if a capture was running, and does
        // so before the bindings are reset.
        RefreshKeys();
    }

    protected override void OnFrame()
    {
        var input = Runtime.Input();
        // Keys are read only from the frame after the capture began, so a key pressed in the
        // starting frame is not taken.
        if (capturing >= 0 && Runtime.Clock.FrameCount > captureFrame)
        {
            foreach (var k in Keys)
            {
                // A key already down last frame is skipped until it is released and pressed again.
                // If two go down together, the first in Keys order wins.
                if (!input.IsKeyHeld(k) || heldLastFrame[(int)k]) continue;
                if (k != Key.Escape) Rebinding.Rebind(KeyRebinding.Actions[capturing], k);
                StopCapture();
                break;
            }
        }
        // Recorded with or without a capture, so keys held when one begins are already known.
        foreach (var k in Keys) heldLastFrame[(int)k] = input.IsKeyHeld(k);
        // F11 may have changed the window under the open panel.
        if (fullscreenToggle != null && fullscreenToggle.IsOn != GameSettings.Fullscreen(Runtime)) SetToggle(fullscreenToggle, !fullscreenToggle.IsOn);
    }

    protected override void OnDisabled() => StopCapture();

    private void StopCapture()
    {
        if (capturing < 0) return;
        // Cleared before RefreshKeys, which would otherwise still show "…" and the capture hint.
        capturing = -1;
        if (dialog != null && cancelWhileCapturing != null) dialog.CancelButton = cancelWhileCapturing;
        cancelWhileCapturing = null;
        RefreshKeys();
    }

    private void RefreshKeys()
    {
        // Redraws the whole list because a rebind can swap keys with another action.
        for (int i = 0; i < keyLabels.Count && i < KeyRebinding.Actions.Count; i++)
            keyLabels[i].Text = i == capturing ? "…" : KeyRebinding.KeyName(Rebinding.KeyOf(KeyRebinding.Actions[i]));
        if (hint != null) hint.Text = capturing >= 0 ? CaptureHint : IdleHint;
    }

    private static void SetToggle(Toggle? toggle, bool on)
    {
        if (toggle == null) return;
        // Set without notifying, so showing a saved value does not run the change handler; the
        // checkmark is therefore switched by hand.
        toggle.SetIsOnWithoutNotify(on);
        if (toggle.Checkmark != null) toggle.Checkmark.Enabled = on;
    }

    private static void Tint(Button? button, bool chosen)
    {
        if (button?.TargetGraphic is Image image) image.Color = chosen ? UiTheme.Accent : UiTheme.Neutral;
        // Expects the caption to be the button's first child; otherwise only the background
        // changes colour.
        if (button != null && button.Object.Transform.ChildCount > 0 && button.Object.Transform.GetChild(0).Object.GetComponent<Label>() is { } label)
            label.Color = chosen ? UiTheme.AccentText : UiTheme.Text;
    }
}
