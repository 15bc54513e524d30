using System.Diagnostics.Tracing;

namespace MechMorph.Bench.Combat;

/// <summary>
/// What the combat fight allocates, by type: the runtime's allocation-tick events (about one per
/// 100 KB allocated) counted by type name over the measured fight ("combat-alloc-profile crowd [N]":
/// over combat-crowd's measured frames instead). A tool for finding the next thing to slim, not a goal.
/// </summary>
internal static class AllocationProfile
{
    public static void Run(string[] args)
    {
        using var listener = new AllocationTicks();
        bool crowd = args.Length > 0 && args[0].Equals("crowd", StringComparison.OrdinalIgnoreCase);
        if (crowd) CrowdBench.Measure(args.Length > 1 && int.TryParse(args[1], out int n) && n > 0 ? n : 400, onMeasureStart: () => listener.Recording = true);
        else CombatBench.Fight(fight: true, onMeasureStart: () => listener.Recording = true);
        listener.Recording = false;
        long total = listener.ByType.Values.Sum();
        Console.WriteLine($"combat-alloc-profile  sampled {total / 1024} KB over the {(crowd ? "crowd" : "fight")}, by type:");
        foreach (var (type, bytes) in listener.ByType.OrderByDescending(x => x.Value).Take(40))
            Console.WriteLine($"  {bytes * 100.0 / total,5:F1}%  {type}");
    }

    private sealed class AllocationTicks : EventListener
    {
        public readonly Dictionary<string, long> ByType = new();
        public volatile bool Recording;
        private readonly int thread = Environment.CurrentManagedThreadId;

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!Recording || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
            int nameIndex = e.PayloadNames!.IndexOf("TypeName");
            int amountIndex = e.PayloadNames!.IndexOf("AllocationAmount64");
            string type = nameIndex >= 0 ? e.Payload[nameIndex]?.ToString() ?? "?" : "?";
            long amount = amountIndex >= 0 ? Convert.ToInt64(e.Payload[amountIndex]) : 100_000;
            lock (ByType) ByType[type] = ByType.GetValueOrDefault(type) + amount;
        }
    }
}
