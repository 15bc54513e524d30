using System.Diagnostics;
using System.Text;
using MechMorph.StoreWriter;

namespace MechMorph.Tests.Storage;

/// <summary>
/// A writer process killed by SIGKILL at random moments, mostly in the middle of a write: the file
/// must always read cleanly and hold one whole round of values, never a mix or a loss of a confirmed save.
/// </summary>
public sealed class FilePreferenceStoreKillTests : IDisposable
{
    private const int Kills = 20;
    private readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void File_StaysReadableAndWhole_WhenWriterIsKilledAtRandomMoments()
    {
        if (OperatingSystem.IsWindows()) return; // SIGKILL is the Unix case this guards
        var rng = new Random(1223);
        var keys = new RoundKeys("");
        int confirmed = 0;
        int killedMidWrite = 0;

        for (int kill = 0; kill < Kills; kill++)
        {
            using var writer = WriterProcess.Start(folder.Path, "");
            // 0 kills it while it starts and reads the file; otherwise after some confirmed saves,
            // plus a random spin of up to 2 ms so the signal lands at varied points of the next write.
            int rounds = rng.Next(0, 30);
            for (int i = 0; i < rounds; i++) confirmed = writer.ReadConfirmedRound();
            Spin(TimeSpan.FromTicks(rng.Next(0, 20_000)));
            writer.Kill();
            if (folder.Leftovers("*.tmp").Length > 0) killedMidWrite++;

            var (store, log) = folder.Open();
            string context = $"kill {kill + 1} after {rounds} saves; writer said: {writer.ErrorOutput}";
            Assert.True(StoreFolder.Warnings(log).Count == 0, context + string.Join(" | ", StoreFolder.Warnings(log)));
            Assert.True(store.GetInt(keys.Round) >= confirmed, $"{context}; round {store.GetInt(keys.Round)} < confirmed {confirmed}");
            Assert.Null(keys.CheckConsistent(store));
            Assert.Empty(folder.Leftovers("*.tmp")); // the fresh store removed what the killed writer left
            confirmed = store.GetInt(keys.Round);
        }
        Assert.True(confirmed > Kills, $"the writer made too little progress ({confirmed} rounds)");
        // About four kills in ten leave a temporary file; none at all would mean the test never hit a write.
        Assert.True(killedMidWrite > 0, "no kill landed during a write");
    }

    [Fact]
    public void TwoWriters_KeepEachOthersConfirmedSaves_WhenRunningAndKilledTogether()
    {
        if (OperatingSystem.IsWindows()) return;
        var rng = new Random(77);
        var a = new RoundKeys("a.");
        var b = new RoundKeys("b.");

        for (int kill = 0; kill < 4; kill++)
        {
            using var first = WriterProcess.Start(folder.Path, "a.");
            using var second = WriterProcess.Start(folder.Path, "b.");
            int confirmedA = 0, confirmedB = 0;
            for (int i = 0; i < 40; i++)
            {
                confirmedA = first.ReadConfirmedRound();
                confirmedB = second.ReadConfirmedRound();
            }
            Spin(TimeSpan.FromTicks(rng.Next(0, 20_000)));
            first.Kill();
            second.Kill();

            var (store, log) = folder.Open();
            Assert.Empty(StoreFolder.Warnings(log));
            // Without the lock, one writer's merge would start from a file the other was about to replace.
            Assert.True(store.GetInt(a.Round) >= confirmedA, $"writer a lost round {confirmedA}: file has {store.GetInt(a.Round)}");
            Assert.True(store.GetInt(b.Round) >= confirmedB, $"writer b lost round {confirmedB}: file has {store.GetInt(b.Round)}");
            Assert.Null(a.CheckConsistent(store));
            Assert.Null(b.CheckConsistent(store));
        }
    }

    private static void Spin(TimeSpan span)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < span) Thread.SpinWait(50);
    }

    /// <summary>The writer child process, started through the dotnet host that runs these tests.</summary>
    private sealed class WriterProcess : IDisposable
    {
        private readonly Process process;
        private readonly StringBuilder errors = new();

        private WriterProcess(Process process) => this.process = process;

        public string ErrorOutput { get { lock (errors) return errors.ToString(); } }

        public static WriterProcess Start(string dataDir, string keyPrefix)
        {
            string dll = Path.Combine(AppContext.BaseDirectory, "MechMorph.StoreWriter.dll");
            Assert.True(File.Exists(dll), $"the writer is built beside the tests: {dll} is missing");
            var info = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add(dll);
            info.ArgumentList.Add(dataDir);
            info.ArgumentList.Add(keyPrefix);
            var writer = new WriterProcess(Process.Start(info)!);
            writer.process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (writer.errors) writer.errors.AppendLine(e.Data); };
            writer.process.BeginErrorReadLine();
            return writer;
        }

        /// <summary>The next round the writer reports as saved; fails the test if it stopped instead.</summary>
        public int ReadConfirmedRound()
        {
            string? line = process.StandardOutput.ReadLine();
            if (line == null)
            {
                process.WaitForExit();
                Assert.Fail($"the writer exited with {process.ExitCode}: {ErrorOutput}");
            }
            return int.Parse(line, System.Globalization.CultureInfo.InvariantCulture);
        }

        /// <summary>SIGKILL (what Process.Kill sends on Unix), then waits for the process to be gone.</summary>
        public void Kill()
        {
            process.Kill();
            process.WaitForExit();
        }

        public void Dispose()
        {
            if (!process.HasExited) Kill();
            process.Dispose();
        }

        private static string DotnetHost()
        {
            // The SDK names its host for test runs; otherwise this process is usually the host itself.
            string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
            string? self = Environment.ProcessPath;
            if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
            return "dotnet";
        }
    }
}
