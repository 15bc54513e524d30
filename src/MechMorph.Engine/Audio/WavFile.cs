/*
 * Computes all sizes from the sample count up front, so the header and samples go out in one
 * forward pass without seeking.
 */
namespace MechMorph.Engine.Audio;

/// <summary>Writes a clip as a 16-bit PCM WAV file, to listen to a synthesised sound outside the game.</summary>
public static class WavFile
{
    public static void Write(AudioClip clip, Stream stream)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var samples = clip.Samples;
        int dataBytes = samples.Length * 2;
        // Disposing the writer flushes it but leaves the stream open for its owner.
        using var w = new BinaryWriter(stream, System.Text.Encoding.ASCII, leaveOpen: true);
        w.Write("RIFF"u8);
        // Bytes after this field: 4 for WAVE, 24 for the format chunk, 8 for the data header, then
        // samples.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)clip.Channels);
        w.Write(AudioClip.SampleRate);
        w.Write(AudioClip.SampleRate * clip.Channels * 2);
        w.Write((short)(clip.Channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (short s in samples) w.Write(s);
    }

    public static void Write(AudioClip clip, string path)
    {
        // Truncates any existing file at this path.
        using var f = File.Create(path);
        Write(clip, f);
    }
}
