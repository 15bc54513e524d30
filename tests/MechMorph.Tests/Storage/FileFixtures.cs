using System.Diagnostics;
using System.Runtime.InteropServices;

namespace MechMorph.Tests.Storage;

/// <summary>
/// Awkward things to put where the game expects a file: named pipes, and small tmpfs mounts that
/// are full or read-only (a chmod does not stop root, a read-only mount does). Tests that need a
/// mount skip, saying why, where mounting is not allowed.
/// </summary>
internal static class FileFixtures
{
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MkFifo(string path, int mode);

    /// <summary>Makes a named pipe, or skips the test where there are none.</summary>
    public static void MakeFifo(string path)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "named pipes are made with Linux's mkfifo here");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Assert.True(MkFifo(path, 0x1B6 /* 0666 */) == 0, $"mkfifo failed: errno {Marshal.GetLastPInvokeError()}");
    }

    private static readonly Lazy<string?> WhyNoMounts = new(() =>
    {
        if (!OperatingSystem.IsLinux()) return "tmpfs mounts need Linux";
        var probe = Path.Combine(Path.GetTempPath(), "mechmorph-mount-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(probe);
        try
        {
            if (Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", probe) != 0) return "mounting a tmpfs is not allowed here (needs root)";
            Run("umount", probe);
            return null;
        }
        catch (System.ComponentModel.Win32Exception) { return "no mount command"; }
        finally { try { Directory.Delete(probe); } catch (IOException) { } }
    });

    /// <summary>A fresh tmpfs; <paramref name="full"/> fills it to the last byte, <paramref name="readOnly"/> mounts it read-only.</summary>
    public static Mount Tmpfs(bool full = false, bool readOnly = false, Action<string>? prepare = null)
    {
        Assert.SkipWhen(WhyNoMounts.Value != null, WhyNoMounts.Value ?? "");
        var path = Path.Combine(Path.GetTempPath(), "mechmorph-tmpfs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        Assert.Equal(0, Run("mount", "-t", "tmpfs", "-o", "size=256k,mode=0755", "tmpfs", path));
        var mount = new Mount(path);
        prepare?.Invoke(path);
        if (full)
        {
            // Fill the data blocks; names still fit (tmpfs keeps them apart from the blocks).
            using var fill = new FileStream(Path.Combine(path, "filler"), FileMode.Create);
            var block = new byte[4096];
            try { while (true) { fill.Write(block); fill.Flush(); } }
            catch (IOException) { }
        }
        if (readOnly) Assert.Equal(0, Run("mount", "-o", "remount,ro", path));
        return mount;
    }

    public sealed class Mount(string path) : IDisposable
    {
        public string Path { get; } = path;

        public void Dispose()
        {
            Run("umount", "-l", Path);
            try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
        }
    }

    private static int Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode;
    }
}
