/*
 * Runs the benchmark named by the first command-line argument and returns an exit code. Main
 * stores the remaining arguments in a static field, hands soak and cold-start to their own
 * runners, and looks other names up in a case-insensitive table of actions. Table entries that
 * take options read that field when invoked, and the two draw benchmarks go through a wrapper that
 * repeats them under another driver.
 */
using MechMorph.Bench.Animation;
using MechMorph.Bench.Audio;
using MechMorph.Bench.Combat;
using MechMorph.Bench.Effects;
using MechMorph.Bench.Physics;
using MechMorph.Bench.Rendering;
using MechMorph.Bench.UI;

namespace MechMorph.Bench;

public static class Program
{
    /// <summary>What follows the benchmark's name on the command line.</summary>
    private static string[] extraArgs = Array.Empty<string>();

    /// <summary>Benchmarks by name; each prints its figures next to a baseline measured in the same run.</summary>
    private static readonly Dictionary<string, Action> Benchmarks = new(StringComparer.OrdinalIgnoreCase)
    {
        ["animator"] = AnimatorBench.Run,
        ["components"] = MechMorph.Bench.Core.ComponentUpdateBench.Run,
        ["render-draw"] = () => WithNoopDriver("render-draw", SceneDrawBench.Run),
        ["window-frame"] = () => WindowFrameBench.Run(extraArgs),
        ["window-shatter"] = () => WindowShatterBench.Run(extraArgs),
        ["render-instanced"] = () => WithNoopDriver("render-instanced", InstancedDrawBench.Run),
        ["audio-build"] = AudioBench.Build,
        ["audio-mix"] = AudioBench.Mix,
        ["particles"] = ParticleBench.Run,
        ["physics-combat"] = PhysicsBenchmarks.CombatStep,
        ["physics-threads"] = PhysicsBenchmarks.ThreadScaling,
        ["physics-overlap"] = PhysicsBenchmarks.Overlap,
        ["physics-shatter"] = PhysicsBenchmarks.Shatter,
        ["ui-frame"] = UiFrameBench.Run,
        ["ui-name-paste"] = NamePasteBench.Run,
        ["combat-busy"] = CombatBench.Busy,
        ["combat-shatter"] = CombatBench.Shatter,
        ["combat-alloc"] = CombatBench.Allocation,
        ["combat-coins"] = CoinBench.Run,
        ["combat-crowd"] = () => CrowdBench.Run(extraArgs),
        ["combat-alloc-profile"] = () => AllocationProfile.Run(extraArgs),
        ["combat-shot-parts"] = ShotParts.Run,
        ["combat-first-cold"] = () => FirstFightBench.Run(warm: false),
        ["combat-first-warm"] = () => FirstFightBench.Run(warm: true),
        ["bot-table"] = BotTableBench.Run,
        ["memory"] = () => MechMorph.Bench.Memory.ResidentMemoryBench.Run(extraArgs),
        ["memory-heap"] = MechMorph.Bench.Memory.HeapBreakdownBench.Run,
    };

    /// <summary>On the machine's renderer, then again under the no-op driver (unless this is that run).</summary>
    private static void WithNoopDriver(string name, Action run)
    {
        // Without the InChild test below, the repeated run would start a repeat of its own.
        run();
        if (!NoopDriverRun.InChild) NoopDriverRun.Run(name);
    }

    public static int Main(string[] args)
    {
        // Set before any action runs, because the table's actions take no parameters and read the
        // field at call time: memory --runs 5 leaves --runs and 5 here.
        extraArgs = args.Skip(1).ToArray();
        // The soak takes its length from the command line and returns its own exit code.
        if (args.Length > 0 && args[0].Equals("soak", StringComparison.OrdinalIgnoreCase)) return Soak.OpenWorldSoak.Run(args[1..]);
        // Handled ahead of the table like soak, since an Action can neither receive arguments nor
        // return an exit code.
        if (args.Length > 0 && args[0].Equals("cold-start", StringComparison.OrdinalIgnoreCase)) return ColdStart.ColdStartBench.Run(args[1..]);
        if (args.Length == 0 || !Benchmarks.TryGetValue(args[0], out var run))
        {
            // Soak and cold-start are not table keys, so they are appended by hand to appear in
            // the sorted list.
            Console.Error.WriteLine($"usage: MechMorph.Bench <name>; names: {string.Join(", ", Benchmarks.Keys.Append("soak [HOURS]").Append("cold-start [--runs N] [--published DIR]").Order())}");
            return args.Length == 0 ? 0 : 2;
        }
        run();
        // Actions return nothing, so a goal printed as MISSED still ends in 0.
        return 0;
    }
}
