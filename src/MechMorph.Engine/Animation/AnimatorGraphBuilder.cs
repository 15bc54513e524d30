namespace MechMorph.Engine.Animation;

/// <summary>
/// Writes an animator graph in code:
/// <code>
/// var g = new AnimatorGraphBuilder();
/// g.Float("Forward").Trigger("Death");
/// var body = g.Layer("Base");
/// body.State("Walk", walkClip).Entry();
/// body.State("Death", deathClip).Loop(false);
/// body.FromAnyState("Death").OnTrigger("Death").Fade(0.15f);
/// var graph = g.Build();
/// </code>
/// Mistakes (a transition to an unknown state, a condition on an unknown parameter or of the wrong
/// kind) are collected and reported together by <see cref="Build"/>.
/// </summary>
public sealed class AnimatorGraphBuilder
{
    private readonly List<ParameterDefinition> parameters = new();
    private readonly List<LayerBuilder> layers = new();

    public AnimatorGraphBuilder Float(string name, float defaultValue = 0f) => Add(name, ParameterKind.Float, defaultValue);
    public AnimatorGraphBuilder Int(string name, int defaultValue = 0) => Add(name, ParameterKind.Int, defaultValue);
    public AnimatorGraphBuilder Bool(string name, bool defaultValue = false) => Add(name, ParameterKind.Bool, defaultValue ? 1 : 0);
    public AnimatorGraphBuilder Trigger(string name) => Add(name, ParameterKind.Trigger, 0);

    /// <summary>Adds a layer; the first one is the base layer (its weight is always 1, its blend is ignored).</summary>
    public LayerBuilder Layer(string name, float weight = 1f, LayerBlend blend = LayerBlend.Override)
    {
        var layer = new LayerBuilder(name, Math.Clamp(weight, 0f, 1f), blend);
        layers.Add(layer);
        return layer;
    }

    public AnimatorGraph Build()
    {
        var errors = new List<string>();
        if (layers.Count == 0) errors.Add("the graph has no layer");
        var parameterArray = parameters.ToArray();
        var built = new LayerDefinition[layers.Count];
        for (int i = 0; i < layers.Count; i++) built[i] = layers[i].Build(parameterArray, errors);
        if (errors.Count > 0)
            throw new InvalidOperationException("Animator graph is not valid: " + string.Join("; ", errors) + ".");
        return new AnimatorGraph(parameterArray, built);
    }

    private AnimatorGraphBuilder Add(string name, ParameterKind kind, float value)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A parameter needs a name.");
        if (parameters.Exists(p => p.Name == name)) throw new ArgumentException($"Parameter '{name}' is declared twice.");
        parameters.Add(new ParameterDefinition(name, kind, value));
        return this;
    }
}

public sealed class LayerBuilder
{
    private readonly string name;
    private readonly float weight;
    private readonly LayerBlend blend;
    private readonly List<StateBuilder> states = new();
    private readonly List<(string From, TransitionBuilder Transition)> transitions = new();
    private readonly List<TransitionBuilder> anyState = new();
    private readonly List<string> mask = new();
    private string? entry;

    internal LayerBuilder(string name, float weight, LayerBlend blend)
    {
        this.name = name;
        this.weight = weight;
        this.blend = blend;
    }

    /// <summary>A state playing one clip.</summary>
    public StateBuilder State(string stateName, AnimationClip clip) => AddState(new StateBuilder(this, stateName, clip, null));

    /// <summary>A state mixing clips by parameters.</summary>
    public StateBuilder State(string stateName, BlendTree tree) => AddState(new StateBuilder(this, stateName, null, tree));

    /// <summary>An empty state: the layer drives nothing while in it (a resting attack layer).</summary>
    public StateBuilder State(string stateName) => AddState(new StateBuilder(this, stateName, null, null));

    public TransitionBuilder Transition(string from, string to)
    {
        var t = new TransitionBuilder(to);
        transitions.Add((from, t));
        return t;
    }

    public TransitionBuilder FromAnyState(string to)
    {
        var t = new TransitionBuilder(to);
        anyState.Add(t);
        return t;
    }

    /// <summary>Limits the layer to the subtree of <paramref name="joint"/> (call again to add subtrees).</summary>
    public LayerBuilder MaskSubtree(string joint)
    {
        mask.Add(joint);
        return this;
    }

    internal void SetEntry(string stateName) => entry = stateName;

    private StateBuilder AddState(StateBuilder state)
    {
        if (states.Exists(s => s.Name == state.Name)) throw new ArgumentException($"Layer '{name}' already has a state '{state.Name}'.");
        states.Add(state);
        return state;
    }

    internal LayerDefinition Build(ParameterDefinition[] parameters, List<string> errors)
    {
        var layer = new LayerDefinition(name, weight, blend, mask.ToArray());
        if (states.Count == 0) { errors.Add($"layer '{name}' has no state"); return layer; }
        var defs = new StateDefinition[states.Count];
        for (int i = 0; i < states.Count; i++) defs[i] = states[i].Build(parameters, errors, name);
        layer.States = defs;
        layer.EntryState = entry == null ? 0 : layer.IndexOfState(entry);
        var own = new List<TransitionDefinition>[defs.Length];
        for (int i = 0; i < own.Length; i++) own[i] = new();
        foreach (var (from, t) in transitions)
        {
            int source = layer.IndexOfState(from);
            if (source < 0) errors.Add($"layer '{name}': a transition leaves unknown state '{from}'");
            var built = t.Build(layer, parameters, errors, $"layer '{name}', {from} -> {t.To}");
            if (source >= 0 && built != null) own[source].Add(built);
        }
        for (int i = 0; i < defs.Length; i++) defs[i].Transitions = own[i].ToArray();
        var any = new List<TransitionDefinition>();
        foreach (var t in anyState)
        {
            var built = t.Build(layer, parameters, errors, $"layer '{name}', any state -> {t.To}");
            if (built != null) any.Add(built);
        }
        layer.AnyStateTransitions = any.ToArray();
        foreach (var s in defs)
        {
            if (s.Tree == null) continue;
            CheckTreeParameter(s.Tree.ParameterX);
            if (s.Tree.ParameterY != null) CheckTreeParameter(s.Tree.ParameterY);
            if (s.Tree.Count == 0) errors.Add($"layer '{name}': blend tree of state '{s.Name}' has no child");
            s.Tree.Close();
            void CheckTreeParameter(string p)
            {
                int i = Array.FindIndex(parameters, d => d.Name == p);
                if (i < 0 || parameters[i].Kind != ParameterKind.Float) errors.Add($"layer '{name}': blend tree of state '{s.Name}' needs a float parameter '{p}'");
            }
        }
        return layer;
    }
}

public sealed class StateBuilder
{
    private readonly LayerBuilder layer;
    private readonly AnimationClip? clip;
    private readonly BlendTree? tree;
    private float speed = 1f;
    private string? speedParameter;
    private bool? loop;

    internal StateBuilder(LayerBuilder layer, string name, AnimationClip? clip, BlendTree? tree)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A state needs a name.");
        this.layer = layer;
        Name = name;
        this.clip = clip;
        this.tree = tree;
    }

    public string Name { get; }

    /// <summary>Makes this the state the layer starts in (default: the first state added).</summary>
    public StateBuilder Entry()
    {
        layer.SetEntry(Name);
        return this;
    }

    /// <summary>Playback rate multiplier (default 1; negative counts as 0).</summary>
    public StateBuilder Speed(float multiplier)
    {
        speed = MathF.Max(0f, multiplier);
        return this;
    }

    /// <summary>Also multiplies the rate by a float parameter.</summary>
    public StateBuilder SpeedFrom(string floatParameter)
    {
        speedParameter = floatParameter;
        return this;
    }

    /// <summary>Overrides the clip's own loop flag (a blend tree or empty state loops by default).</summary>
    public StateBuilder Loop(bool value)
    {
        loop = value;
        return this;
    }

    internal StateDefinition Build(ParameterDefinition[] parameters, List<string> errors, string layerName)
    {
        int sp = -1;
        if (speedParameter != null)
        {
            sp = Array.FindIndex(parameters, p => p.Name == speedParameter);
            if (sp < 0 || parameters[sp].Kind != ParameterKind.Float)
            {
                errors.Add($"layer '{layerName}': state '{Name}' takes its speed from '{speedParameter}', which is not a float parameter");
                sp = -1;
            }
        }
        return new StateDefinition(Name, clip, tree, speed, sp, loop ?? clip?.Loop ?? true);
    }
}

public sealed class TransitionBuilder
{
    private readonly List<(string Parameter, ConditionTest Test, float Threshold)> conditions = new();
    private float? exitTime;
    private float duration = 0.25f;
    private float offset;
    private bool allowSelf;

    internal TransitionBuilder(string to) => To = to;

    public string To { get; }

    public TransitionBuilder OnTrigger(string trigger) => Add(trigger, ConditionTest.Trigger, 0);
    public TransitionBuilder WhenTrue(string boolParameter) => Add(boolParameter, ConditionTest.IsTrue, 0);
    public TransitionBuilder WhenFalse(string boolParameter) => Add(boolParameter, ConditionTest.IsFalse, 0);
    /// <summary>A float or int parameter strictly above <paramref name="threshold"/>.</summary>
    public TransitionBuilder WhenAbove(string parameter, float threshold) => Add(parameter, ConditionTest.Greater, threshold);
    /// <summary>A float or int parameter strictly below <paramref name="threshold"/>.</summary>
    public TransitionBuilder WhenBelow(string parameter, float threshold) => Add(parameter, ConditionTest.Less, threshold);
    public TransitionBuilder WhenEqual(string intParameter, int value) => Add(intParameter, ConditionTest.Equal, value);
    public TransitionBuilder WhenNotEqual(string intParameter, int value) => Add(intParameter, ConditionTest.NotEqual, value);

    /// <summary>Waits until the source state has played to <paramref name="normalizedTime"/> (1 = one full pass).</summary>
    public TransitionBuilder AfterExitTime(float normalizedTime)
    {
        exitTime = MathF.Max(0f, normalizedTime);
        return this;
    }

    /// <summary>Cross-fade seconds, unaffected by the states' speeds (default 0.25; 0 cuts).</summary>
    public TransitionBuilder Fade(float seconds)
    {
        duration = MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Normalized time the target state starts at (default 0).</summary>
    public TransitionBuilder StartAt(float normalizedTime)
    {
        offset = MathF.Max(0f, normalizedTime);
        return this;
    }

    /// <summary>Lets an any-state transition restart the state that is already playing.</summary>
    public TransitionBuilder AllowSelf()
    {
        allowSelf = true;
        return this;
    }

    private TransitionBuilder Add(string parameter, ConditionTest test, float threshold)
    {
        conditions.Add((parameter, test, threshold));
        return this;
    }

    internal TransitionDefinition? Build(LayerDefinition layer, ParameterDefinition[] parameters, List<string> errors, string where)
    {
        int target = layer.IndexOfState(To);
        bool ok = target >= 0;
        if (!ok) errors.Add($"{where}: unknown target state '{To}'");
        if (conditions.Count == 0 && exitTime == null)
        {
            errors.Add($"{where}: a transition needs a condition or an exit time");
            ok = false;
        }
        var built = new TransitionCondition[conditions.Count];
        for (int i = 0; i < conditions.Count; i++)
        {
            var (name, test, threshold) = conditions[i];
            int p = Array.FindIndex(parameters, d => d.Name == name);
            if (p < 0) { errors.Add($"{where}: unknown parameter '{name}'"); ok = false; continue; }
            var kind = parameters[p].Kind;
            bool fits = test switch
            {
                ConditionTest.Trigger => kind == ParameterKind.Trigger,
                ConditionTest.IsTrue or ConditionTest.IsFalse => kind == ParameterKind.Bool,
                ConditionTest.Equal or ConditionTest.NotEqual => kind == ParameterKind.Int,
                _ => kind is ParameterKind.Float or ParameterKind.Int,
            };
            if (!fits) { errors.Add($"{where}: '{name}' is a {kind} parameter and cannot be tested with {test}"); ok = false; }
            built[i] = new TransitionCondition(p, test, threshold);
        }
        return ok ? new TransitionDefinition(target, built, exitTime, duration, offset, allowSelf) : null;
    }
}
