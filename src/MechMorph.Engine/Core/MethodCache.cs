using System.Collections.Concurrent;
using System.Reflection;

namespace MechMorph.Engine.Core;

/// <summary>
/// Finds a component's operation by name once per type, for delayed calls and animation events.
/// Accepts methods with no parameter or one parameter (given the event's argument).
/// </summary>
public static class MethodCache
{
    // Room for every operation a match names from the start: growing the table mid-fight cost a frame a few ms.
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> cache = new(Environment.ProcessorCount, 512);

    public static MethodInfo? Find(Type type, string name) => cache.GetOrAdd((type, name), static key =>
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = key.Item1; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
                if (m.Name == key.Item2 && m.GetParameters().Length <= 1 && !m.ContainsGenericParameters)
                    return m;
        }
        return null;
    });

    /// <summary>Calls the named operation; returns false when the type has none.</summary>
    public static bool Invoke(Component target, string name, object? argument = null)
    {
        var m = Find(target.GetType(), name);
        if (m == null) return false;
        var ps = m.GetParameters();
        if (ps.Length == 0) m.Invoke(target, null);
        else m.Invoke(target, new[] { ConvertArgument(argument, ps[0].ParameterType) });
        return true;
    }

    private static object? ConvertArgument(object? argument, Type type)
    {
        if (argument == null) return type.IsValueType ? Activator.CreateInstance(type) : null;
        if (type.IsInstanceOfType(argument)) return argument;
        return Convert.ChangeType(argument, type, System.Globalization.CultureInfo.InvariantCulture);
    }
}
