namespace MechMorph.Engine.UI;

/// <summary>
/// A clickable control. Scene builders bind its configured handler with
/// <c>OnClick.AddPersistentListener</c>; game code adds and removes run-time listeners.
/// </summary>
public sealed class Button : UiControl, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    protected internal override void OnCreated() => OnClick.ErrorLog = Runtime.Log;

    /// <summary>Runs the click listeners if the button is active, enabled and interactable; returns whether it did.</summary>
    public bool Click()
    {
        if (!IsActiveAndEnabled || !Interactable) return false;
        OnClick.Invoke();
        return true;
    }

    void IPointerClickHandler.OnPointerClick(PointerEvent e) => Click();
}
