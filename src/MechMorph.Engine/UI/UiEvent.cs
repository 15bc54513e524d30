using MechMorph.Engine.Core;

namespace MechMorph.Engine.UI;

/// <summary>
/// Listener lists shared by <see cref="UiEvent"/> and <see cref="UiEvent{T}"/>. Listeners come in two kinds:
/// persistent ones, bound by scene builders as part of the scene's configuration, and run-time ones,
/// added by game code; <c>RemoveAllListeners</c> drops only the run-time ones.
/// The lists are copied on change, so invoking allocates nothing and listeners may add or remove
/// listeners (even themselves) while the event runs: the change takes effect at the next invoke.
/// </summary>
public abstract class UiEventBase<TDelegate> where TDelegate : Delegate
{
    private TDelegate[] persistent = Array.Empty<TDelegate>();
    private TDelegate[] runtime = Array.Empty<TDelegate>();

    /// <summary>Where a throwing listener is reported; without a log the exception propagates.</summary>
    public Log? ErrorLog { get; set; }

    /// <summary>Run-time listeners plus persistent ones.</summary>
    public int ListenerCount => persistent.Length + runtime.Length;

    /// <summary>Adds a run-time listener (removable one by one, or all at once with <see cref="RemoveAllListeners"/>).</summary>
    public void AddListener(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        runtime = Append(runtime, listener);
    }

    /// <summary>Removes the most recently added run-time registration equal to <paramref name="listener"/>; true when one was found.</summary>
    public bool RemoveListener(TDelegate listener)
    {
        if (listener == null) return false;
        for (int i = runtime.Length - 1; i >= 0; i--)
        {
            if (!runtime[i].Equals(listener)) continue;
            var next = new TDelegate[runtime.Length - 1];
            Array.Copy(runtime, 0, next, 0, i);
            Array.Copy(runtime, i + 1, next, i, runtime.Length - i - 1);
            runtime = next;
            return true;
        }
        return false;
    }

    /// <summary>Removes every run-time listener; persistent (scene-bound) listeners stay.</summary>
    public void RemoveAllListeners() => runtime = Array.Empty<TDelegate>();

    /// <summary>Binds a listener as part of the scene's configuration; <see cref="RemoveAllListeners"/> keeps it.</summary>
    public void AddPersistentListener(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        persistent = Append(persistent, listener);
    }

    /// <summary>Persistent listeners first (as configured), then run-time ones in the order they were added.</summary>
    protected void InvokeAll<TArg>(TArg arg, Action<TDelegate, TArg> call)
    {
        var p = persistent;
        var r = runtime;
        for (int i = 0; i < p.Length; i++) Guarded(p[i], arg, call);
        for (int i = 0; i < r.Length; i++) Guarded(r[i], arg, call);
    }

    private void Guarded<TArg>(TDelegate listener, TArg arg, Action<TDelegate, TArg> call)
    {
        if (ErrorLog == null)
        {
            call(listener, arg);
            return;
        }
        try { call(listener, arg); }
        catch (Exception e) { ErrorLog.Error($"UI listener {listener.Method.Name} threw: {e}"); }
    }

    private static TDelegate[] Append(TDelegate[] list, TDelegate item)
    {
        var next = new TDelegate[list.Length + 1];
        Array.Copy(list, next, list.Length);
        next[^1] = item;
        return next;
    }
}

/// <summary>An event without a value, such as a button's click.</summary>
public sealed class UiEvent : UiEventBase<Action>
{
    private static readonly Action<Action, byte> call = static (a, _) => a();

    public void Invoke() => InvokeAll<byte>(0, call);
}

/// <summary>An event that carries a value, such as a slider's new value.</summary>
public sealed class UiEvent<T> : UiEventBase<Action<T>>
{
    private static readonly Action<Action<T>, T> call = static (a, v) => a(v);

    public void Invoke(T value) => InvokeAll(value, call);
}
