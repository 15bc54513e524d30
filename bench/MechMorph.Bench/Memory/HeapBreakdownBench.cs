extern alias Executable;
using Executable::MechMorph.App;
using MechMorph.Engine.Core;
using MechMorph.Engine.Storage;
using MechMorph.Game;
using MechMorph.Game.Common;
using MechMorph.Game.Content.Sounds;

namespace MechMorph.Bench.Memory;

/// <summary>
/// Where the memory of a headless open-world match goes, seen from inside: the managed heap by
/// generation (the large-object heap is where load-time arrays land), what the collector keeps
/// committed beyond it, and the biggest single holder, the synthesised sounds (16-bit samples). Printed after the load
/// (with the game's release of load-time garbage), after 60 s of play, and after a collection that
/// gives back every free page, beside the resident set at each point. In this process, so the
/// collector runs with the benchmarks' settings, not the game's: the memory bench measures the game.
/// </summary>
internal static class HeapBreakdownBench
{
    public static void Run()
    {
        Print("started");
        GameStatics.Reset();
        CommonInfo.openWorldLevel = true;
        var runtime = new GameRuntime(1, new MemoryPreferenceStore(), new Log());
        runtime.Scenes.CompactAfterLoad = true;
        GameSetup.Install(runtime);
        GameServices.Install(runtime, new LaunchOptions { Headless = true }, window: null);
        runtime.Scenes.LoadNow(SceneNames.Gameplay);
        Print("open world loaded");
        var sounds = GameSounds.Shared.All;
        long bytes = sounds.Sum(c => (long)c.Samples.Length * sizeof(short));
        var largest = sounds.OrderByDescending(c => c.Samples.Length).Take(4).Select(c => $"{c.Name} {Mb(c.Samples.Length * sizeof(short)):0.0}");
        Console.WriteLine($"  sounds: {sounds.Count} clips, {Mb(bytes):0.0} MB of samples (largest: {string.Join(", ", largest)} MB)");
        for (int f = 0; f < 3600; f++) runtime.Step(1f / 60f);
        Print("after 3600 frames");
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Print("all free pages given back");
        runtime.Shutdown();
    }

    private static void Print(string when)
    {
        var info = GC.GetGCMemoryInfo();
        var g = info.GenerationInfo;
        string gens = g.Length >= 4 ? $"gen0 {Mb(g[0].SizeAfterBytes):0.0}, gen1 {Mb(g[1].SizeAfterBytes):0.0}, gen2 {Mb(g[2].SizeAfterBytes):0.0}, large {Mb(g[3].SizeAfterBytes):0.0}" : "";
        Console.WriteLine($"memory-heap {when,-26} rss {Mb(Resident()),6:0.0} MB   heap {Mb(info.HeapSizeBytes),6:0.0} MB ({gens})   committed {Mb(info.TotalCommittedBytes),6:0.0} MB   allocated since {Mb(GC.GetTotalMemory(false) - info.HeapSizeBytes),5:0.0} MB");
    }

    private static long Resident()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim()) * 1024;
        return 0;
    }

    private static double Mb(long bytes) => bytes / (1024.0 * 1024.0);
}
