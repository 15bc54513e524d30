namespace MechMorph.Engine.UI;

/// <summary>
/// A dialog-like panel: while it is the most recently shown panel on screen, Enter presses its
/// default button and Escape its cancel button (when no text field has the keyboard).
/// </summary>
public sealed class UiPanel : UiComponent
{
    public Button? DefaultButton { get; set; }
    public Button? CancelButton { get; set; }

    protected internal override void OnEnabled() => Ui.Register(this);
    protected internal override void OnDisabled() => Ui.Unregister(this);
}
