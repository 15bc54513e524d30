/*
 * Works out which lifecycle steps a component type overrides and keeps the answer as one set of
 * bits per type. Of looks the type up and runs Scan on a miss, which puts each step method of
 * Component through Check. LifecycleDispatch and DestroyQueue test these bits before they call a
 * step or list a component for it.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace MechMorph.Engine.Core;

[Flags]
internal enum Step
{
    /// <summary>
    /// Each value is a separate bit so they combine: a type overriding only OnFrame and OnStart
    /// gets 2 | 32 = 34.
    /// </summary>
    None = 0,
    PhysicsStep = 1,
    Frame = 2,
    LateFrame = 4,
    Created = 8,
    Enabled = 16,
    Start = 32,
    Disabled = 64,
    Destroyed = 128,
    Contact = 256,
    Trigger = 512,
    Pause = 1024,
}

/// <summary>
/// Which lifecycle steps a component type overrides, found once per type by reflection so the
/// frame loop only ever visits components that have something to do.
/// </summary>
internal static class ComponentSteps
{
    private static readonly ConcurrentDictionary<Type, Step> cache = new();

    public static Step Of(Type type) => cache.GetOrAdd(type, Scan);

    private static Step Scan(Type type)
    {
        Step steps = Step.None;
        Check(type, nameof(Component.OnPhysicsStep), Step.PhysicsStep, ref steps);
        Check(type, nameof(Component.OnFrame), Step.Frame, ref steps);
        Check(type, nameof(Component.OnLateFrame), Step.LateFrame, ref steps);
        Check(type, nameof(Component.OnCreated), Step.Created, ref steps);
        Check(type, nameof(Component.OnEnabled), Step.Enabled, ref steps);
        Check(type, nameof(Component.OnStart), Step.Start, ref steps);
        Check(type, nameof(Component.OnDisabled), Step.Disabled, ref steps);
        Check(type, nameof(Component.OnDestroyed), Step.Destroyed, ref steps);
        Check(type, nameof(Component.OnContactBegin), Step.Contact, ref steps);
        Check(type, nameof(Component.OnTriggerEnter), Step.Trigger, ref steps);
        Check(type, nameof(Component.OnApplicationPause), Step.Pause, ref steps);
        return steps;
    }

    private static void Check(Type type, string name, Step step, ref Step steps)
    {
        // The lookup also finds inherited methods, so an override in an intermediate base class
        // counts for its subclasses. The base definition must belong to Component, which rules out
        // a method that merely hides the step with the same name; the found method must not, which
        // rules out a step nobody overrode.
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        if (method != null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component))
            steps |= step;
    }
}
