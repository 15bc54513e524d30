using System.Collections;

namespace MechMorph.Engine.Core;

/// <summary>
/// A behaviour attached to a scene object.
///
/// Lifecycle, in the order the runtime calls it (only the steps a type overrides are ever called):
/// 1. <see cref="OnCreated"/>: once, when the object is born (instantiated, or added to a live object), even if disabled.
/// 2. <see cref="OnEnabled"/>: each time the component becomes enabled and its object active in the hierarchy.
/// 3. <see cref="OnStart"/>: once, before the first frame in which it is enabled.
/// 4. <see cref="OnPhysicsStep"/>: every fixed step (0.02 s of scaled time), before the frame's updates.
/// 5. <see cref="OnFrame"/>: every frame.
/// 6. Sequences and delayed calls resume.
/// 7. <see cref="OnLateFrame"/>: after every frame update of the scene.
/// Contacts (<see cref="OnContactBegin"/>, <see cref="OnTriggerEnter"/>) arrive right after the physics step.
/// 8. <see cref="OnDisabled"/>: when it stops being enabled-and-active (also just before destruction).
/// 9. <see cref="OnDestroyed"/>: once, at the end of the frame in which it was destroyed.
/// <see cref="OnApplicationPause"/> when the window loses or regains focus, and before quitting.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    internal bool created, started, enabledInRuntime, destroyed;
    // Positions in the physics, frame and late step lists (-1: not in it); fields, not an array, so a
    // component costs one allocation less.
    internal int physicsSlot = -1, frameSlot = -1, lateSlot = -1;
    internal List<Sequence>? sequences;

    // The steps its type overrides, looked up once: a break switches thousands of components on and
    // off, and each switch asked a shared dictionary.
    private Step steps;
    private bool stepsKnown;

    internal Step LifecycleSteps
    {
        get
        {
            if (!stepsKnown) { steps = ComponentSteps.Of(GetType()); stepsKnown = true; }
            return steps;
        }
    }

    public SceneObject Object { get; internal set; } = null!;
    public Transform Transform => Object.Transform;
    public GameRuntime Runtime => Object.Runtime;
    public Clock Clock => Object.Runtime.Clock;
    public string Name => Object.Name;

    /// <summary>Whether this component wants its steps; its object must also be active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Object?.RefreshComponentState(this);
        }
    }

    /// <summary>True when enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && Object != null && Object.ActiveInHierarchy && !destroyed;

    public bool IsDestroyed => destroyed || Object == null || Object.IsDestroyed;

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnContactBegin(Contact contact) { }
    protected internal virtual void OnTriggerEnter(Component otherCollider) { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnApplicationPause(bool paused) { }

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);

    /// <summary>Runs a timed sequence owned by this component; it stops when the object is destroyed or deactivated.</summary>
    public Sequence StartSequence(IEnumerator routine) => Runtime.Sequences.Start(this, routine);

    public void StopAllSequences()
    {
        if (sequences == null) return;
        for (int i = sequences.Count - 1; i >= 0; i--) sequences[i].Stop();
    }

    /// <summary>Calls this component's own operation <paramref name="methodName"/> after <paramref name="delay"/> scaled seconds.</summary>
    public void CallLater(string methodName, float delay) => Runtime.DelayedCalls.Schedule(this, methodName, delay);

    public void CancelCall(string methodName) => Runtime.DelayedCalls.Cancel(this, methodName);

    public bool IsCallPending(string methodName) => Runtime.DelayedCalls.IsPending(this, methodName);

    public override string ToString() => $"{GetType().Name} on '{Object?.Name}'";

    // A destroyed component reads as absent, as in "absent or destroyed" checks.
    public static bool operator ==(Component? a, Component? b)
    {
        bool aGone = a is null || a.IsDestroyed, bGone = b is null || b.IsDestroyed;
        if (aGone || bGone) return aGone && bGone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(Component? a, Component? b) => !(a == b);
    // Equals is identity, as the hash code is: a set or list holding one destroyed component must find
    // that one, not any other destroyed one. Only == and != read "destroyed" as absent.
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}

/// <summary>Null-and-destroyed checks that also work where == cannot be used (patterns, generics).</summary>
public static class Liveness
{
    public static bool Exists(this Component? c) => c is not null && !c.IsDestroyed;
    public static bool Exists(this SceneObject? o) => o is not null && !o.IsDestroyed;
    public static bool Exists(this Transform? t) => t is not null && !t.Object.IsDestroyed;
}
