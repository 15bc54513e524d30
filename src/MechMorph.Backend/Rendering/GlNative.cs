using System.Runtime.InteropServices;

namespace MechMorph.Backend.Rendering;

/// <summary>
/// The few OpenGL calls rlgl does not wrap, straight from the system's libGL (core 1.x entry
/// points, exported directly). When the library cannot be reached, <see cref="Available"/> is false
/// and callers fall back to what rlgl offers.
/// </summary>
internal static class GlNative
{
    private const int Texture2D = 0x0DE1;
    private const int TextureCompareMode = 0x884C, CompareRefToTexture = 0x884E;
    private const int TextureCompareFunc = 0x884D, LessOrEqual = 0x0203;
    private const int MinFilter = 0x2801, MagFilter = 0x2800, Linear = 0x2601;

    private static readonly Lazy<bool> available = new(Probe);

    public static bool Available => available.Value;

    /// <summary>Turns a depth texture into a comparing one with bilinear filtering: each lookup is a 2x2 soft shadow test.</summary>
    public static bool EnableDepthCompare(uint texture)
    {
        if (!Available) return false;
        glBindTexture(Texture2D, texture);
        glTexParameteri(Texture2D, TextureCompareMode, CompareRefToTexture);
        glTexParameteri(Texture2D, TextureCompareFunc, LessOrEqual);
        glTexParameteri(Texture2D, MinFilter, Linear);
        glTexParameteri(Texture2D, MagFilter, Linear);
        glBindTexture(Texture2D, 0);
        return glGetError() == 0;
    }

    /// <summary>The GL renderer's name ("llvmpipe (LLVM 15.0.7, 256 bits)"), or "" when unknown.</summary>
    public static string RendererName()
    {
        if (!Available) return "";
        var p = glGetString(0x1F01); // GL_RENDERER
        return p == IntPtr.Zero ? "" : Marshal.PtrToStringAnsi(p) ?? "";
    }

    /// <summary>Multisampled rasterising on or off (it only takes effect on a multisampled framebuffer).</summary>
    public static void SetMultisample(bool on)
    {
        if (!Available) return;
        if (on) glEnable(0x809D); // GL_MULTISAMPLE
        else glDisable(0x809D);
    }

    /// <summary>Samples per pixel of the bound framebuffer (0 when not multisampled or unknown).</summary>
    public static int Samples()
    {
        if (!Available) return 0;
        int samples = 0;
        glGetIntegerv(0x80A9, ref samples); // GL_SAMPLES
        return samples;
    }

    /// <summary>Copies a framebuffer's colour onto the window's, stretched with linear filtering.</summary>
    public static void BlitToScreen(uint framebuffer, int width, int height, int screenWidth, int screenHeight)
    {
        if (!Available) return;
        glBindFramebuffer(0x8CA8, framebuffer); // GL_READ_FRAMEBUFFER
        glBindFramebuffer(0x8CA9, 0);           // GL_DRAW_FRAMEBUFFER
        glBlitFramebuffer(0, 0, width, height, 0, 0, screenWidth, screenHeight, 0x4000, 0x2601); // colour, linear
        glBindFramebuffer(0x8D40, 0);           // GL_FRAMEBUFFER
    }

    /// <summary>Hands the commands so far to the renderer, without waiting for them to be done.</summary>
    public static void Flush() { if (Available) glFlush(); }

    private static bool Probe()
    {
        try
        {
            glGetError();
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libGL.so.1")] private static extern void glBindTexture(int target, uint texture);
    [DllImport("libGL.so.1")] private static extern void glTexParameteri(int target, int name, int value);
    [DllImport("libGL.so.1")] private static extern int glGetError();
    [DllImport("libGL.so.1")] private static extern void glFlush();
    [DllImport("libGL.so.1")] private static extern IntPtr glGetString(int name);
    [DllImport("libGL.so.1")] private static extern void glGetIntegerv(int name, ref int value);
    [DllImport("libGL.so.1")] private static extern void glDisable(int capability);
    [DllImport("libGL.so.1")] private static extern void glEnable(int capability);
    [DllImport("libGL.so.1")] private static extern void glBindFramebuffer(int target, uint framebuffer);
    [DllImport("libGL.so.1")] private static extern void glBlitFramebuffer(int sx0, int sy0, int sx1, int sy1, int dx0, int dy0, int dx1, int dy1, int mask, int filter);
}
