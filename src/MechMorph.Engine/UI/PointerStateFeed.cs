using MechMorph.Engine.Input;

namespace MechMorph.Engine.UI;

/// <summary>
/// Routes the pointers that virtual input collected (devices, input scripts) into the UI, so the UI,
/// the on-screen controls and the drag area all see the same mouse and touches in the same frame.
/// The UI system must come after virtual input in the runtime's system order (create virtual input
/// first). Keys and typed text come from the optional <c>keyboard</c> source.
/// </summary>
public sealed class PointerStateFeed : IUiInputSource
{
    private readonly PointerState pointers;
    private readonly IUiInputSource? keyboard;

    public PointerStateFeed(PointerState pointers, IUiInputSource? keyboard = null)
    {
        this.pointers = pointers ?? throw new ArgumentNullException(nameof(pointers));
        this.keyboard = keyboard;
    }

    public void Poll(UiInput input)
    {
        keyboard?.Poll(input);
        input.MousePosition = pointers.MousePosition;
        input.MouseDown = pointers.HasMouse && pointers.IsMouseDown(MouseButton.Left);
        input.MousePresent = pointers.HasMouse;
        input.ClearTouches();
        var touches = pointers.Touches;
        for (int i = 0; i < touches.Count; i++) input.SetTouch(touches[i].Id, touches[i].Position);
    }
}
