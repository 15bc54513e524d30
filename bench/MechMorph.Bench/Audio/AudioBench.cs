using System.Diagnostics;
using MechMorph.Backend.Audio;
using MechMorph.Engine.Audio;
using MechMorph.Game.Content.Sounds;

namespace MechMorph.Bench.Audio;

/// <summary>What the sound costs: building the catalogue at load, and mixing while the game runs.</summary>
internal static class AudioBench
{
    /// <summary>Catalogue build: wall-clock time against the processor time it spent (the baseline: the same work on one core).</summary>
    public static void Build()
    {
        GameSounds.Load(); // warm up the JIT so the figures are the synthesis, not the compiler
        var process = Process.GetCurrentProcess();
        const int runs = 3;
        double best = double.MaxValue, cpuAtBest = 0;
        for (int i = 0; i < runs; i++)
        {
            process.Refresh();
            var cpu0 = process.TotalProcessorTime;
            var wall = Stopwatch.StartNew();
            var sounds = GameSounds.Load();
            wall.Stop();
            process.Refresh();
            double cpu = (process.TotalProcessorTime - cpu0).TotalMilliseconds;
            if (wall.Elapsed.TotalMilliseconds < best)
            {
                best = wall.Elapsed.TotalMilliseconds;
                cpuAtBest = cpu;
            }
            GC.KeepAlive(sounds);
        }
        double seconds = 0;
        foreach (var c in GameSounds.Shared.All) seconds += c.Length;
        Console.WriteLine($"audio-build: {GameSounds.Shared.All.Count} clips, {seconds:0} s of sound");
        Console.WriteLine($"  wall {best:0} ms, processor {cpuAtBest:0} ms on {Environment.ProcessorCount} cores (speed-up {cpuAtBest / best:0.0}x over one core)");
    }

    /// <summary>Mixing 32 voices (music loop, stereo and mono one-shots at odd pitches) against real time.</summary>
    public static void Mix()
    {
        var sounds = GameSounds.Shared;
        var mixer = new SoftwareMixer();
        var clips = sounds.All;
        for (int v = 0; v < 32; v++)
            mixer.Start(v + 1, clips[v % clips.Count], loop: true, new VoiceSettings(0.3f, (v % 5 - 2) * 0.3f, 0.8f + 0.02f * v));
        var buffer = new float[RaylibAudioDevice.BufferFrames * 2];
        int blocks = 10 * AudioClip.SampleRate / RaylibAudioDevice.BufferFrames; // ten seconds of sound
        for (int i = 0; i < 50; i++) mixer.Mix(buffer);
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < blocks; i++) mixer.Mix(buffer);
        watch.Stop();
        double audioMs = blocks * RaylibAudioDevice.BufferFrames * 1000.0 / AudioClip.SampleRate;
        Console.WriteLine($"audio-mix: 32 voices, {audioMs / 1000:0} s of sound mixed in {watch.Elapsed.TotalMilliseconds:0} ms");
        Console.WriteLine($"  {audioMs / watch.Elapsed.TotalMilliseconds:0}x faster than real time ({100 * watch.Elapsed.TotalMilliseconds / audioMs:0.00}% of one core)");
    }
}
