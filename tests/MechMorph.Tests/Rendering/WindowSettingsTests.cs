/*
 * Checks the decisions the window host makes about its settings, focus changes and renderer name,
 * without opening a window. Settings go through Sanitized with a log whose sink shows whether a
 * warning was given.
 */
using MechMorph.Backend.Host;
using MechMorph.Engine.Core;

namespace MechMorph.Tests.Rendering;

public class WindowSettingsTests
{
    /// <summary>
    /// A side of zero or less falls back to the default, while a small positive one is raised to
    /// the minimum. A side in range is kept when the other is clamped: 100000 by 900 becomes 7680
    /// by 900. The smallest size, 320 by 200, passes without a warning.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1280, 720, false)]
    [InlineData(0, 720, 1280, 720, true)]
    [InlineData(-5, -5, 1280, 720, true)]
    [InlineData(10, 10, 320, 200, true)]
    [InlineData(100000, 900, 7680, 900, true)]
    [InlineData(320, 200, 320, 200, false)]
    public void Sanitized_ClampsOddSizes_AndSaysSo(int w, int h, int expectW, int expectH, bool warned)
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        var s = new WindowSettings { Width = w, Height = h }.Sanitized(log);
        Assert.Equal((expectW, expectH), (s.Width, s.Height));
        Assert.Equal(warned, sink.Lines.Exists(l => l.Level == LogLevel.Warning && l.Message.Contains("Window size")));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-1, 0)]
    [InlineData(2, 4)]
    [InlineData(8, 4)]
    public void Sanitized_AsksForFourTimesMsaaOrNone(int asked, int expected) =>
        Assert.Equal(expected, new WindowSettings { Msaa = asked }.Sanitized(new Log()).Msaa);

    [Fact]
    public void Defaults_AreTheDocumentedWindow()
    {
        var s = new WindowSettings();
        Assert.Equal((1280, 720, false, true, 4, "MechMorph"), (s.Width, s.Height, s.Fullscreen, s.VSync, s.Msaa, s.Title));
    }
}

public class FocusWatcherTests
{
    /// <summary>
    /// Changed returns true only when the game should react, and the out value then says whether to
    /// pause. The calls build on each other's state, so their order matters.
    /// </summary>
    [Fact]
    public void Focus_PausesOnLossAndResumesOnReturn_OnlyAfterTheWindowHadIt()
    {
        var w = new FocusWatcher();
        // A virtual display without a window manager never focuses the window: never pause.
        Assert.False(w.Changed(false, out _));
        Assert.False(w.Changed(false, out _));
        Assert.False(w.Changed(true, out _));   // first focus: nothing to resume
        Assert.False(w.Changed(true, out _));
        Assert.True(w.Changed(false, out bool paused));
        Assert.True(paused);
        Assert.False(w.Changed(false, out _));
        Assert.True(w.Changed(true, out paused));
        Assert.False(paused);
    }
}

public class RendererDetectionTests
{
    /// <summary>
    /// An empty name counts as hardware.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.7, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("", false)]
    public void IsSoftware_RecognisesCpuRenderers(string name, bool software) =>
        Assert.Equal(software, RaylibHost.IsSoftware(name));
}
