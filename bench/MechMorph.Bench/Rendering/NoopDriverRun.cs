using System.Diagnostics;

namespace MechMorph.Bench.Rendering;

/// <summary>
/// Runs a draw benchmark a second time in a child process under Mesa's no-op driver (GALLIUM_NOOP=1):
/// GL validation, state changes and uploads happen, nothing is rasterised, so its submit times are the
/// CPU cost of the drawing code alone, the fair measure of batching on a machine without a GPU.
/// The driver is chosen when the GL context is made, hence the second process.
/// </summary>
internal static class NoopDriverRun
{
    public const string Variable = "GALLIUM_NOOP";

    public static bool InChild => Environment.GetEnvironmentVariable(Variable) == "1";

    /// <summary>Runs <paramref name="bench"/> under the no-op driver and prints its output indented.</summary>
    public static void Run(string bench)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // Started as "dotnet MechMorph.Bench.dll" the process path is the host; pass the assembly on.
        if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet") start.ArgumentList.Add(typeof(NoopDriverRun).Assembly.Location);
        start.ArgumentList.Add(bench);
        start.Environment[Variable] = "1";
        Console.WriteLine($"{bench} under {Variable}=1 (no rasterising: CPU submit cost only; whole-frame figures there mean nothing):");
        using var child = Process.Start(start);
        if (child == null) { Console.WriteLine("  could not start the child process"); return; }
        var errors = child.StandardError.ReadToEndAsync();
        string? line;
        while ((line = child.StandardOutput.ReadLine()) != null) Console.WriteLine("  | " + line);
        child.WaitForExit();
        if (child.ExitCode != 0) Console.WriteLine($"  child exited with {child.ExitCode}: {errors.Result.Trim()}");
    }
}
