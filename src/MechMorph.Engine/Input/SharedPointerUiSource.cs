using MechMorph.Engine.UI;

namespace MechMorph.Engine.Input;

/// <summary>
/// Feeds UI routing from the one pointer state that virtual input's devices fill, so UI and the game
/// read the same mouse and touches. Keyboard and typed text come from <see cref="Keyboard"/>, if set.
/// Install as <c>UiSystem.Of(runtime).InputSource = new SharedPointerUiSource(runtime.Input().Pointers, keys)</c>.
/// </summary>
public sealed class SharedPointerUiSource(PointerState pointers, IUiInputSource? keyboard = null) : IUiInputSource
{
    public PointerState Pointers { get; } = pointers;
    /// <summary>Keys, modifiers and typed text for text fields (the window backend's).</summary>
    public IUiInputSource? Keyboard { get; set; } = keyboard;

    public void Poll(UiInput input)
    {
        Keyboard?.Poll(input);
        input.MousePosition = Pointers.MousePosition;
        input.MouseDown = Pointers.IsMouseDown(MouseButton.Left);
        input.MousePresent = Pointers.HasMouse;
        if (Pointers.Wheel != 0) input.Wheel = Pointers.Wheel;
        input.ClearTouches();
        for (int i = 0; i < Pointers.TouchCount; i++)
        {
            var t = Pointers.GetTouch(i);
            input.SetTouch(t.Id, t.Position);
        }
    }
}
