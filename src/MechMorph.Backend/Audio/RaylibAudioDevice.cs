using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using MechMorph.Engine.Audio;
using Raylib_cs;

namespace MechMorph.Backend.Audio;

/// <summary>
/// Raylib's sound device: one float stereo stream whose audio-thread callback drains the mixer.
/// Raylib has one audio device per process, so there is at most one of these open at a time.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    /// <summary>Frames the device asks for per callback (about 12 ms): short enough for snappy shots.</summary>
    public const int BufferFrames = 512;

    // The callback is a static function with no context pointer, so it finds the mixer here.
    private static SoftwareMixer? current;
    private AudioStream stream;
    private bool open;

    public bool IsAlive => open && Raylib.IsAudioDeviceReady();

    public bool Open(SoftwareMixer mixer)
    {
        if (open) return true;
        // A machine without a sound card should cost one line in our log, not a screen of native chatter.
        NativeAudioChatter.Silence();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning); // the window host's level
        if (!Raylib.IsAudioDeviceReady()) return false;
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = Raylib.LoadAudioStream(AudioClip.SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            return false;
        }
        current = mixer;
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        open = true;
        return true;
    }

    public void Close()
    {
        if (!open) return;
        open = false;
        Raylib.StopAudioStream(stream);
        current = null;
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        if (buffer == null || frames == 0 || frames > 1 << 20) return;
        var output = new Span<float>(buffer, (int)frames * 2);
        try
        {
            var mixer = current;
            if (mixer == null) output.Clear();
            else mixer.Mix(output);
        }
        catch
        {
            // An exception must never cross back into native code: that would end the process.
            output.Clear();
        }
    }
}

/// <summary>The host's one call: the game's audio output for this run.</summary>
public static class RaylibAudio
{
    /// <summary>The mixer on Raylib's device; the null output when <paramref name="mute"/> is set or there is no sound device (one log line).</summary>
    public static MechMorph.Engine.Audio.IAudioOutput CreateOutput(MechMorph.Engine.Core.Log log, bool mute) =>
        MixerAudioOutput.Create(new RaylibAudioDevice(), log, mute);
}

/// <summary>On Linux, ALSA prints its own errors to the terminal when it finds no card; this turns them off.</summary>
internal static unsafe class NativeAudioChatter
{
    private static bool done;

    public static void Silence()
    {
        if (done || !OperatingSystem.IsLinux()) return;
        done = true;
        try
        {
            if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
            if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)setHandler)(&Ignore);
        }
        catch (Exception)
        {
            // Only cosmetic: without it ALSA is merely noisy.
        }
    }

    // ALSA's handler is variadic; the extra arguments are the caller's to clean up, so ignoring them is safe.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format) { }
}
