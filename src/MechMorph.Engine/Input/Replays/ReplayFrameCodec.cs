/*
 * Turns the per-frame input of a replay into a compact byte stream and back, for the recorder's
 * buffer and the player's reader. Both directions work from the frame before: Write compares
 * against it and then overwrites it with the new frame, while Read patches it in place. The stream
 * therefore only makes sense read from its first frame, in order, with a starting frame equal to
 * the writer's. Write and Read must agree on the order of the groups, the flag bits and the number
 * encodings, so a change to one needs the same change in the other.
 */
using System.Numerics;
using System.Text;
using MechMorph.Engine.UI;

namespace MechMorph.Engine.Input.Replays;

/// <summary>
/// Frames as bytes, each against the one before: a flags byte names what changed, then only that.
/// A frame where the player holds still costs one byte. Floats are compared and stored bit for bit.
/// </summary>
public static class ReplayFrameCodec
{
    /// <summary>
    /// One bit per group of fields, stored as the first byte of each frame. All eight bits are
    /// taken, so another group would need a wider type and a different stream layout. A frame with
    /// a new delta and a moved pointer starts with 1 + 8 = 9.
    /// </summary>
    [Flags]
    private enum Changed : byte
    {
        Delta = 1, Buttons = 2, Axes = 4, Pointer = 8, Ui = 16, OneFrame = 32, Events = 64, Motion = 128,
    }

    /// <summary>Appends <paramref name="frame"/> as the change from <paramref name="previous"/>, then copies it into <paramref name="previous"/>.</summary>
    public static void Write(BinaryWriter w, ReplayFrame frame, ReplayFrame previous)
    {
        Changed c = 0;
        if (!Same(frame.Delta, previous.Delta)) c |= Changed.Delta;
        // The counts are compared first, so the spans are only cut when both frames have that many
        // slots.
        if (frame.ButtonCount != previous.ButtonCount || !frame.Held.AsSpan(0, frame.ButtonCount).SequenceEqual(previous.Held.AsSpan(0, frame.ButtonCount))) c |= Changed.Buttons;
        if (frame.AxisCount != previous.AxisCount || !SameFloats(frame.Axes, previous.Axes, frame.AxisCount)) c |= Changed.Axes;
        if (!Same(frame.Mouse, previous.Mouse) || PointerFlags(frame) != PointerFlags(previous)
            || !SameList(frame.Touches, previous.Touches)) c |= Changed.Pointer;
        if (frame.ScreenWidth != previous.ScreenWidth || frame.ScreenHeight != previous.ScreenHeight || !Same(frame.UiMouse, previous.UiMouse)
            || UiFlags(frame) != UiFlags(previous) || !SameList(frame.UiTouches, previous.UiTouches)) c |= Changed.Ui;
        // Wheel, keys and text belong to a single frame, so they are tested against empty rather
        // than against the previous frame: the same key pressed in two successive frames must be
        // written twice.
        if (frame.PointerWheel != 0 || frame.UiWheel != 0 || frame.UiKeys.Count > 0 || frame.Typed.Length > 0) c |= Changed.OneFrame;
        if (frame.Events.Count > 0) c |= Changed.Events;
        // Unlike the wheel, motion carries over when its bit is clear, so a mouse coming to rest
        // costs one more write, of the zero vector.
        if (!Same(frame.MouseMotion, previous.MouseMotion)) c |= Changed.Motion;

        w.Write((byte)c);
        if ((c & Changed.Delta) != 0) w.Write(frame.Delta);
        if ((c & Changed.Buttons) != 0)
        {
            w.Write7BitEncodedInt(frame.ButtonCount);
            // Packs eight buttons to a byte, lowest bit first. Ten buttons take two bytes, and
            // button 9 is bit 1 of the second.
            for (int i = 0; i < frame.ButtonCount; i += 8)
            {
                byte bits = 0;
                for (int b = 0; b < 8 && i + b < frame.ButtonCount; b++) if (frame.Held[i + b]) bits |= (byte)(1 << b);
                w.Write(bits);
            }
        }
        if ((c & Changed.Axes) != 0)
        {
            w.Write7BitEncodedInt(frame.AxisCount);
            int changed = 0;
            // The number of entries has to precede them, so this pass counts with the same test
            // the next loop writes by. Slots the previous frame did not have are written whatever
            // their value, as there is nothing to compare them with.
            for (int i = 0; i < frame.AxisCount; i++) if (i >= previous.AxisCount || !Same(frame.Axes[i], previous.Axes[i])) changed++;
            w.Write7BitEncodedInt(changed);
            for (int i = 0; i < frame.AxisCount; i++)
                if (i >= previous.AxisCount || !Same(frame.Axes[i], previous.Axes[i])) { w.Write7BitEncodedInt(i); w.Write(frame.Axes[i]); }
        }
        if ((c & Changed.Pointer) != 0)
        {
            Write(w, frame.Mouse);
            w.Write(PointerFlags(frame));
            w.Write7BitEncodedInt(frame.Touches.Count);
            foreach (var t in frame.Touches) { w.Write7BitEncodedInt(t.Id); Write(w, t.Position); }
        }
        if ((c & Changed.Ui) != 0)
        {
            w.Write7BitEncodedInt(frame.ScreenWidth);
            w.Write7BitEncodedInt(frame.ScreenHeight);
            Write(w, frame.UiMouse);
            w.Write(UiFlags(frame));
            w.Write7BitEncodedInt(frame.UiTouches.Count);
            foreach (var t in frame.UiTouches) { w.Write7BitEncodedInt(t.Id); Write(w, t.Position); }
        }
        if ((c & Changed.OneFrame) != 0)
        {
            w.Write(frame.PointerWheel);
            w.Write(frame.UiWheel);
            w.Write7BitEncodedInt(frame.UiKeys.Count);
            foreach (var k in frame.UiKeys) w.Write((byte)k);
            w.Write(frame.Typed.ToString());
        }
        // Motion goes before the events although its flag bit is higher; Read takes them in this
        // same order.
        if ((c & Changed.Motion) != 0) Write(w, frame.MouseMotion);
        if ((c & Changed.Events) != 0)
        {
            w.Write7BitEncodedInt(frame.Events.Count);
            foreach (var e in frame.Events)
            {
                w.Write(e.Kind);
                w.Write(e.Name);
                // The marker keeps a null argument apart from an empty one, and a null string
                // cannot be written.
                w.Write(e.Argument != null);
                if (e.Argument != null) w.Write(e.Argument);
            }
        }
        // Must come last, since the tests above, including those in the axis loops, need the old
        // values.
        previous.CopyFrom(frame);
    }

    /// <summary>Reads the next frame into <paramref name="frame"/>, which must hold the frame before it.</summary>
    public static void Read(BinaryReader r, ReplayFrame frame)
    {
        var c = (Changed)r.ReadByte();
        if ((c & Changed.Delta) != 0) frame.Delta = r.ReadSingle();
        if ((c & Changed.Buttons) != 0)
        {
            int n = Count(r, 4096);
            // Grows the array before it is filled. The count is then set directly, because
            // EnsureSlots only ever raises it.
            frame.EnsureSlots(n, 0);
            frame.ButtonCount = n;
            for (int i = 0; i < n; i += 8)
            {
                byte bits = r.ReadByte();
                for (int b = 0; b < 8 && i + b < n; b++) frame.Held[i + b] = (bits & (1 << b)) != 0;
            }
        }
        if ((c & Changed.Axes) != 0)
        {
            int n = Count(r, 4096);
            frame.EnsureSlots(0, n);
            frame.AxisCount = n;
            // No more entries than axes are accepted, and each index must be below n. With n = 0
            // the only valid count is 0, so the loop that would ask for an index up to -1 does not
            // run.
            int changed = Count(r, n);
            for (int k = 0; k < changed; k++)
            {
                int i = Count(r, n - 1);
                frame.Axes[i] = r.ReadSingle();
            }
        }
        if ((c & Changed.Pointer) != 0)
        {
            frame.Mouse = ReadVector(r);
            byte b = r.ReadByte();
            // The masks mirror PointerFlags: three bits of mouse buttons, then one bit for each of
            // the booleans.
            frame.MouseButtons = (byte)(b & 0x7);
            frame.AnyDeviceButtonHeld = (b & 0x08) != 0;
            frame.DeviceActive = (b & 0x10) != 0;
            frame.HasMouse = (b & 0x80) != 0;
            frame.Touches.Clear();
            int n = Count(r, 64);
            for (int i = 0; i < n; i++) frame.Touches.Add(new Touch(r.Read7BitEncodedInt(), ReadVector(r)));
        }
        if ((c & Changed.Ui) != 0)
        {
            frame.ScreenWidth = Count(r, 1 << 16);
            frame.ScreenHeight = Count(r, 1 << 16);
            frame.UiMouse = ReadVector(r);
            byte f = r.ReadByte();
            frame.UiMouseDown = (f & 1) != 0; frame.UiMousePresent = (f & 2) != 0; frame.Shift = (f & 4) != 0; frame.Control = (f & 8) != 0;
            frame.UiTouches.Clear();
            int n = Count(r, 64);
            for (int i = 0; i < n; i++) frame.UiTouches.Add(new TouchPoint(r.Read7BitEncodedInt(), ReadVector(r)));
        }
        // Cleared whether or not the bit is set; otherwise a key or wheel turn from the last frame
        // would repeat in this one.
        frame.PointerWheel = frame.UiWheel = 0;
        frame.UiKeys.Clear();
        frame.Typed.Clear();
        if ((c & Changed.OneFrame) != 0)
        {
            frame.PointerWheel = r.ReadSingle();
            frame.UiWheel = r.ReadSingle();
            int n = Count(r, 256);
            for (int i = 0; i < n; i++)
            {
                byte k = r.ReadByte();
                // Rejects a byte that names no key, so a damaged stream fails here instead of
                // passing an undefined value to the UI.
                if (!Enum.IsDefined((UiKey)k)) throw new FormatException($"unknown UI key {k}");
                frame.UiKeys.Add((UiKey)k);
            }
            frame.Typed.Append(r.ReadString());
        }
        if ((c & Changed.Motion) != 0) frame.MouseMotion = ReadVector(r);
        // Events too last one frame, so the old ones go even when none follow.
        frame.Events.Clear();
        if ((c & Changed.Events) != 0)
        {
            int n = Count(r, 1024);
            for (int i = 0; i < n; i++)
            {
                string kind = r.ReadString(), name = r.ReadString();
                frame.Events.Add(new ReplayEvent(kind, name, r.ReadBoolean() ? r.ReadString() : null));
            }
        }
    }

    /// <summary>
    /// Used both to detect a change and as the stored byte, so the two cannot disagree. Only the
    /// low three bits of MouseButtons count.
    /// </summary>
    private static byte PointerFlags(ReplayFrame f) =>
        (byte)((f.MouseButtons & 0x7) | (f.AnyDeviceButtonHeld ? 0x08 : 0) | (f.DeviceActive ? 0x10 : 0) | (f.HasMouse ? 0x80 : 0));

    private static byte UiFlags(ReplayFrame f) =>
        (byte)((f.UiMouseDown ? 1 : 0) | (f.UiMousePresent ? 2 : 0) | (f.Shift ? 4 : 0) | (f.Control ? 8 : 0));

    /// <summary>
    /// Comparing bits makes a NaN equal to itself, so it is not rewritten every frame, and tells 0
    /// from -0, which == would not.
    /// </summary>
    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
    private static bool Same(Vector2 a, Vector2 b) => Same(a.X, b.X) && Same(a.Y, b.Y);

    // Loops, not LINQ: this runs every recorded frame and must not allocate.
    private static bool SameList<T>(List<T> a, List<T> b) where T : IEquatable<T>
    {
        // Order matters: the same touches in another order count as a change. Elements are
        // compared by their own Equals.
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++) if (!a[i].Equals(b[i])) return false;
        return true;
    }

    private static bool SameFloats(float[] a, float[] b, int n)
    {
        for (int i = 0; i < n; i++) if (!Same(a[i], b[i])) return false;
        return true;
    }

    private static void Write(BinaryWriter w, Vector2 v) { w.Write(v.X); w.Write(v.Y); }
    /// <summary>
    /// Arguments are evaluated left to right, so X is read before Y, as written.
    /// </summary>
    private static Vector2 ReadVector(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle());

    /// <summary>
    /// Reads a length, size or index and throws FormatException outside 0 to max, before the value
    /// sizes an array or drives a loop. With max 64, 64 passes and 65 throws. The player catches
    /// this and ends playback, as the frame may by then be half updated.
    /// </summary>
    private static int Count(BinaryReader r, int max)
    {
        int n = r.Read7BitEncodedInt();
        return n >= 0 && n <= max ? n : throw new FormatException($"{n} is out of range (0 to {max})");
    }
}
