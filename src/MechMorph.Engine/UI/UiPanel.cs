namespace MechMorph.Engine.UI;

/// <summary>
/// A dialog-like panel: while it is the most recently shown panel on screen, Enter presses its
/// default button and Escape its cancel button (when no text field has the keyboard), and keyboard
/// or gamepad navigation stays among its controls.
/// </summary>
public sealed class UiPanel : UiComponent
{
    public Button? DefaultButton { get; set; }
    public Button? CancelButton { get; set; }
    /// <summary>The control that gets the focus when the panel opens; default button, else its first control, when unset.</summary>
    public UiControl? FirstFocus { get; set; }
    /// <summary>The focus the panel had when another panel came over it, given back when that one closes.</summary>
    internal UiControl? LastFocus { get; set; }

    protected internal override void OnEnabled() => Ui.Register(this);
    protected internal override void OnDisabled() => Ui.Unregister(this);
}
