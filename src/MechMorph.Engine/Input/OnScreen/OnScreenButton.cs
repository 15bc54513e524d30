using MechMorph.Engine.Core;
using MechMorph.Engine.UI;

namespace MechMorph.Engine.Input;

/// <summary>
/// An on-screen button that holds a virtual button while any pointer presses it (several fingers may
/// press it at once; it lets go when the last lifts). Put it on a UI object with a graphic that catches
/// pointers. It lets go when disabled, and on <see cref="VirtualInput.ReleaseAll"/>.
/// </summary>
public sealed class OnScreenButton : Component, IPointerDownHandler, IPointerUpHandler
{
    private readonly List<int> pointers = new(4);
    private VirtualInput? input;

    /// <summary>The virtual button it holds (the game names it).</summary>
    public string ButtonName { get; set; } = "";

    public bool IsHeld => pointers.Count > 0;

    /// <summary>Puts the button in its released state, whatever pointers are on it.</summary>
    public void Release()
    {
        bool was = pointers.Count > 0;
        pointers.Clear();
        if (was) input?.OnScreen.Release(ButtonName);
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (!IsActiveAndEnabled || pointers.Contains(e.PointerId)) return;
        pointers.Add(e.PointerId);
        if (pointers.Count == 1) input?.OnScreen.Press(ButtonName);
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (!pointers.Remove(e.PointerId) || pointers.Count > 0) return;
        input?.OnScreen.Release(ButtonName);
    }

    protected internal override void OnEnabled()
    {
        input = Runtime.Input();
        input.AllReleased += Forget;
    }

    protected internal override void OnDisabled()
    {
        Release();
        if (input != null) input.AllReleased -= Forget;
    }

    // Virtual input already let go of the name; only the pointers are left to forget.
    private void Forget() => pointers.Clear();
}
