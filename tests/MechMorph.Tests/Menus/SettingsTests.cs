/*
 * Checks that settings and key bindings take effect at once and are still there at the next start.
 * xUnit builds a new instance for each test, so each one starts with its own headless host and its
 * own temporary folder, which the constructor makes the runtime's data directory and Dispose
 * removes. The tests change things through GameSettings or KeyRebinding, then read the result back
 * from the preferences, the audio groups, the input bindings or the bindings file. A start of the
 * game is played by installing the bindings on a second host that is given the same folder.
 */
using MechMorph.Engine.Audio;
using MechMorph.Engine.Input;
using MechMorph.Game.Common;
using MechMorph.Game.Menus;
using MechMorph.Tests.Support;

namespace MechMorph.Tests.Menus;

/// <summary>The settings: saved keys applied at once, bad saved values read sanely, keys rebound, swapped, kept in the player's file and reset.</summary>
public sealed class SettingsTests : IDisposable
{
    private readonly Headless host = new();
    /// <summary>
    /// The GUID keeps tests from sharing a folder, so a bindings file left by one cannot change
    /// what another reads or counts as missing.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "mechmorph-settings-" + Guid.NewGuid().ToString("N"));

    public SettingsTests()
    {
        Directory.CreateDirectory(folder);
        // Rebinding writes its file under this directory, so it must point at the temporary folder
        // before a test rebinds a key; otherwise the checks on BindingsFile would look in the
        // wrong place.
        host.Runtime.DataDirectory = folder;
        GameBindings.Install(host.Runtime);
    }

    /// <summary>
    /// A test that rebinds leaves a file here, and Directory.Delete throws on a folder that is not
    /// empty unless it is told to recurse.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string BindingsFile => Path.Combine(folder, GameBindings.OverridesFileName);

    [Fact]
    public void Volumes_AreSavedAndReachTheirGroups_AtOnce()
    {
        var r = host.Runtime;
        var music = host.Scene.Create("Music").Add(new AudioSource { Group = AudioGroup.Music });
        // ApplyAudio is not called in this test, so the group volumes read below can only be right
        // if SetVolume both saves the value and passes it on.
        GameSettings.SetVolume(r, SettingsKeys.MusicVolume, 0.25f);
        GameSettings.SetVolume(r, SettingsKeys.EffectsVolume, 0.5f);
        GameSettings.SetVolume(r, SettingsKeys.MasterVolume, 0.8f);
        Assert.Equal(0.25f, r.Prefs.GetFloat(SettingsKeys.MusicVolume));
        Assert.Equal(0.25f, r.Audio().GetGroupVolume(AudioGroup.Music));
        Assert.Equal(0.5f, r.Audio().GetGroupVolume(AudioGroup.Effects));
        Assert.Equal(0.8f, r.Audio().MasterVolume);
        Assert.Equal(0.8f, r.Prefs.GetFloat(CommonInfo.SOUND)); // master volume is the old "sound" key
        Assert.Equal(AudioGroup.Music, music.Group);
    }

    /// <summary>
    /// NaN has no nearest value in the range 0 to 1 and reads as full volume; numbers outside the
    /// range are clamped, so -3 gives 0 and 7 gives 1.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(-3f, 0f)]
    [InlineData(7f, 1f)]
    public void DamagedSavedVolume_ReadsAsTheNearestGoodOne(float saved, float expected)
    {
        // The value goes straight into the preferences, past SetVolume, so it is the reading side
        // in ApplyAudio that has to mend it.
        host.Runtime.Prefs.SetFloat(SettingsKeys.EffectsVolume, saved);
        GameSettings.ApplyAudio(host.Runtime);
        Assert.Equal(expected, host.Runtime.Audio().GetGroupVolume(AudioGroup.Effects));
    }

    [Fact]
    public void FrameCap_CyclesThroughTheOffers_AndWraps()
    {
        var seen = new List<int>();
        int cap = 0;
        // Each answer is fed back in as the next question. One step more than there are offers
        // shows the wrap: 0 gives 30, then 60, 120, 144, 0 and 30 again.
        for (int i = 0; i < GameSettings.FrameCaps.Length + 1; i++) seen.Add(cap = GameSettings.NextFrameCap(cap));
        Assert.Equal(new[] { 30, 60, 120, 144, 0, 30 }, seen);
        Assert.Equal(30, GameSettings.NextFrameCap(17)); // a hand-edited odd cap moves on to the next offer
    }

    [Fact]
    public void Quality_ForgetsAnOldRenderScale_AndIgnoresUnknownPresets()
    {
        var r = host.Runtime;
        // A render scale must be stored first, or the missing key after SetQuality would prove
        // nothing.
        GameSettings.SetRenderScale(r, 0.6f);
        GameSettings.SetQuality(r, "high");
        Assert.Equal("high", r.Prefs.GetString(SettingsKeys.Quality));
        Assert.False(r.Prefs.HasKey(SettingsKeys.RenderScale));
        GameSettings.SetQuality(r, "ultra");
        Assert.Equal("high", r.Prefs.GetString(SettingsKeys.Quality));
        // A scale below the minimum is raised to MinRenderScale and saved, not refused as the
        // unknown preset is.
        GameSettings.SetRenderScale(r, 0.1f);
        Assert.Equal(GameSettings.MinRenderScale, r.Prefs.GetFloat(SettingsKeys.RenderScale));
    }

    [Fact]
    public void Rebind_MovesTheKey_PlaysAtOnce_AndIsInTheFileAtTheNextStart()
    {
        var r = host.Runtime;
        var rebinding = new KeyRebinding(r);
        var kick = KeyRebinding.Actions.First(a => a.Label == "Kick");
        Assert.True(rebinding.Rebind(kick, Key.K));
        Assert.Equal(Key.K, rebinding.KeyOf(kick));
        Assert.Contains(Binding.OfKey(Key.K), r.Input().Bindings.Find(InputNames.Kick)!.Sources);
        Assert.Contains(new Binding(BindingSource.GamepadButton, (int)GamepadButton.RightFaceLeft), r.Input().Bindings.Find(InputNames.Kick)!.Sources); // the pad stays

        // A fresh start with the file laid over the defaults.
        var next = new Headless();
        // This host is handed only the folder and the bindings file, so K has to come from what
        // Rebind wrote.
        next.Runtime.DataDirectory = folder;
        GameBindings.Install(next.Runtime, BindingsFile);
        Assert.Equal(Key.K, new KeyRebinding(next.Runtime).KeyOf(kick));
        Assert.DoesNotContain("Whack", File.ReadAllText(BindingsFile)); // only what changed is written
    }

    [Fact]
    public void Rebind_ToAKeyInUse_SwapsTheTwo()
    {
        var rebinding = new KeyRebinding(host.Runtime);
        var kick = KeyRebinding.Actions.First(a => a.Label == "Kick");
        var whack = KeyRebinding.Actions.First(a => a.Label == "Whack");
        // The starting keys are pinned first, so that Q and E trading places below is known to
        // come from the one Rebind call.
        Assert.Equal(Key.Q, rebinding.KeyOf(kick));
        Assert.Equal(Key.E, rebinding.KeyOf(whack));
        rebinding.Rebind(kick, Key.E);
        Assert.Equal(Key.E, rebinding.KeyOf(kick));
        Assert.Equal(Key.Q, rebinding.KeyOf(whack));
    }

    [Fact]
    public void Rebind_OfAWalkingKey_MovesTheAxisSideAndTheCar()
    {
        var r = host.Runtime;
        var rebinding = new KeyRebinding(r);
        var forward = KeyRebinding.Actions.First(a => a.Label == "Move forward");
        // The walking key is one half of a two-key axis binding, written as back then forward.
        // Only the second half may change, and the separate car binding must follow, or walking
        // and driving forward would answer to different keys.
        rebinding.Rebind(forward, Key.I);
        var vertical = r.Input().Bindings.Find("Vertical")!;
        Assert.Contains(Binding.OfKeys(Key.S, Key.I), vertical.Sources); // back stays on S
        Assert.Contains(Binding.OfKeys(Key.Down, Key.Up), vertical.Sources); // the arrows stay
        Assert.Contains(Binding.OfKey(Key.I), r.Input().Bindings.Find("ForwardCar")!.Sources);
    }

    [Fact]
    public void Reset_DeletesTheFile_AndBringsBackTheDefaults()
    {
        var rebinding = new KeyRebinding(host.Runtime);
        var pause = KeyRebinding.Actions.First(a => a.Label == "Pause");
        rebinding.Rebind(pause, Key.F1);
        // Rebind has written the file by the time it returns; checking that here gives the later
        // absence its meaning.
        Assert.True(File.Exists(BindingsFile));
        rebinding.ResetToDefaults();
        Assert.False(File.Exists(BindingsFile));
        Assert.Equal(Key.Escape, rebinding.KeyOf(pause));
    }

    /// <summary>
    /// The enum names are not fit for the screen: LeftShift needs its space, D7 loses its letter,
    /// and an unbound action shows a dash.
    /// </summary>
    [Theory]
    [InlineData(Key.LeftShift, "Left Shift")]
    [InlineData(Key.D7, "7")]
    [InlineData(Key.Space, "Space")]
    [InlineData(Key.None, "—")]
    public void KeyNames_ReadAsPeopleSayThem(Key key, string expected) => Assert.Equal(expected, KeyRebinding.KeyName(key));
}
