/*
 * Runs QualitySettings in a headless runtime and records each RenderQuality it hands out, in place
 * of a renderer. Tests store preferences, call Start, feed frame times with Draw and then compare
 * the applied list and the saved preset. Preferences meant as saved values must be set before
 * Start, since the starting preset is already applied when it returns. The last test checks the
 * view size arithmetic of RenderQuality alone.
 */
using MechMorph.Backend.Host;
using MechMorph.Backend.Rendering;
using MechMorph.Engine.Diagnostics;
using MechMorph.Tests.Support;

namespace MechMorph.Tests.Diagnostics;

/// <summary>The saved quality preset and render scale reaching the renderer, and the first run's pick.</summary>
public sealed class QualitySettingsTests
{
    // Names of the test's own: the settings follow whatever keys the game hands them.
    private static readonly SavedWindowKeys Keys = new("preset", "scale", "full", "sync", "cap", "x", "y", "w", "h");
    private readonly Headless h = new();
    private readonly FrameHistory frames = new();
    /// <summary>
    /// Holds each quality passed to the callback, in order, so its length also shows whether a
    /// setting was applied more than once.
    /// </summary>
    private readonly List<RenderQuality> applied = new();

    private QualitySettings Start(string? forced = null) =>
        h.Runtime.AddSystem(new QualitySettings(h.Runtime, frames, applied.Add, Keys, forced));

    private void Draw(int count, double ms)
    {
        for (int i = 0; i < count; i++)
        {
            // The record is added before the step, so the settings system can see it within that
            // same frame.
            frames.Add(new FrameRecord(frames.Count, ms, 0.2, 0.1, ms - 0.5, 10, 1000));
            h.Step();
        }
    }

    /// <summary>
    /// The cases pin the lower border: 11.9 ms still gives high and 12.0 ms already gives medium.
    /// </summary>
    [Theory]
    [InlineData(8.0, "high")]
    [InlineData(11.9, "high")]
    [InlineData(12.0, "medium")]
    [InlineData(21.0, "medium")]
    [InlineData(45.0, "low")]
    public void FirstRun_DrawsAtMedium_ThenSavesThePresetItsFrameTimesCallFor(double ms, string expected)
    {
        var q = Start();
        Assert.True(q.Picking);
        Assert.Equal("medium", applied.Last().Name);
        Draw(QualitySettings.PickAfterFrames, 200); // a slow start (loading) is left out
        // Only these frames may decide; had the 200 ms frames before them been measured too, the 8
        // ms case could not end at high.
        Draw(QualitySettings.PickFrames, ms);
        // Gives the pick one frame beyond the measured ones to be made, saved and applied.
        h.Step();
        Assert.False(q.Picking);
        Assert.Equal(expected, h.Runtime.Prefs.GetString(Keys.Quality));
        Assert.Equal(expected, applied.Last().Name);
    }

    [Fact]
    public void SavedPreset_IsUsed_AndNotMeasuredAgain()
    {
        h.Runtime.Prefs.SetString(Keys.Quality, "high");
        var q = Start();
        Assert.False(q.Picking);
        // Frames of 80 ms would call for low if they were measured, so an unchanged high shows
        // that a saved preset turns measuring off.
        Draw(QualitySettings.PickAfterFrames + QualitySettings.PickFrames + 5, 80);
        Assert.Equal("high", h.Runtime.Prefs.GetString(Keys.Quality));
        Assert.Equal(new[] { "high" }, applied.Select(a => a.Name));
    }

    [Fact]
    public void SettingsPanelChanges_ReachTheRendererOnTheNextFrame_OnceEach()
    {
        h.Runtime.Prefs.SetString(Keys.Quality, "low");
        Start();
        h.Step(3);
        h.Runtime.Prefs.SetString(Keys.Quality, "high");
        h.Step();
        Assert.Equal("high", applied.Last().Name);
        Assert.Equal(1f, applied.Last().RenderScale);
        h.Runtime.Prefs.SetFloat(Keys.RenderScale, 0.6f);
        h.Step(3);
        Assert.Equal(0.6f, applied.Last().RenderScale);
        Assert.True(applied.Last().Shadows);
        // One call at the start, one for the preset and one for the scale; the idle frames between
        // them add none.
        Assert.Equal(3, applied.Count);
    }

    /// <summary>
    /// The range runs from 0.5 to 1. NaN needs its own case because a plain clamp would let it
    /// through.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.5f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0.5f)] // not a number: the preset's own (low's)
    public void SavedRenderScale_IsClampedToTheSlidersRange(float saved, float expected)
    {
        h.Runtime.Prefs.SetString(Keys.Quality, "low");
        h.Runtime.Prefs.SetFloat(Keys.RenderScale, saved);
        Start();
        Assert.Equal(expected, applied.Last().RenderScale);
    }

    [Fact]
    public void CommandLinePreset_WinsForTheRun_AndIsNotSaved()
    {
        h.Runtime.Prefs.SetString(Keys.Quality, "high");
        var q = Start(forced: "low");
        // Frames of 5 ms would call for high, so staying at low shows that the forced preset is
        // not measured either.
        Draw(QualitySettings.PickAfterFrames + QualitySettings.PickFrames + 5, 5);
        Assert.False(q.Picking);
        Assert.Equal("low", applied.Last().Name);
        Assert.Equal("high", h.Runtime.Prefs.GetString(Keys.Quality));
    }

    [Fact]
    public void UnknownSavedPreset_CountsAsAFirstRun()
    {
        h.Runtime.Prefs.SetString(Keys.Quality, "ultra");
        // The unknown name is not applied: the run begins at medium and measures, as with no saved
        // preset.
        Assert.True(Start().Picking);
        Assert.Equal("medium", applied.Last().Name);
    }

    [Theory]
    [InlineData(1280, 720, 0.5f, 640, 360)]
    [InlineData(1280, 720, 0.75f, 960, 540)]
    [InlineData(1, 1, 0.5f, 1, 1)]
    [InlineData(1920, 1080, 0.2f, 960, 540)] // below the slider's range
    public void ViewSize_ScalesTheWindowAndNeverReachesZero(int w, int h2, float scale, int vw, int vh)
    {
        // A 1 by 1 window at half scale would come to 0.5 pixels and is held at 1; a scale of 0.2
        // counts as 0.5, so 1920 becomes 960.
        var q = RenderQuality.Low with { RenderScale = scale };
        Assert.Equal((vw, vh), q.ViewSize(w, h2));
    }
}
