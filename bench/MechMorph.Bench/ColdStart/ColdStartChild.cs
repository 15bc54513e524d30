extern alias Executable;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Executable::MechMorph.App;
using MechMorph.Bench.Combat;
using MechMorph.Bench.Physics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Physics;
using MechMorph.Engine.Rendering;
using MechMorph.Engine.Storage;
using MechMorph.Game;
using MechMorph.Game.Common;
using MechMorph.Game.Content.Levels;
using MechMorph.Game.Enemies;
using MechMorph.Game.Match;
using MechMorph.Game.Player;

namespace MechMorph.Bench.ColdStart;

/// <summary>One fresh process of <see cref="ColdStartBench"/>: launched as the game is, then one case measured.</summary>
internal static class ColdStartChild
{
    public const string ResultWord = "result";
    private const float Frame = 1f / 60f;
    private const int Seed = 11;
    // Breaks come after the last one's pieces have ended their lives (5 to 10 s): with them still about, a
    // warm break ran in a busier world than the first and made the first look cheaper against it.
    private const int IntroFrames = 3 * 60, FightFrames = 20 * 60, BreakGap = 11 * 60, Settle = 60;

    /// <summary>Set by --why: the slow frames of a case are listed with what was compiled in them.</summary>
    private static CompileWatch? watch;
    private static readonly List<(DateTime From, DateTime To, double Ms, string What)> slow = new();
    private static bool loaded;

    public static int Run(string mode, bool why, bool withoutMatchWarmup)
    {
        if (why) watch = new CompileWatch();
        var runtime = Launch(withoutMatchWarmup);
        switch (mode)
        {
            case "break": Breaks(runtime); break;
            case "fight": Fights(runtime); break;
            default: Console.Error.WriteLine($"cold-start: unknown case '{mode}'"); return 2;
        }
        runtime.Shutdown();
        if (watch != null) Explain();
        return 0;
    }

    private static void Explain()
    {
        Thread.Sleep(1500); // the runtime's events reach the listener late
        foreach (var (from, to, ms, what) in slow)
        {
            var compiled = watch!.Between(from, to);
            Console.WriteLine($"  {what}: {ms:F2} ms, {compiled.Count} methods compiled meanwhile");
            foreach (var name in compiled.Take(40)) Console.WriteLine($"      {name}   (all compiles: {string.Join(", ", watch.Of(name[(name.IndexOf(' ') + 1)..]))})");
        }
    }

    private static void Note(DateTime from, double ms, string what)
    {
        if (watch != null && ms > 1.5) slow.Add((from, DateTime.UtcNow, ms, what));
    }

    /// <summary>
    /// The game's own launch, headless: its services (with the code warm-up they start) and the level-0
    /// match, with the match's loading-time warm-up unless left out for the baseline.
    /// </summary>
    private static GameRuntime Launch(bool withoutMatchWarmup)
    {
        GameStatics.Reset();
        CommonInfo.levelToLoad = 0;
        CommonInfo.openWorldLevel = false;
        var runtime = new GameRuntime(Seed, new MemoryPreferenceStore(), new Log());
        runtime.Scenes.CompactAfterLoad = true;
        GameSetup.Install(runtime);
        GameServices.Install(runtime, new LaunchOptions { Headless = true }, window: null);
        if (withoutMatchWarmup) MatchWarmup.Skip(runtime);
        StartMatch(runtime);
        return runtime;
    }

    /// <summary>
    /// Loads the match and plays its intro at real pace, as a player sees it; the player cannot die after.
    /// Every match starts from the same random numbers, so the fight after a restart is the same fight
    /// (a restart that carried on the numbers played another one, and compared it as "warm").
    /// </summary>
    private static void StartMatch(GameRuntime runtime)
    {
        runtime.Rng.Reseed(Seed);
        long load = Stopwatch.GetTimestamp();
        runtime.Scenes.LoadNow(SceneNames.Gameplay);
        if (!loaded)
        {
            loaded = true;
            Result("load", BenchStats.Ms(load));
        }
        var pace = Stopwatch.StartNew();
        for (int f = 0; f < IntroFrames; f++)
        {
            runtime.Step(Frame);
            var due = TimeSpan.FromSeconds((f + 1) * (double)Frame) - pace.Elapsed;
            if (due > TimeSpan.Zero) Thread.Sleep(due);
        }
        GameManager.instance!.playerHealth = 1e9f;
    }

    private static void Breaks(GameRuntime runtime)
    {
        var shipped = Enum.GetValues<PropKind>().SelectMany(k => Enumerable.Range(0, 3).Select(v => PropLibrary.Get(k, v))).MaxBy(m => m.Mesh.TriangleCount)!;
        var weapon = runtime.CreateObject("BenchWeapon").Add(new CombatDamage { damage = 1 });
        var frames = new BenchStats();
        int pieces = 0;
        for (int n = 1; n <= 3; n++)
        {
            var player = GameManager.instance!.activePlayer!.Transform;
            var prop = runtime.CreateObject("BenchProp");
            prop.Transform.Position = player.Position + player.Forward * 8 + new Vector3(0, 1.5f, 0);
            prop.Add(new MeshRenderer { Mesh = shipped.Mesh, Materials = shipped.Materials });
            prop.Add(new BoxCollider { Size = new Vector3(3) });
            var shatter = prop.Add<TriangleExplosion>();
            for (int f = 0; f < Settle; f++) frames.Add(Step(runtime));
            if (n == 1) Result("launch", (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds);
            var at = DateTime.UtcNow;
            long t = Stopwatch.GetTimestamp();
            weapon.StartSequence(shatter.SplitMesh(true));
            runtime.Step(Frame);
            Result($"break{n}", BenchStats.Ms(t));
            Note(at, BenchStats.Ms(t), $"break {n}");
            pieces = shatter.LastPieceCount;
            for (int f = 0; f < BreakGap; f++) Step(runtime);
        }
        Result("pieces", pieces);
        Result("frame", frames.Median);
    }

    private static void Fights(GameRuntime runtime)
    {
        Fight(runtime, 1);
        StartMatch(runtime); // the player restarts: a second match in the same process
        Fight(runtime, 2);
    }

    private static void Fight(GameRuntime runtime, int n)
    {
        var (stats, worst, over) = FiringRun.Play(runtime, FightFrames, Frame, (f, at, ms) => Note(at, ms, $"fight {n} frame {f}"));
        Result($"worst{n}", worst);
        Result($"p99_{n}", stats.P99);
        Result($"over{n}", over);
    }

    private static double Step(GameRuntime runtime)
    {
        long t = Stopwatch.GetTimestamp();
        runtime.Step(Frame);
        return BenchStats.Ms(t);
    }

    private static void Result(string name, double value) => Console.WriteLine($"{ResultWord} {name} {value.ToString("R", CultureInfo.InvariantCulture)}");
}
