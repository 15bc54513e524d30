namespace MechMorph.Engine.Core;

/// <summary>The repeating lifecycle steps a frame walks: fixed physics steps, every frame, after every frame.</summary>
internal enum StepKind { Physics, Frame, LateFrame }

/// <summary>
/// The components that take one lifecycle step, in enable order. Removal clears a slot and the
/// holes are closed after the loop, so the list can change while it is being walked; entries added
/// during a walk wait for the next one.
/// </summary>
internal sealed class StepList
{
    private Component?[] items = new Component?[64];
    private int count;
    private int holes;
    private readonly StepKind kind;

    public StepList(StepKind kind) => this.kind = kind;

    public StepKind Kind => kind;

    public int Count => count - holes;

    private ref int Slot(Component c)
    {
        if (kind == StepKind.Physics) return ref c.physicsSlot;
        if (kind == StepKind.Frame) return ref c.frameSlot;
        return ref c.lateSlot;
    }

    public void Add(Component c)
    {
        if (Slot(c) >= 0) return;
        if (count == items.Length) Array.Resize(ref items, count * 2);
        Slot(c) = count;
        items[count++] = c;
    }

    public void Remove(Component c)
    {
        int slot = Slot(c);
        if (slot < 0) return;
        items[slot] = null;
        Slot(c) = -1;
        holes++;
    }

    /// <summary>The current length to walk; call <see cref="Compact"/> when done.</summary>
    public int Snapshot => count;
    public Component? this[int i] => items[i];
    /// <summary>The backing array for the frame loop (valid up to <see cref="Snapshot"/>).</summary>
    public Component?[] Items => items;

    public void Compact()
    {
        if (holes == 0) return;
        int write = 0;
        for (int read = 0; read < count; read++)
        {
            var c = items[read];
            if (c == null) continue;
            Slot(c) = write;
            items[write++] = c;
        }
        Array.Clear(items, write, count - write);
        count = write;
        holes = 0;
    }
}
