/*
 * Tests the audio system that sits between the sources and an IAudioOutput: master volume, the
 * voice limit, swapping outputs, spatial gain and pan, and allocation. Most tests read the rig's
 * recording output. The spatial test replaces it with SettingsRecorder to see the settings of each
 * voice, and the allocation test registers SilentOutput before the system is first used, so that
 * only the engine's own work is measured.
 */
using System.Numerics;
using MechMorph.Engine.Audio;

namespace MechMorph.Tests.Audio;

public class AudioSystemTests
{
    [Theory]
    [InlineData(0.25f, 0.25f, false)]
    [InlineData(-1f, 0f, false)]
    [InlineData(3f, 1f, false)]
    [InlineData(float.NaN, 1f, true)]
    [InlineData(float.PositiveInfinity, 1f, false)]
    public void MasterVolume_IsClampedAndReachesTheOutput(float given, float expected, bool warns)
    {
        var rig = new AudioTestRig();
        // A different valid value is set first, so a rejected or ignored assignment would leave
        // 0.5 behind and fail. Infinity clamps to 1 like any large number, and only NaN is logged.
        rig.Audio.MasterVolume = 0.5f;
        rig.Audio.MasterVolume = given;

        Assert.Equal(expected, rig.Audio.MasterVolume);
        Assert.Equal(expected, rig.Output.MasterVolume);
        Assert.Equal(warns, rig.LogLines.Contains("NaN"));
    }

    [Fact]
    public void Audio_UsesTheNullOutput_WhenTheHostRegisteredNone()
    {
        var runtime = new MechMorph.Engine.Core.GameRuntime();
        Assert.IsType<NullAudioOutput>(runtime.Audio().Output);
        // Repeated calls must give the same system, since voices and volume kept in it would
        // otherwise be lost between callers.
        Assert.Same(runtime.Audio(), runtime.Audio());
    }

    [Fact]
    public void StartingMoreThanTheVoiceLimit_DropsTheOldestOneShot_NotTheLoop()
    {
        var rig = new AudioTestRig();
        var source = rig.Source();
        source.Clip = AudioTestRig.Clip("music", 10f);
        source.Loop = true;
        source.Play();
        var shot = AudioTestRig.Clip("shot", 10f);
        // With the loop this makes MaxVoices + 6 starts, so six voices must give way. The loop is
        // the oldest of them, so its survival shows that age alone does not decide. No frame runs
        // in between, so none ends by itself.
        for (int i = 0; i < AudioSystem.MaxVoices + 5; i++) source.PlayOneShot(shot);

        Assert.Equal(AudioSystem.MaxVoices, rig.Audio.ActiveVoiceCount);
        Assert.Equal(AudioSystem.MaxVoices, rig.Output.PlayingCount);
        Assert.True(rig.Output.IsClipPlaying(source.Clip));
    }

    [Fact]
    public void ReplaceOutput_RestartsLoopsOnTheNewOutput()
    {
        var rig = new AudioTestRig();
        var source = rig.Source();
        source.Clip = AudioTestRig.Clip("ambience", 3f);
        source.Loop = true;
        source.Play();
        source.PlayOneShot(AudioTestRig.Clip("click", 1f));

        var next = new NullAudioOutput();
        // The volume is set while the old output is in place, so the new one can only learn it
        // during the handover.
        rig.Audio.MasterVolume = 0.4f;
        rig.Audio.ReplaceOutput(next);

        // The old output must be silenced, or the loop would sound on both. One-shots are not
        // carried over.
        Assert.Equal(0, rig.Output.PlayingCount);
        Assert.Equal(1, next.StartCount("ambience"));
        Assert.Equal(0, next.StartCount("click"));
        Assert.Equal(0.4f, next.MasterVolume);
    }

    [Fact]
    public void SpatialSource_IsQuieterFarAwayAndPannedToItsSide()
    {
        var rig = new AudioTestRig();
        var output = new SettingsRecorder();
        // The recorder goes in before any sound starts, so it sees both starts: index 0 is the
        // near source and index 1 the far one.
        rig.Audio.ReplaceOutput(output);
        rig.Runtime.CreateObject("Camera").Add<AudioListener>();

        var near = rig.Source("Near");
        var far = rig.Source("Far");
        near.Spatial = far.Spatial = true;
        near.Transform.Position = new Vector3(-2, 0, 0);
        far.Transform.Position = new Vector3(30, 0, 0);
        var clip = AudioTestRig.Clip("step", 1f);
        near.PlayOneShot(clip);
        far.PlayOneShot(clip);

        var (nearSettings, farSettings) = (output.Last[0], output.Last[1]);
        Assert.Equal(1f, nearSettings.Volume, 3);
        Assert.InRange(farSettings.Volume, 0.1f, 0.25f);
        Assert.True(nearSettings.Pan < 0);
        Assert.True(farSettings.Pan > 0.5f);

        far.Transform.Position = new Vector3(0, 0, -200); // beyond the fade-out distance
        // Moving the source alone does not alter the recorded settings; the running voice gets its
        // new volume when a frame passes.
        rig.Run(AudioTestRig.Frame);
        Assert.Equal(0f, output.Last[1].Volume);
    }

    /// <summary>
    /// With 5 and 80 as the distances, 10 units away gives 5 / 10 = 0.5 and 100 units gives
    /// silence. Pan follows the offset along the right-hand axis, so a sound straight behind stays
    /// centred. A NaN position gives silence, not NaN in the output.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 0f)]
    [InlineData(10f, 0f, 0f, 0.5f, 0.8f)]
    [InlineData(0f, 0f, -10f, 0.5f, 0f)]
    [InlineData(-100f, 0f, 0f, 0f, 0f)]
    [InlineData(float.NaN, 0f, 0f, 0f, 0f)]
    public void SpatialRolloff_GivesGainAndPan(float x, float y, float z, float gain, float pan)
    {
        var (g, p) = SpatialRolloff.Evaluate(new Vector3(x, y, z), Vector3.Zero, Vector3.UnitX, 5f, 80f);
        Assert.Equal(gain, g, 3);
        Assert.Equal(pan, p, 3);
    }

    /// <summary>Keeps the latest settings of each voice, in start order.</summary>
    private sealed class SettingsRecorder : IAudioOutput
    {
        private readonly List<int> ids = new();
        public List<VoiceSettings> Last { get; } = new();
        public string Name => "recorder";
        public void SetMasterVolume(float volume) { }
        public void StartVoice(int voice, AudioClip clip, bool loop, VoiceSettings settings) { ids.Add(voice); Last.Add(settings); }
        /// <summary>
        /// Ids and Last grow together in StartVoice, so an id's index is also its settings' index.
        /// An id that was never started gives -1, and the indexer throws.
        /// </summary>
        public void UpdateVoice(int voice, VoiceSettings settings) => Last[ids.IndexOf(voice)] = settings;
        public void StopVoice(int voice) { }
        public void Update(float unscaledDelta) { }
        public void Shutdown() { }
    }
}

public class AudioSystemSteadyStateTests
{
    /// <summary>
    /// Empty methods, because an output that records its voices would allocate and spoil the
    /// measurement.
    /// </summary>
    private sealed class SilentOutput : IAudioOutput
    {
        public string Name => "silent";
        public void SetMasterVolume(float volume) { }
        public void StartVoice(int voice, AudioClip clip, bool loop, VoiceSettings settings) { }
        public void UpdateVoice(int voice, VoiceSettings settings) { }
        public void StopVoice(int voice) { }
        public void Update(float unscaledDelta) { }
        public void Shutdown() { }
    }

    [Fact]
    public void PlayingAndUpdatingVoices_AllocatesNothing_OnceWarm()
    {
        var runtime = new MechMorph.Engine.Core.GameRuntime();
        runtime.SetService<IAudioOutput>(new SilentOutput());
        runtime.CreateObject("Camera").Add<AudioListener>();
        var source = runtime.CreateObject("Gun").Add<AudioSource>();
        source.Spatial = true;
        source.Clip = AudioTestRig.Clip("loop", 1f);
        source.Loop = true;
        var shot = AudioTestRig.Clip("shot", 0.1f);
        var audio = runtime.Audio();
        source.Play();
        // Together with the loop this goes one past the limit, so the full voice table and the
        // dropping of an old voice have both been exercised before the count begins.
        for (int i = 0; i < AudioSystem.MaxVoices; i++) source.PlayOneShot(shot);
        audio.FrameEnd();

        // The counter covers this thread only, so tests running in parallel do not disturb it.
        // FrameEnd is called directly, which keeps the rest of a runtime step out of the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 200; frame++)
        {
            source.Transform.Position = new Vector3(frame * 0.1f, 0, 0);
            source.PlayOneShot(shot, 0.8f);
            audio.FrameEnd();
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
