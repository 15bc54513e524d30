namespace MechMorph.Engine.Input;

/// <summary>
/// A physical input device (the window's keyboard, mouse and gamepad, or a scripted stand-in).
/// Virtual input polls every device at the start of each frame, then maps its state through the bindings.
/// </summary>
public interface IInputDevice
{
    /// <summary>The device's controls as of the latest poll.</summary>
    DeviceState State { get; }

    /// <summary>Reads the hardware into <see cref="State"/> and the shared pointer state.</summary>
    void Poll(PointerState pointers);
}

/// <summary>A device for headless runs: tests and input scripts set its keys, buttons and axes directly.</summary>
public sealed class ScriptedDevice : IInputDevice
{
    public DeviceState State { get; } = new() { GamepadConnected = true };

    /// <summary>Pointer state to copy each poll; null leaves the shared pointers alone.</summary>
    public Action<PointerState>? PointerScript { get; set; }

    public void Poll(PointerState pointers) => PointerScript?.Invoke(pointers);

    public void Hold(Key key) => State.SetKey(key, true);
    public void Let(Key key) => State.SetKey(key, false);
}
