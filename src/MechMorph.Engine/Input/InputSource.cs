namespace MechMorph.Engine.Input;

/// <summary>
/// One feed of named input (a device, the on-screen controls, a script). Virtual input combines all
/// feeds each frame: a button is held if any feed holds it, an axis takes the feed value of largest magnitude.
/// </summary>
public sealed class InputSource
{
    private readonly VirtualInput owner;
    internal bool[] held = new bool[16];
    internal float[] axes = new float[16];
    // Set by ReleaseAll on a continuous feed: a control still physically held stays released until let go.
    internal bool[] heldLatched = new bool[16];
    internal bool[] axisLatched = new bool[16];

    internal InputSource(VirtualInput owner, string name, bool continuous)
    {
        this.owner = owner;
        Name = name;
        IsContinuous = continuous;
    }

    public string Name { get; }
    /// <summary>Rewritten every frame (a device poll) rather than changed by events.</summary>
    public bool IsContinuous { get; }

    public void Press(string button) => SetButton(button, true);
    public void Release(string button) => SetButton(button, false);
    public void SetButton(string button, bool down) => SetButton(owner.ButtonId(button), down);

    /// <summary>Sets an axis; values are clamped to -1..1 and NaN reads as 0.</summary>
    public void SetAxis(string axis, float value) => SetAxis(owner.AxisId(axis), value);

    public bool IsHeld(string button) => owner.TryButtonId(button, out int id) && id < held.Length && held[id] && !heldLatched[id];
    public float GetAxis(string axis) => owner.TryAxisId(axis, out int id) && id < axes.Length && !axisLatched[id] ? axes[id] : 0f;

    internal void SetButton(int id, bool down)
    {
        Grow(ref held, ref heldLatched, id);
        if (held[id] != down) owner.MarkDirty();
        held[id] = down;
        if (!down) heldLatched[id] = false;
    }

    internal void SetAxis(int id, float value)
    {
        Grow(ref axes, ref axisLatched, id);
        value = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
        if (axes[id] != value) owner.MarkDirty();
        axes[id] = value;
        if (value == 0f) axisLatched[id] = false;
    }

    /// <summary>Lets go of everything; a continuous feed keeps held controls latched until they are released.</summary>
    internal void ReleaseAll()
    {
        owner.MarkDirty();
        for (int i = 0; i < held.Length; i++)
        {
            if (IsContinuous && held[i]) heldLatched[i] = true;
            else held[i] = false;
        }
        for (int i = 0; i < axes.Length; i++)
        {
            if (IsContinuous && axes[i] != 0f) axisLatched[i] = true;
            else axes[i] = 0f;
        }
    }

    internal bool ReadHeld(int id) => id < held.Length && held[id] && !heldLatched[id];
    internal float ReadAxis(int id) => id < axes.Length && !axisLatched[id] ? axes[id] : 0f;

    private static void Grow<T>(ref T[] values, ref bool[] latched, int id)
    {
        if (id < values.Length) return;
        int size = Math.Max(id + 1, values.Length * 2);
        Array.Resize(ref values, size);
        Array.Resize(ref latched, size);
    }

    public override string ToString() => $"input source '{Name}'";
}
