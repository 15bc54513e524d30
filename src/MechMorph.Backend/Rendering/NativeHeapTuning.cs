using System.Runtime.InteropServices;

namespace MechMorph.Backend.Rendering;

/// <summary>
/// A software GL renderer (llvmpipe) allocates each frame's binned triangles in 64 KiB blocks and
/// frees them when the frame is rasterised. By default the C library hands freed memory at the top
/// of its heap back to the system once more than 128 KiB lies free, so the next frame takes a page
/// fault and a zeroed page for every 4 KiB again: about 2 ms of a frame with a thousand draws.
/// Keeping up to <see cref="KeptBytes"/> of freed heap lets the blocks be reused instead. Linux with
/// glibc only; elsewhere nothing changes.
/// </summary>
internal static class NativeHeapTuning
{
    /// <summary>Freed heap the process keeps before giving memory back (64 MiB, far above a frame's bins).</summary>
    public const int KeptBytes = 64 << 20;
    private const int TrimThreshold = -1; // M_TRIM_THRESHOLD

    private static bool applied;

    /// <summary>Applies the setting once; returns whether the C library took it.</summary>
    public static bool KeepFreedHeapForReuse()
    {
        if (applied) return true;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            applied = mallopt(TrimThreshold, KeptBytes) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl has no mallopt): nothing to tune.
        }
        return applied;
    }

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int mallopt(int parameter, int value);
}
