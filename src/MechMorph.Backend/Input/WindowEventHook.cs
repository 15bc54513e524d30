using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using MechMorph.Engine.Core;
using Raylib_cs;

namespace MechMorph.Backend.Input;

/// <summary>
/// Puts itself between the window library's event callbacks and raylib's, so that every press,
/// release and typed character reaches an <see cref="InputEventQueue"/> in order. raylib itself keeps
/// only the state at the end of each poll (a click that starts and ends between two frames is lost)
/// and at most 16 characters a frame.
///
/// raylib's shared library does not export the window library's functions, so the hook finds the
/// window's callback table by its shape: 17 function pointers in the window record, with raylib's
/// functions at the places it sets (size, focus, mouse button, cursor, enter, scroll, key, char) and
/// nothing at the ones it leaves empty (close, refresh, char with modifiers). Only one match counts;
/// otherwise nothing is touched and the caller falls back to polling. raylib's own callbacks are still
/// called, so its state functions keep working.
/// </summary>
internal static unsafe class WindowEventHook
{
    // Slots of the callback table, in the window library's declared order.
    private const int SlotSize = 1, SlotClose = 2, SlotRefresh = 3, SlotFocus = 4, SlotMouseButton = 9, SlotCursorPos = 10,
        SlotCursorEnter = 11, SlotScroll = 12, SlotKey = 13, SlotChar = 14, SlotCharMods = 15, TableLength = 17;
    private const int ScanWords = 1024;
    private const long NearRaylib = 32L << 20; // code of the same library lies within a few MB of InitWindow

    private static InputEventQueue? queue;
    private static long* table;
    private static Vector2 cursor;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> nextMouseButton;
    private static delegate* unmanaged[Cdecl]<nint, double, double, void> nextCursorPos;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> nextKey;
    private static delegate* unmanaged[Cdecl]<nint, uint, void> nextChar;

    public static bool Installed => table != null;

    /// <summary>Hooks the open window's callbacks; false (and nothing changed) when the table is not found.</summary>
    public static bool TryInstall(InputEventQueue target, Log log)
    {
        if (table != null) { queue = target; return true; }
        long* found;
        try { found = FindTable(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            found = null;
        }
        if (found == null)
        {
            log.Info("Window events: callback table not found; reading input once a frame.");
            return false;
        }
        queue = target;
        table = found;
        nextMouseButton = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)table[SlotMouseButton];
        nextCursorPos = (delegate* unmanaged[Cdecl]<nint, double, double, void>)table[SlotCursorPos];
        nextKey = (delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)table[SlotKey];
        nextChar = (delegate* unmanaged[Cdecl]<nint, uint, void>)table[SlotChar];
        var pos = Raylib.GetMousePosition();
        cursor = pos;
        table[SlotMouseButton] = (long)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton;
        table[SlotCursorPos] = (long)(delegate* unmanaged[Cdecl]<nint, double, double, void>)&OnCursorPos;
        table[SlotKey] = (long)(delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)&OnKey;
        table[SlotChar] = (long)(delegate* unmanaged[Cdecl]<nint, uint, void>)&OnChar;
        return true;
    }

    /// <summary>Puts raylib's callbacks back (before the window closes).</summary>
    public static void Uninstall()
    {
        if (table == null) return;
        table[SlotMouseButton] = (long)nextMouseButton;
        table[SlotCursorPos] = (long)nextCursorPos;
        table[SlotKey] = (long)nextKey;
        table[SlotChar] = (long)nextChar;
        table = null;
        queue = null;
    }

    private static long* FindTable()
    {
        if (sizeof(nint) != 8) return null;
        var window = (long*)Raylib.GetWindowHandle();
        if (window == null) return null;
        nint library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        long anchor = NativeLibrary.GetExport(library, "InitWindow");
        bool Ours(long v) => v != 0 && Math.Abs(v - anchor) < NearRaylib;
        long* match = null;
        for (int i = 0; i + TableLength <= ScanWords; i++)
        {
            long* t = window + i;
            if (t[SlotClose] != 0 || t[SlotRefresh] != 0 || t[SlotCharMods] != 0) continue;
            if (!Ours(t[SlotSize]) || !Ours(t[SlotFocus]) || !Ours(t[SlotMouseButton]) || !Ours(t[SlotCursorPos])
                || !Ours(t[SlotCursorEnter]) || !Ours(t[SlotScroll]) || !Ours(t[SlotKey]) || !Ours(t[SlotChar])) continue;
            if (match != null) return null; // two candidates: not sure, so leave it alone
            match = t;
        }
        return match;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        queue?.PushMouse(button, (InputAction)Math.Clamp(action, 0, 2), cursor);
        nextMouseButton(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnCursorPos(nint window, double x, double y)
    {
        cursor = new Vector2((float)x, (float)y);
        nextCursorPos(window, x, y);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (key >= 0) queue?.PushKey(key, (InputAction)Math.Clamp(action, 0, 2));
        nextKey(window, key, scancode, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnChar(nint window, uint codepoint)
    {
        queue?.PushChar((int)codepoint);
        nextChar(window, codepoint);
    }
}
