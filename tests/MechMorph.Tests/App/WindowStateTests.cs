using MechMorph.Backend.Host;
using MechMorph.Engine.Storage;

namespace MechMorph.Tests.App;

/// <summary>How the window opens: the saved placement and flags, with the command line winning for its run.</summary>
public sealed class WindowStateTests
{
    private static readonly SavedWindowKeys Keys = new("preset", "scale", "full", "sync", "cap", "x", "y", "w", "h");

    [Theory]
    // saved placement, saved fullscreen, --window given, --fullscreen -> width, x, fullscreen, size from the monitor
    [InlineData(false, false, false, false, 1280, null, false, true)] // first run: a size that fits the monitor
    [InlineData(true, false, false, false, 1600, 40, false, false)]   // the saved placement comes back
    [InlineData(true, true, false, false, 1600, 40, true, false)]     // and so does fullscreen
    [InlineData(true, true, true, false, 800, null, false, false)]    // a given size opens windowed there, wherever it was
    [InlineData(true, false, true, true, 800, null, true, false)]     // --fullscreen wins over the saved windowed run
    [InlineData(false, false, false, true, 1280, null, true, true)]
    public void CommandLine_WinsForItsRun_ElseTheSavedWindowReturns(bool savedPlace, bool savedFullscreen, bool sizeGiven, bool fullscreen,
        int width, int? x, bool expectFullscreen, bool fromMonitor)
    {
        var prefs = new MemoryPreferenceStore();
        if (savedPlace)
        {
            prefs.SetInt(Keys.Width, 1600);
            prefs.SetInt(Keys.Height, 900);
            prefs.SetInt(Keys.X, 40);
            prefs.SetInt(Keys.Y, 30);
        }
        if (savedFullscreen) prefs.SetInt(Keys.Fullscreen, 1);
        var request = sizeGiven ? new WindowRequest(800, 600, true, fullscreen) : new WindowRequest(1280, 720, false, fullscreen);

        var s = WindowState.Load(prefs, Keys, request);

        Assert.Equal((width, x, expectFullscreen, fromMonitor), (s.Width, s.X, s.Fullscreen, s.SizeFromMonitor));
        Assert.Equal(x == null ? null : 30, s.Y);
    }

    [Fact]
    public void SavedFlags_ReachTheWindow_WithDefaultsWhereNoneWasSaved()
    {
        var prefs = new MemoryPreferenceStore();
        var fresh = WindowState.Load(prefs, Keys, new WindowRequest(1280, 720, false, false));
        Assert.Equal((true, 0, 1f), (fresh.VSync, fresh.FrameCap, fresh.RenderScale));

        prefs.SetInt(Keys.VSync, 0);
        prefs.SetInt(Keys.FrameCap, 144);
        prefs.SetFloat(Keys.RenderScale, 0.75f);
        var saved = WindowState.Load(prefs, Keys, new WindowRequest(1280, 720, false, false));
        Assert.Equal((false, 144, 0.75f), (saved.VSync, saved.FrameCap, saved.RenderScale));
    }
}
