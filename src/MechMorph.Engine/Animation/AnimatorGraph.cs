namespace MechMorph.Engine.Animation;

public enum ParameterKind { Float, Int, Bool, Trigger }

/// <summary>How a layer above the base layer combines with the layers under it.</summary>
public enum LayerBlend
{
    /// <summary>Replaces the pose of the joints its clips key (within its mask), by its weight.</summary>
    Override,
    /// <summary>Adds its clips' difference from the rig's rest pose, by its weight.</summary>
    Additive,
}

public enum ConditionTest { Greater, Less, Equal, IsTrue, IsFalse, Trigger }

/// <summary>A named value the game sets and transitions test. <see cref="DefaultValue"/> is 0/1 for bools.</summary>
public sealed record ParameterDefinition(string Name, ParameterKind Kind, float DefaultValue);

public readonly record struct TransitionCondition(int Parameter, ConditionTest Test, float Threshold);

/// <summary>A move from one state (or from any state) to <see cref="Target"/>, by a fixed-time cross-fade.</summary>
public sealed class TransitionDefinition
{
    internal TransitionDefinition(int target, TransitionCondition[] conditions, float? exitTime, float duration, bool allowSelf)
    {
        Target = target;
        Conditions = conditions;
        ExitTime = exitTime;
        Duration = duration;
        AllowSelf = allowSelf;
    }

    public int Target { get; }
    /// <summary>All must hold; triggers among them are consumed when the transition starts.</summary>
    public IReadOnlyList<TransitionCondition> Conditions { get; }
    /// <summary>
    /// Normalized source time before which the transition may not start (null: any time). On a
    /// looping state an exit time below 1 is met each loop when playback passes it.
    /// </summary>
    public float? ExitTime { get; }
    /// <summary>Cross-fade seconds (0: a cut).</summary>
    public float Duration { get; }
    /// <summary>Any-state transitions only: may restart the state already playing (default false).</summary>
    public bool AllowSelf { get; }
}

/// <summary>A state of a layer: a clip, a blend tree, or nothing (an empty state leaves the pose to the layers below).</summary>
public sealed class StateDefinition
{
    internal StateDefinition(string name, AnimationClip? clip, BlendTree? tree, float speed, int speedParameter, bool loop)
    {
        Name = name;
        Clip = clip;
        Tree = tree;
        Speed = speed;
        SpeedParameter = speedParameter;
        Loop = loop;
    }

    public string Name { get; }
    public AnimationClip? Clip { get; }
    public BlendTree? Tree { get; }
    /// <summary>Playback rate multiplier (default 1).</summary>
    public float Speed { get; }
    /// <summary>Index of a float parameter that also multiplies the rate; -1 for none.</summary>
    public int SpeedParameter { get; }
    public bool Loop { get; }
    public IReadOnlyList<TransitionDefinition> Transitions { get; internal set; } = Array.Empty<TransitionDefinition>();
}

public sealed class LayerDefinition
{
    internal LayerDefinition(string name, float defaultWeight, LayerBlend blend, string[] maskRoots)
    {
        Name = name;
        DefaultWeight = defaultWeight;
        Blend = blend;
        MaskRoots = maskRoots;
    }

    public string Name { get; }
    /// <summary>Weight at start, 0..1; the base layer always counts as 1.</summary>
    public float DefaultWeight { get; }
    public LayerBlend Blend { get; }
    /// <summary>Joints whose subtrees the layer may drive; empty for the whole rig.</summary>
    public IReadOnlyList<string> MaskRoots { get; }
    public IReadOnlyList<StateDefinition> States { get; internal set; } = Array.Empty<StateDefinition>();
    /// <summary>Checked before the current state's own transitions, in order.</summary>
    public IReadOnlyList<TransitionDefinition> AnyStateTransitions { get; internal set; } = Array.Empty<TransitionDefinition>();
    public int EntryState { get; internal set; }

    public int IndexOfState(string name)
    {
        for (int i = 0; i < States.Count; i++)
            if (States[i].Name == name) return i;
        return -1;
    }
}

/// <summary>
/// What an animator plays: parameters, and layers of states joined by transitions. Built once with
/// <see cref="AnimatorGraphBuilder"/>, never changed, and shared by every animator that uses it.
/// </summary>
public sealed class AnimatorGraph
{
    private readonly Dictionary<string, int> parameterIndex;

    internal AnimatorGraph(ParameterDefinition[] parameters, LayerDefinition[] layers)
    {
        Parameters = parameters;
        Layers = layers;
        parameterIndex = new Dictionary<string, int>(parameters.Length, StringComparer.Ordinal);
        for (int i = 0; i < parameters.Length; i++) parameterIndex[parameters[i].Name] = i;
    }

    public IReadOnlyList<ParameterDefinition> Parameters { get; }
    public IReadOnlyList<LayerDefinition> Layers { get; }

    /// <summary>Index of a parameter, or -1.</summary>
    public int IndexOfParameter(string name) => name != null && parameterIndex.TryGetValue(name, out int i) ? i : -1;
}
