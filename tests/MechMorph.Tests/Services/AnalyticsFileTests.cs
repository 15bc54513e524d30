/*
 * Writes events through JsonLinesAnalytics into a temporary file and reads them back, to show that
 * awkward names neither break the line format nor change on the way. The folder has a random name,
 * is not created by the test itself, and is removed in Dispose.
 */
using System.Text.Json;
using MechMorph.Engine.Core;
using MechMorph.Engine.Services;

namespace MechMorph.Tests.Services;

/// <summary>The analytics file: one JSON object a line, whatever the event's name holds.</summary>
public sealed class AnalyticsFileTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "mechmorph-analytics-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder may be missing if the test fails before anything is written, and
        // Directory.Delete would then throw and hide the real failure.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Events_AreOneJsonLineEach_WithTheirNamesIntact()
    {
        string[] names = { "Level0", "quote \" and back\\slash", "line\nbreak and \u0007 bell", "Ünïcødé 👨‍👩‍👧", "" };
        var path = Path.Combine(folder, "analytics.jsonl");
        // Disposing the writer before the file is read makes sure that it is closed and its lines
        // are complete.
        using (var analytics = new JsonLinesAnalytics(path, new Log()))
            foreach (var n in names) analytics.CustomEvent(n);

        var lines = File.ReadAllLines(path);
        // A line break written raw would split its event and give six lines for five names.
        Assert.Equal(names.Length, lines.Length);
        for (int i = 0; i < names.Length; i++)
        {
            using var doc = JsonDocument.Parse(lines[i]);
            Assert.Equal(names[i], doc.RootElement.GetProperty("event").GetString());
            Assert.True(DateTime.TryParse(doc.RootElement.GetProperty("time").GetString(), out _));
        }
    }
}
