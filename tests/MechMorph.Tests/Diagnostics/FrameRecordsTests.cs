/*
 * Checks the ring of recent frame timings, with its percentile and empty-state results, and the
 * text log that stores one frame per line. The history tests feed made-up records through Ms and
 * read them back by index or as a percentile. The log tests write real files under a temporary
 * folder that Dispose removes after each test.
 */
using System.Globalization;
using MechMorph.Engine.Diagnostics;

namespace MechMorph.Tests.Diagnostics;

public sealed class FrameRecordsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the GUID gives each one its own folder.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "mechmorph-frames-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that touch no disk leave no folder behind, and Directory.Delete throws on a
        // missing path.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Only the frame number and the duration matter to the callers; the other values are filler
    /// derived from the duration.
    /// </summary>
    private static FrameRecord Ms(long frame, double ms) => new(frame, ms, ms * 0.1, ms * 0.2, ms * 0.5, 3, 100);

    [Fact]
    public void History_KeepsTheLastFramesOldestFirst_AfterWrappingRound()
    {
        var h = new FrameHistory(capacity: 4);
        for (int i = 0; i < 10; i++) h.Add(Ms(i, i));
        Assert.Equal(4, h.Count);
        // Indexes count from the oldest record kept: of ten frames in four places, h[0] is frame 6
        // and h[3] is frame 9.
        Assert.Equal(new long[] { 6, 7, 8, 9 }, Enumerable.Range(0, h.Count).Select(i => h[i].Frame));
        Assert.Equal(9, h.Latest.Frame);
        Assert.Throws<ArgumentOutOfRangeException>(() => h[4]);
    }

    [Theory]
    [InlineData(0.5, 100, 50)]   // frames took 1..100 ms, added in a shuffled order
    [InlineData(0.99, 100, 99)]
    [InlineData(1.0, 100, 100)]
    [InlineData(0.0, 100, 1)]
    [InlineData(0.5, 10, 5)]     // the last ten only, 1..10 ms in a shuffled order
    public void Percentile_SortsTheLastFramesOnly(double p, int frames, double expected)
    {
        var h = new FrameHistory(capacity: 240);
        // With the 100 below, 300 records go through 240 places, so the ring has wrapped and still
        // holds 140 of these slow frames when the percentile is taken.
        for (int i = 0; i < 200; i++) h.Add(Ms(i, 1000)); // older frames, outside every window asked for
        var order = Enumerable.Range(1, 100).Reverse().ToList();
        // 100 down to 11, then 1..10 shuffled: the last ten frames took 1..10 ms.
        order.RemoveAll(i => i <= 10);
        order.AddRange(new[] { 7, 1, 9, 3, 10, 2, 8, 4, 6, 5 });
        foreach (int ms in order) h.Add(Ms(0, ms));
        // The result is a time that really occurred, not an interpolation: the middle of 1..100
        // gives 50 rather than 50.5, and p = 0 gives the smallest.
        Assert.Equal(expected, h.FrameMsPercentile(p, frames));
    }

    [Fact]
    public void EmptyHistory_GivesZeros()
    {
        var h = new FrameHistory();
        Assert.Equal(0, h.FrameMsPercentile(0.5));
        Assert.Equal(default, h.Mean(60));
        Assert.Equal(0, h.Latest.Fps);
    }

    [Fact]
    public void Log_WritesAHeaderThenOneLineOfSevenInvariantNumbersPerFrame_IntoANewFolder()
    {
        var path = Path.Combine(folder, "deep", "frames.txt");
        // The log has to be disposed before the file is read back, so that buffered lines are on
        // disk.
        using (var log = FrameLog.Create(path))
        {
            log.Write(new FrameRecord(0, 16.6667, 0.25, 1.5, 12.125, 312, 45_000_000_000));
            log.Write(new FrameRecord(1, 1234.5, 0, 0, 0, 0, 0));
        }
        var lines = File.ReadAllLines(path);
        Assert.Equal(FrameLog.Header, lines[0]);
        Assert.Equal(3, lines.Length);
        Assert.Equal("0 16.667 0.250 1.500 12.125 312 45000000000", lines[1]);
        var columns = lines[2].Split(' ');
        Assert.Equal(7, columns.Length);
        // NumberStyles.Float accepts no group separators, so 1234.5 written as "1,234.500" would
        // fail here.
        Assert.All(columns, c => Assert.True(double.TryParse(c, NumberStyles.Float, CultureInfo.InvariantCulture, out _), c));
        Assert.Equal(1234.5, double.Parse(columns[1], CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Log_ThatCannotBeCreated_Throws_SoTheCallerCanSaySo()
    {
        Directory.CreateDirectory(folder);
        // A folder where the file should be.
        var e = Record.Exception(() => FrameLog.Create(folder));
        Assert.True(e is IOException or UnauthorizedAccessException, e?.GetType().Name ?? "no exception");
    }
}
