using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using MechMorph.Engine.Core;

namespace MechMorph.Engine.Input.Replays;

/// <summary>A replay file that cannot be played: not a replay, damaged, or in a format this build does not read.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);

/// <summary>
/// The replay file: "MMRP", the format version (2 bytes), the length of the body (4 bytes), the body
/// (compressed), then a SHA-256 of everything before it. Any changed or missing byte fails the hash, so
/// a damaged file is refused before anything in it is believed. Little-endian throughout.
/// </summary>
public static class ReplayFile
{
    public const int FormatVersion = 1;
    private static readonly byte[] Magic = "MMRP"u8.ToArray();
    private const int PrefixLength = 4 + 2 + 4;
    private const int HashLength = 32;
    // A ten-minute match is well under a megabyte; anything past this is not ours.
    private const int MaxBodyLength = 256 << 20;

    public static byte[] Encode(Replay replay)
    {
        var body = new MemoryStream();
        using (var zip = new ZLibStream(body, CompressionLevel.Optimal, leaveOpen: true))
        using (var w = new BinaryWriter(zip, Encoding.UTF8, leaveOpen: true))
            WriteBody(w, replay);
        var bytes = new byte[PrefixLength + body.Length + HashLength];
        Magic.CopyTo(bytes, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(4), FormatVersion);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(6), (int)body.Length);
        body.GetBuffer().AsSpan(0, (int)body.Length).CopyTo(bytes.AsSpan(PrefixLength));
        SHA256.HashData(bytes.AsSpan(0, bytes.Length - HashLength), bytes.AsSpan(bytes.Length - HashLength));
        return bytes;
    }

    /// <summary>Reads a replay; throws <see cref="ReplayFormatException"/> with one line saying what is wrong.</summary>
    public static Replay Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 4 || !bytes[..4].SequenceEqual(Magic)) throw new ReplayFormatException("it is not a replay file");
        if (bytes.Length < PrefixLength + HashLength) throw new ReplayFormatException("it is damaged: it is cut short");
        int version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[4..]);
        int length = BinaryPrimitives.ReadInt32LittleEndian(bytes[6..]);
        if (length < 0 || length > MaxBodyLength || PrefixLength + length + HashLength != bytes.Length)
            throw new ReplayFormatException("it is damaged: its length does not match what it says");
        Span<byte> hash = stackalloc byte[HashLength];
        SHA256.HashData(bytes[..(PrefixLength + length)], hash);
        if (!hash.SequenceEqual(bytes[(PrefixLength + length)..]))
            throw new ReplayFormatException("it is damaged: its checksum does not match its contents");
        if (version != FormatVersion)
            throw new ReplayFormatException(version > FormatVersion
                ? $"it was made by a newer version of the game (replay format {version}; this version reads format {FormatVersion})"
                : $"it was made by an older version of the game (replay format {version}; this version reads format {FormatVersion})");
        try
        {
            using var zip = new ZLibStream(new MemoryStream(bytes.Slice(PrefixLength, length).ToArray()), CompressionMode.Decompress);
            using var r = new BinaryReader(zip, Encoding.UTF8);
            return ReadBody(r);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException or FormatException or OverflowException or ArgumentException)
        {
            // The hash matched, so this was written wrong rather than damaged later.
            throw new ReplayFormatException($"it could not be read ({e.Message})");
        }
    }

    public static void Save(Replay replay, string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Written beside and renamed into place: a reader never sees half a file.
        var temp = full + ".part";
        File.WriteAllBytes(temp, Encode(replay));
        File.Move(temp, full, overwrite: true);
    }

    /// <summary>Loads a replay; throws <see cref="ReplayFormatException"/> (also for a file that cannot be read) naming the file.</summary>
    public static Replay Load(string path)
    {
        byte[] bytes;
        // Only a regular file, never a pipe waited on; a replay of hours of input is a few megabytes.
        try { bytes = Storage.RegularFile.ReadAll(path, 256 * 1024 * 1024); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayFormatException($"replay '{path}' cannot be read: {e.Message}");
        }
        try { return Decode(bytes); }
        catch (ReplayFormatException e) { throw new ReplayFormatException($"replay '{path}' cannot be played: {e.Message}"); }
    }

    private static void WriteBody(BinaryWriter w, Replay r)
    {
        w.Write(r.GameVersion);
        w.Write7BitEncodedInt(r.Properties.Count);
        foreach (var p in r.Properties) { w.Write(p.Key); w.Write(p.Value); }
        if (r.RngState.Length != 4) throw new ArgumentException("The random state has four words.", nameof(r));
        foreach (uint s in r.RngState) w.Write(s);
        var c = r.Clock;
        w.Write(c.Time); w.Write(c.UnscaledTime); w.Write(c.PhysicsTime); w.Write(c.PhysicsBacklog);
        w.Write(c.FrameCount); w.Write(c.TimeScale);
        WriteNames(w, r.ButtonNames);
        WriteNames(w, r.AxisNames);
        WriteNames(w, r.HeldAtStart);
        WriteNames(w, r.HeldBackAtStart);
        w.Write7BitEncodedInt(r.Checkpoints.Count);
        foreach (var cp in r.Checkpoints) { w.Write7BitEncodedInt(cp.Frame); w.Write(cp.Hash); }
        w.Write7BitEncodedInt(r.FrameCount);
        w.Write(r.Seconds);
        w.Write7BitEncodedInt(r.FrameData.Length);
        w.Write(r.FrameData);
    }

    private static Replay ReadBody(BinaryReader r)
    {
        string version = r.ReadString();
        int n = Count(r);
        var props = new List<KeyValuePair<string, string>>(n);
        for (int i = 0; i < n; i++) props.Add(new(r.ReadString(), r.ReadString()));
        var rng = new uint[4];
        for (int i = 0; i < 4; i++) rng[i] = r.ReadUInt32();
        var clock = new ClockState(r.ReadDouble(), r.ReadDouble(), r.ReadDouble(), r.ReadDouble(), r.ReadInt32(), r.ReadSingle());
        var buttons = ReadNames(r);
        var axes = ReadNames(r);
        var held = ReadNames(r);
        var heldBack = ReadNames(r);
        int nc = Count(r);
        var checkpoints = new List<ReplayCheckpoint>(nc);
        for (int i = 0; i < nc; i++) checkpoints.Add(new ReplayCheckpoint(r.Read7BitEncodedInt(), r.ReadUInt64()));
        int frames = Count(r);
        double seconds = r.ReadDouble();
        int dataLength = Count(r);
        var data = r.ReadBytes(dataLength);
        if (data.Length != dataLength) throw new EndOfStreamException("the frames are cut short");
        return new Replay
        {
            GameVersion = version, Properties = props, RngState = rng, Clock = clock,
            ButtonNames = buttons, AxisNames = axes, HeldAtStart = held, HeldBackAtStart = heldBack, Checkpoints = checkpoints,
            FrameCount = frames, Seconds = seconds, FrameData = data,
        };
    }

    private static void WriteNames(BinaryWriter w, IReadOnlyList<string> names)
    {
        w.Write7BitEncodedInt(names.Count);
        foreach (var s in names) w.Write(s);
    }

    private static List<string> ReadNames(BinaryReader r)
    {
        int n = Count(r);
        var list = new List<string>(n);
        for (int i = 0; i < n; i++) list.Add(r.ReadString());
        return list;
    }

    private static int Count(BinaryReader r)
    {
        int n = r.Read7BitEncodedInt();
        return n is >= 0 and <= MaxBodyLength ? n : throw new FormatException($"a count of {n} is out of range");
    }
}
