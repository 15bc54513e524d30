using System.Runtime.InteropServices;

namespace MechMorph.Backend.Host;

/// <summary>
/// Mesa's no-op driver (GALLIUM_NOOP=1: GL validation and uploads, nothing rasterised) runs behind
/// Mesa's threaded context, whose buffer updates crash (Mesa 22.3) the second time a buffer is
/// rewritten within a frame with more than a few hundred bytes, which raylib's 2D batch does every
/// frame. A driver that draws nothing gains nothing from the thread, so it is turned off before the
/// window's context is made; a GALLIUM_THREAD set by the user is left as it is.
/// </summary>
internal static class NoopDriver
{
    /// <summary>True when the no-op driver was asked for and its thread is now off.</summary>
    public static bool PrepareEnvironment()
    {
        if (!OperatingSystem.IsLinux()) return false;
        var noop = Environment.GetEnvironmentVariable("GALLIUM_NOOP");
        if (string.IsNullOrEmpty(noop) || noop == "0" || Environment.GetEnvironmentVariable("GALLIUM_THREAD") != null) return false;
        // The driver reads the C library's environment, which Environment.SetEnvironmentVariable does not change.
        try { return setenv("GALLIUM_THREAD", "0", 0) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);
}
