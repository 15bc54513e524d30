/*
 * Tests the replay file and its frame codec. ReplayFileTests encodes a sample replay, then decodes
 * it whole or after deliberate damage, and expects damage to surface as a ReplayFormatException
 * whose message tells the cause. ReplayFrameCodecTests writes a run of frames as differences and
 * reads them back one by one. On both sides the codec carries a running frame from call to call,
 * so frames must be read in the order they were written.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Security.Cryptography;
using MechMorph.Engine.Core;
using MechMorph.Engine.Input;
using MechMorph.Engine.Input.Replays;
using MechMorph.Engine.UI;

namespace MechMorph.Tests.Replays;

/// <summary>The replay file: what it keeps, and how it refuses a file it cannot trust.</summary>
public sealed class ReplayFileTests
{
    /// <summary>
    /// Builds a replay with a distinct value in each field, so a lost or swapped field shows. The
    /// frame data comes from the real codec, and the frame count matches the number of frames
    /// written.
    /// </summary>
    private static Replay Sample(int frames = 40)
    {
        var data = new MemoryStream();
        var w = new BinaryWriter(data);
        var frame = new ReplayFrame();
        // Write compares against this frame and is relied on to bring it up to date, since the
        // loop never touches it. That is also why one frame object can be reused for the input.
        var previous = new ReplayFrame();
        for (int i = 0; i < frames; i++)
        {
            frame.Delta = i % 7 == 0 ? 0.02f : 1f / 60f;
            frame.EnsureSlots(3, 2);
            frame.Held[1] = i % 5 < 2;
            frame.Axes[0] = i < 20 ? 1f : -0.25f;
            frame.Mouse = new Vector2(i * 3, 200);
            frame.MouseMotion = new Vector2(i % 3, 0);
            ReplayFrameCodec.Write(w, frame, previous);
        }
        // The writer must be flushed before ToArray copies the stream.
        w.Flush();
        return new Replay
        {
            GameVersion = "1.2.3 build cafe0001",
            Properties = new List<KeyValuePair<string, string>> { new("level", "1"), new("name", "Łódź ✓") },
            RngState = new uint[] { 1, 2, 3, 4 },
            Clock = new ClockState(37.25, 40.5, 37.24, 0.01, 2300, 1f),
            ButtonNames = new[] { "A", "B", "C" },
            AxisNames = new[] { "X", "Y" },
            HeldAtStart = new[] { "B" },
            HeldBackAtStart = new[] { "C" },
            Checkpoints = new[] { new ReplayCheckpoint(9, 0xDEADBEEFUL), new ReplayCheckpoint(39, ulong.MaxValue) },
            FrameCount = frames,
            Seconds = frames / 60.0,
            FrameData = data.ToArray(),
        };
    }

    /// <summary>Every field a replay keeps, as read from one.</summary>
    public static TheoryData<string, Func<Replay, object?>> Fields => new()
    {
        { "game version", r => r.GameVersion },
        { "properties", r => r.Properties },
        { "random state", r => r.RngState },
        { "clock", r => r.Clock },
        { "button names", r => r.ButtonNames },
        { "axis names", r => r.AxisNames },
        { "held at start", r => r.HeldAtStart },
        { "held back at start", r => r.HeldBackAtStart },
        { "checkpoints", r => r.Checkpoints },
        { "frame count", r => r.FrameCount },
        { "seconds", r => r.Seconds },
        { "frame data", r => r.FrameData },
        { "a property outside ASCII", r => r.Property("name") },
    };

    /// <summary>
    /// Each case compares one field, so a failure names the field that was lost.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fields))]
    public void RoundTrip_KeepsEveryField(string field, Func<Replay, object?> read)
    {
        var r = Sample();
        var back = ReplayFile.Decode(ReplayFile.Encode(r));
        // Without this check, a field that is null in the sample and null after decoding would
        // count as kept.
        Assert.False(read(r) is null, $"the sample sets the {field}");
        Assert.Equal(read(r), read(back));
    }

    public static TheoryData<string, string> Damage => new()
    {
        { "flip a byte of the body", "checksum" },
        { "flip a byte of the checksum", "checksum" },
        { "flip a byte of the length", "length" },
        { "cut the last byte off", "length" },
        { "add a byte at the end", "length" },
        { "cut to the header", "cut short" },
        { "change the magic", "not a replay" },
        { "empty", "not a replay" },
    };

    /// <summary>
    /// Each kind of damage must be reported by the right check. A file cut or extended by a byte
    /// also has a wrong checksum, yet the message must speak of the length, so the length has to be
    /// checked first.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damage))]
    public void DamagedFile_IsRefused_WithOneLineSayingWhy(string damage, string expected)
    {
        var bytes = ReplayFile.Encode(Sample());
        // Offset 0 is in the magic, 7 in the length and 20 in the body; the last 32 bytes are the
        // checksum, so three from the end is inside it. A damage name without its own arm here
        // ends up as an empty file.
        bytes = damage switch
        {
            "flip a byte of the body" => Flip(bytes, 20),
            "flip a byte of the checksum" => Flip(bytes, bytes.Length - 3),
            "flip a byte of the length" => Flip(bytes, 7),
            "cut the last byte off" => bytes[..^1],
            "add a byte at the end" => bytes.Append((byte)0).ToArray(),
            "cut to the header" => bytes[..12],
            "change the magic" => Flip(bytes, 0),
            _ => Array.Empty<byte>(),
        };
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Decode(bytes));
        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// Flips one bit in each byte, moving to the next bit position as it goes: byte 0 gets mask 1,
    /// byte 9 gets mask 2. A ten-frame sample keeps this short, as each step copies and decodes the
    /// file.
    /// </summary>
    [Fact]
    public void EveryFlippedBit_IsCaught()
    {
        var bytes = ReplayFile.Encode(Sample(10));
        for (int i = 0; i < bytes.Length; i++)
        {
            var copy = Flip(bytes, i, (byte)(1 << (i % 8)));
            Assert.Throws<ReplayFormatException>(() => ReplayFile.Decode(copy));
        }
    }

    [Theory]
    [InlineData(2, "newer")]
    [InlineData(0, "older")]
    public void OtherFormatVersion_SaysWhichWay_EvenWithAGoodChecksum(int version, string expected)
    {
        var bytes = ReplayFile.Encode(Sample());
        // The version is a little-endian 16-bit number at offset 4. The cases 2, newer, and 0,
        // older, put the current version at 1.
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(4), (ushort)version);
        // The SHA-256 of everything before the last 32 bytes is written back into them, so the
        // version is the only thing left to refuse.
        SHA256.HashData(bytes.AsSpan(0, bytes.Length - 32), bytes.AsSpan(bytes.Length - 32));
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Decode(bytes));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Load_NamesTheFile_AndAMissingOneIsAFormatErrorToo()
    {
        var path = Path.Combine(Path.GetTempPath(), "mechmorph-replay-" + Guid.NewGuid().ToString("N") + ".mmreplay");
        try
        {
            ReplayFile.Save(Sample(), path);
            Assert.Equal(40, ReplayFile.Load(path).FrameCount);
            // Damages the saved file in place, so the error has to pass through Load, which must
            // add the file's name.
            File.WriteAllBytes(path, Flip(File.ReadAllBytes(path), 30));
            Assert.Contains(Path.GetFileName(path), Assert.Throws<ReplayFormatException>(() => ReplayFile.Load(path)).Message);
        }
        finally { File.Delete(path); }
        // The finally block has just deleted the file. Assert.Throws wants the exact type, so a
        // plain FileNotFoundException would fail here.
        Assert.Throws<ReplayFormatException>(() => ReplayFile.Load(path));
    }

    /// <summary>
    /// Works on a copy, so the caller's bytes stay intact. XOR with a nonzero mask is sure to
    /// change the byte.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at, byte mask = 0x10)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= mask;
        return copy;
    }
}

/// <summary>Frames stored as changes: everything a frame holds comes back, and a still frame is one byte.</summary>
public sealed class ReplayFrameCodecTests
{
    [Fact]
    public void Frames_ComeBackAsTheyWere_AndAStillFrameCostsOneByte()
    {
        var frames = new List<ReplayFrame>();
        // Changes are spread out so that most parts of a frame differ from the one before at some
        // point: a button from frame 3, a long delta only in 4, an axis from 5, touches from 6,
        // one-frame input in 7, events in 8 and 9, the screen width from 10 and mouse motion in
        // 11.
        for (int i = 0; i < 12; i++)
        {
            var f = new ReplayFrame { Delta = i == 4 ? 0.1f : 1f / 60f };
            f.EnsureSlots(10, 3);
            // The last of ten slots, so a codec that kept only the first eight buttons would fail.
            f.Held[9] = i >= 3;
            f.Axes[2] = i >= 5 ? -1f : 0.5f;
            if (i >= 6) { f.Touches.Add(new Touch(3, new Vector2(10, 20))); f.UiTouches.Add(new TouchPoint(3, new Vector2(10, 20))); }
            if (i == 7) { f.UiKeys.Add(UiKey.Enter); f.Typed.Append("hé𝄞"); f.UiWheel = 1; f.PointerWheel = -1; }
            if (i == 8) f.Events.Add(ReplayEvent.ForCall("HUD", "GameWin", null));
            if (i == 9) f.Events.Add(new ReplayEvent(ReplayEvent.Click, "PauseButton"));
            f.ScreenWidth = i >= 10 ? 800 : 1920;
            f.MouseMotion = i == 11 ? new Vector2(-3.5f, 2) : Vector2.Zero;
            frames.Add(f);
        }
        // Still means the same as the frame before, not empty: the copy keeps frame 11's touches
        // and mouse motion.
        frames.Add(Copy(frames[^1], clearOneFrame: true)); // a still frame after the last
        var data = new MemoryStream();
        var w = new BinaryWriter(data);
        var previous = new ReplayFrame();
        long before = 0;
        foreach (var f in frames)
        {
            // After the loop this holds the length before the last write, so the difference below
            // is the size of the still frame alone.
            before = data.Length;
            ReplayFrameCodec.Write(w, f, previous);
            w.Flush();
        }
        Assert.Equal(1, data.Length - before);

        data.Position = 0;
        var r = new BinaryReader(data);
        // Starts empty, like the writer's previous frame, and is reused: Read applies each change
        // to what the last call left. A fresh object per frame would lose unchanged values.
        var read = new ReplayFrame();
        foreach (var f in frames)
        {
            ReplayFrameCodec.Read(r, read);
            Assert.Equal(f.Delta, read.Delta);
            // Only the slots in use are compared, so the arrays may be longer than the counts.
            Assert.Equal(f.Held.Take(f.ButtonCount), read.Held.Take(read.ButtonCount));
            Assert.Equal(f.Axes.Take(f.AxisCount), read.Axes.Take(read.AxisCount));
            Assert.Equal(f.Touches, read.Touches);
            Assert.Equal(f.UiTouches, read.UiTouches);
            Assert.Equal(f.UiKeys, read.UiKeys);
            Assert.Equal(f.Typed.ToString(), read.Typed.ToString());
            Assert.Equal(f.UiWheel, read.UiWheel);
            Assert.Equal(f.PointerWheel, read.PointerWheel);
            Assert.Equal(f.Events, read.Events);
            Assert.Equal(f.ScreenWidth, read.ScreenWidth);
            Assert.Equal(f.MouseMotion, read.MouseMotion);
        }
        // Read must consume exactly what Write produced, or the following frames would be read
        // from the wrong place.
        Assert.Equal(data.Length, data.Position);
    }

    /// <summary>
    /// Clears what belongs to a single frame, such as keys, text, wheels and events, and keeps
    /// lasting state such as held buttons.
    /// </summary>
    private static ReplayFrame Copy(ReplayFrame f, bool clearOneFrame)
    {
        var c = new ReplayFrame();
        c.CopyFrom(f);
        if (clearOneFrame) { c.UiKeys.Clear(); c.Typed.Clear(); c.UiWheel = c.PointerWheel = 0; c.Events.Clear(); }
        return c;
    }
}
