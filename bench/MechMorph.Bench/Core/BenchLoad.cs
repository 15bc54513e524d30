namespace MechMorph.Bench.Core;

/// <summary>The machine's load, printed beside a benchmark's figures: a busy machine explains a slow run.</summary>
internal static class BenchLoad
{
    /// <summary>The one-minute load average, or "unknown" where the system does not tell.</summary>
    public static string Average()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "unknown"; }
    }
}
