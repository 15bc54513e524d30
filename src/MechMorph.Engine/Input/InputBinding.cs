namespace MechMorph.Engine.Input;

/// <summary>Where one binding of a name reads from.</summary>
public enum BindingSource
{
    /// <summary>A key; as an axis it gives <see cref="Binding.Scale"/> while held.</summary>
    Key,
    /// <summary>Two keys for one axis: <see cref="Binding.Code"/> gives -1, <see cref="Binding.Code2"/> gives +1.</summary>
    KeyPair,
    MouseButton,
    /// <summary>Mouse movement per frame times <see cref="Binding.Scale"/>, clamped to -1..1.</summary>
    MouseAxis,
    GamepadButton,
    /// <summary>A gamepad axis times <see cref="Binding.Scale"/> (-1 inverts); as a button, held past half-way.</summary>
    GamepadAxis,
}

/// <summary>One physical control bound to a virtual name. Codes are <see cref="Key"/>, <see cref="MouseButton"/>... values.</summary>
public readonly record struct Binding(BindingSource Source, int Code, int Code2 = 0, float Scale = 1f)
{
    public static Binding OfKey(Key key) => new(BindingSource.Key, (int)key);
    public static Binding OfKeys(Key negative, Key positive) => new(BindingSource.KeyPair, (int)negative, (int)positive);
    public static Binding OfMouse(MouseButton button) => new(BindingSource.MouseButton, (int)button);
    public static Binding OfMouse(MouseAxis axis, float scale) => new(BindingSource.MouseAxis, (int)axis, 0, scale);
    public static Binding OfPad(GamepadButton button) => new(BindingSource.GamepadButton, (int)button);
    public static Binding OfPad(GamepadAxis axis, float scale = 1f) => new(BindingSource.GamepadAxis, (int)axis, 0, scale);
}

/// <summary>Every physical control bound to one virtual button or axis.</summary>
public sealed class InputBinding
{
    public InputBinding(string name, bool isAxis)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A binding needs a name.", nameof(name));
        Name = name;
        IsAxis = isAxis;
    }

    public string Name { get; }
    public bool IsAxis { get; }
    /// <summary>Gamepad axis values below this magnitude read as 0; the rest is rescaled to reach 1. Default 0.2.</summary>
    public float DeadZone { get; set; } = 0.2f;
    public List<Binding> Sources { get; } = new();

    /// <summary>The button state on this device: any bound control held.</summary>
    public bool ReadButton(DeviceState d)
    {
        foreach (var b in Sources)
        {
            bool held = b.Source switch
            {
                BindingSource.Key => d.IsDown((Key)b.Code),
                BindingSource.KeyPair => d.IsDown((Key)b.Code) || d.IsDown((Key)b.Code2),
                BindingSource.MouseButton => d.IsDown((MouseButton)b.Code),
                BindingSource.MouseAxis => d.Axis((MouseAxis)b.Code) * b.Scale > 0.5f,
                BindingSource.GamepadButton => d.IsDown((GamepadButton)b.Code),
                BindingSource.GamepadAxis => ApplyDeadZone(d.Axis((GamepadAxis)b.Code)) * b.Scale > 0.5f,
                _ => false,
            };
            if (held) return true;
        }
        return false;
    }

    /// <summary>The axis value on this device, -1..1: the bound control with the largest magnitude wins.</summary>
    public float ReadAxis(DeviceState d)
    {
        float best = 0;
        foreach (var b in Sources)
        {
            float v = b.Source switch
            {
                BindingSource.Key => d.IsDown((Key)b.Code) ? b.Scale : 0f,
                BindingSource.KeyPair => ((d.IsDown((Key)b.Code2) ? 1f : 0f) - (d.IsDown((Key)b.Code) ? 1f : 0f)) * b.Scale,
                BindingSource.MouseButton => d.IsDown((MouseButton)b.Code) ? b.Scale : 0f,
                BindingSource.MouseAxis => d.Axis((MouseAxis)b.Code) * b.Scale,
                BindingSource.GamepadButton => d.IsDown((GamepadButton)b.Code) ? b.Scale : 0f,
                BindingSource.GamepadAxis => ApplyDeadZone(d.Axis((GamepadAxis)b.Code)) * b.Scale,
                _ => 0f,
            };
            if (MathF.Abs(v) > MathF.Abs(best)) best = v;
        }
        return Math.Clamp(best, -1f, 1f);
    }

    /// <summary>0 inside the dead zone, then a linear ramp so the value still reaches ±1 at full tilt.</summary>
    public float ApplyDeadZone(float raw)
    {
        float dz = Math.Clamp(DeadZone, 0f, 0.99f);
        float m = MathF.Abs(raw);
        if (m <= dz) return 0f;
        return MathF.Sign(raw) * MathF.Min(1f, (m - dz) / (1f - dz));
    }
}
