using System.Reflection;
using System.Runtime.CompilerServices;

namespace MechMorph.Engine.Core;

/// <summary>
/// Compiles the game's code ahead, on a low-priority background thread while the splash screen is up,
/// so the first shot, explosion or kill of a match does not stall its frame compiling the code it runs.
/// Generic code (compiled per type argument) and native entry points are left to compile on use.
/// </summary>
public static class CodeWarmup
{
    private const BindingFlags Everything = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Starts compiling every method of <paramref name="assemblies"/>; the task tells how many were compiled.</summary>
    public static Task<int> Start(IReadOnlyList<Assembly> assemblies)
    {
        var done = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            int count = 0;
            foreach (var assembly in assemblies) count += CompileAll(assembly);
            done.SetResult(count);
        })
        { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "Code warm-up" };
        thread.Start();
        return done.Task;
    }

    /// <summary>Compiles the methods of one assembly now; returns how many.</summary>
    public static int CompileAll(Assembly assembly)
    {
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; } // a type whose dependency is missing is skipped
        int count = 0;
        foreach (var type in types)
        {
            if (type == null || type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(Everything)) if (Compile(method)) count++;
            foreach (var ctor in type.GetConstructors(Everything)) if (Compile(ctor)) count++;
        }
        return count;
    }

    private static bool Compile(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return false;
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) return false;
        if ((method.GetMethodImplementationFlags() & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return false;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return true;
        }
        catch (Exception) { return false; } // some methods cannot be compiled ahead; they compile on first call as usual
    }
}
