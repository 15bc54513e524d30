/*
 * Turns queued animation events into calls on the animated object's components. Playback adds
 * events with Queue while it advances, and Dispatch later fires them in that order through Call.
 * Call keeps one Receivers entry per event and has Find and Bind rebuild it when the component
 * stamp no longer matches. Conversion and reflection lookup happen in that rebuild, so a mismatch
 * is reported then, not at each firing.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using MechMorph.Engine.Core;

namespace MechMorph.Engine.Animation;

/// <summary>
/// Calls the operations animation events name on the animated object's components. Each event's
/// receivers are found once (through <see cref="MethodCache"/>) and bound to delegates with the
/// argument already converted, so firing an event allocates nothing; they are found again when the
/// object's components change. An operation that returns a sequence is started as one.
/// </summary>
internal sealed class AnimationEventDispatcher
{
    private readonly Animator owner;
    private readonly List<AnimationEvent> pending = new(8);
    private readonly Dictionary<AnimationEvent, Receivers> cache = new();

    public AnimationEventDispatcher(Animator owner) => this.owner = owner;

    public void Queue(AnimationEvent e) => pending.Add(e);

    /// <summary>Calls the queued events in the order playback passed them, after the pose and root motion are done.</summary>
    public void Dispatch()
    {
        for (int i = 0; i < pending.Count; i++)
        {
            // Checked before each event, because any call may disable the animator. The events
            // left over are dropped by the Clear below, not kept for when it is enabled again.
            if (!owner.IsActiveAndEnabled) break; // an event switched the animator off
            Call(pending[i]);
        }
        pending.Clear();
    }

    private void Call(AnimationEvent e)
    {
        var components = owner.Object.Components;
        if (!cache.TryGetValue(e, out var receivers) || receivers.Stamp != Stamp(components))
            cache[e] = receivers = Find(e, components);
        bool heard = false;
        for (int i = 0; i < receivers.Calls.Count; i++)
        {
            var (component, call) = receivers.Calls[i];
            // Tested at each call rather than in Find, since enabling or disabling a component
            // does not change the stamp.
            if (!component.IsActiveAndEnabled) continue;
            // Set before the call, so a receiver that throws still counts as having heard the
            // event.
            heard = true;
            try { call(); }
            catch (Exception ex)
            {
                // Only the MethodInfo.Invoke path wraps exceptions; unwrapping logs the
                // operation's own error and stack. Either way the remaining receivers still run.
                var cause = ex is TargetInvocationException { InnerException: { } inner } ? inner : ex;
                owner.Runtime.Log.Error($"Animation event {e.Function} on {component} threw: {cause}");
            }
        }
        // The flag lives in the cache entry, so the warning comes once per entry and may come
        // again after a rebuild.
        if (!heard && !receivers.Reported)
        {
            receivers.Reported = true;
            owner.Runtime.Log.Warning($"{owner}: no enabled component of '{owner.Object.Name}' has an operation '{e.Function}' for the animation event at {e.Time:0.###} s.");
        }
    }

    // Count plus the last component's identity: cheap, and changes when components come or go.
    private static int Stamp(IReadOnlyList<Component> components) =>
        components.Count == 0 ? 0 : HashCode.Combine(components.Count, components[^1].GetHashCode(), components[0].GetHashCode());

    private Receivers Find(AnimationEvent e, IReadOnlyList<Component> components)
    {
        var receivers = new Receivers { Stamp = Stamp(components) };
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // Animators are passed over, so an event cannot name one of their own methods.
            if (c is Animator) continue;
            var method = MethodCache.Find(c.GetType(), e.Function);
            if (method == null) continue;
            var call = Bind(c, method, e);
            if (call != null) receivers.Calls.Add((c, call));
        }
        return receivers;
    }

    private Action? Bind(Component target, MethodInfo method, AnimationEvent e)
    {
        var ps = method.GetParameters();
        object? argument = null;
        if (ps.Length == 1 && !TryConvert(e.Argument, ps[0].ParameterType, out argument))
        {
            owner.Runtime.Log.Warning($"Animation event {e.Function}: {target} takes a {ps[0].ParameterType.Name}, and '{e.Argument}' does not convert to it; that receiver is skipped.");
            return null;
        }
        if (method.ReturnType == typeof(void))
        {
            if (ps.Length == 0) return method.CreateDelegate<Action>(target);
            // The parameter type is known only at run time, so the generic helper is closed over
            // it by reflection, once per binding. The lookup flags require BindWithArgument to
            // stay non-public and static.
            var bind = typeof(AnimationEventDispatcher).GetMethod(nameof(BindWithArgument), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(ps[0].ParameterType);
            return (Action)bind.Invoke(null, new[] { target, method, argument })!;
        }
        // Operations that return something go through Invoke, with one argument array reused for
        // every firing.
        var args = ps.Length == 0 ? null : new[] { argument };
        return () =>
        {
            if (method.Invoke(target, args) is IEnumerator routine) target.StartSequence(routine);
        };
    }

    private static Action BindWithArgument<T>(Component target, MethodInfo method, object? argument)
    {
        var call = method.CreateDelegate<Action<T>>(target);
        // A null argument fails the type test and becomes default, which is null for a reference
        // type.
        T value = argument is T t ? t : default!;
        return () => call(value);
    }

    private static bool TryConvert(object? argument, Type type, out object? converted)
    {
        converted = null;
        if (argument == null)
        {
            // An event without an argument can still call an operation that takes a value: an int
            // parameter receives 0.
            converted = type.IsValueType ? Activator.CreateInstance(type) : null;
            return true;
        }
        if (type.IsInstanceOfType(argument)) { converted = argument; return true; }
        try
        {
            // The invariant culture makes the text "0.5" become 0.5f whatever the machine's
            // locale. Text such as "abc" for a number, or 300 for a byte, throws and is returned
            // as false.
            converted = Convert.ChangeType(argument, type, CultureInfo.InvariantCulture);
            return true;
        }
        catch (Exception ex) when (ex is InvalidCastException or FormatException or OverflowException) { return false; }
    }

    private sealed class Receivers
    {
        public int Stamp;
        public bool Reported;
        public readonly List<(Component Component, Action Call)> Calls = new();
    }
}
