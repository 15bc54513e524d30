/*
 * Checks how MixerAudioOutput.Create chooses between a working mixer output and NullAudioOutput,
 * and how the mixer output behaves inside a GameRuntime. A fake device scripts opening, throwing
 * and dying and counts its calls, while a memory sink holds what was logged. The runtime tests
 * register the output as the IAudioOutput service before they create an AudioSource. The fake
 * device ignores the mixer it is given, so a test that needs sound calls Mix itself.
 */
using MechMorph.Backend.Audio;
using MechMorph.Engine.Audio;
using MechMorph.Engine.Core;

namespace MechMorph.Tests.Audio;

public class MixerAudioOutputTests
{
    private sealed class FakeDevice : IAudioDevice
    {
        public bool Opens { get; init; } = true;
        public bool Throws { get; init; }
        public bool IsAlive { get; set; } = true;
        public int OpenCalls, CloseCalls;

        public bool Open(SoftwareMixer mixer)
        {
            // Counted before the throw, so a failed attempt counts as an attempt too.
            OpenCalls++;
            if (Throws) throw new InvalidOperationException("driver exploded");
            return Opens;
        }

        public void Close() => CloseCalls++;
    }

    private static (Log Log, MemoryLogSink Lines) NewLog()
    {
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        return (log, lines);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void Create_FallsBackToTheNullOutputWithOneLogLine_WhenTheDeviceFails(bool opens, bool throws)
    {
        var (log, lines) = NewLog();
        var output = MixerAudioOutput.Create(new FakeDevice { Opens = opens, Throws = throws }, log, mute: false);

        Assert.IsType<NullAudioOutput>(output);
        Assert.Single(lines.Lines);
    }

    [Fact]
    public void Create_UsesTheNullOutputWithoutTouchingTheDevice_WhenMuted()
    {
        var (log, lines) = NewLog();
        var device = new FakeDevice();
        Assert.IsType<NullAudioOutput>(MixerAudioOutput.Create(device, log, mute: true));
        // Muting is a choice and not a failure, so the device stays unopened and nothing is
        // logged.
        Assert.Equal(0, device.OpenCalls);
        Assert.Empty(lines.Lines);
    }

    [Fact]
    public void DeviceLoss_IsLoggedOnce_AndTheGameKeepsPlaying()
    {
        var (log, lines) = NewLog();
        var device = new FakeDevice();
        var output = Assert.IsType<MixerAudioOutput>(MixerAudioOutput.Create(device, log, mute: false));
        var runtime = new GameRuntime(log: log);
        runtime.SetService<IAudioOutput>(output);
        var source = runtime.CreateObject("Gun").Add<AudioSource>();

        // The device dies only after a successful Open. The five plays and steps that follow each
        // give the output a chance to report the loss, yet one line is allowed.
        device.IsAlive = false;
        for (int i = 0; i < 5; i++)
        {
            source.PlayOneShot(AudioTestRig.Clip("shot", 0.05f));
            runtime.Step(0.02f);
        }
        Assert.Single(lines.Lines, l => l.Message.Contains("lost"));

        runtime.Shutdown();
        // The second Shutdown must not close the device again.
        runtime.Shutdown();
        Assert.Equal(1, device.CloseCalls);
    }

    [Fact]
    public void Voices_ReachTheMixer_ThroughTheAudioSystem()
    {
        var (log, _) = NewLog();
        var output = (MixerAudioOutput)MixerAudioOutput.Create(new FakeDevice(), log, mute: false);
        var runtime = new GameRuntime(log: log);
        runtime.SetService<IAudioOutput>(output);
        runtime.Audio().MasterVolume = 0.5f;
        var source = runtime.CreateObject("Speaker").Add<AudioSource>();
        // The four blocks below take 1024 frames in all, far fewer than these 10000, so the voice
        // can only disappear because of Stop.
        var clip = new AudioClip("dc", Enumerable.Repeat(0.4f, 10000).ToArray());
        source.PlayOneShot(clip);

        var buffer = new float[512];
        output.Mixer.Mix(buffer);
        output.Mixer.Mix(buffer);
        // Read from the second block, once the gain has settled: 0.4 × 0.5 master volume = 0.2.
        Assert.Equal(0.2f, buffer[100], 3);
        source.Stop();
        // Stop starts a fade that advances only while mixing, so blocks must be pulled before the
        // voice count falls to zero.
        output.Mixer.Mix(buffer);
        output.Mixer.Mix(buffer);
        Assert.Equal(0, output.Mixer.ActiveVoices);
    }
}
