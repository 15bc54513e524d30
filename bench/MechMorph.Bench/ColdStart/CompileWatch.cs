using System.Diagnostics.Tracing;

namespace MechMorph.Bench.ColdStart;

/// <summary>
/// Names the methods the runtime compiles in this process, from its own event source, so a slow first
/// frame can say what it was compiling. Only made when asked for (cold-start --why): listening costs.
/// </summary>
internal sealed class CompileWatch : EventListener
{
    private const EventKeywords JitKeyword = (EventKeywords)0x10;
    private readonly List<(DateTime At, long Thread, string Name)> names = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, JitKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is not "MethodJittingStarted_V1" and not "MethodJittingStarted" || e.Payload == null) return;
        string ns = e.Payload[e.PayloadNames!.IndexOf("MethodNamespace")]?.ToString() ?? "";
        string name = e.Payload[e.PayloadNames.IndexOf("MethodName")]?.ToString() ?? "";
        lock (names) names.Add((e.TimeStamp.ToUniversalTime(), e.OSThreadId, $"{ns}.{name}"));
    }

    /// <summary>Every compile of the method of that name (namespace and type included), with its thread.</summary>
    public List<string> Of(string name)
    {
        lock (names) return names.Where(n => n.Name == name).Select(n => $"[{n.Thread}] at {n.At:HH:mm:ss.fff}").ToList();
    }

    /// <summary>Names of the methods whose compiling started between two moments (UTC), with their threads.</summary>
    public List<string> Between(DateTime from, DateTime to)
    {
        lock (names) return names.Where(n => n.At >= from && n.At <= to).Select(n => $"[{n.Thread}] {n.Name}").ToList();
    }
}
