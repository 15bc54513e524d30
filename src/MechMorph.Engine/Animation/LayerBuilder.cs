/*
 * Collects a layer's states, transitions and mask by name, then Build turns them into a
 * LayerDefinition that refers to states by index. Calls may come in any order, because names are
 * looked up only in Build. A duplicate state name throws at once, while problems found in Build
 * are added to a shared error list so that one pass can report several. StateBuilder and
 * TransitionBuilder each build their own piece and report to the same list.
 */
namespace MechMorph.Engine.Animation;

/// <summary>One layer of an animator graph being written: its states, transitions and any-state transitions.</summary>
public sealed class LayerBuilder
{
    private readonly string name;
    private readonly float weight;
    private readonly LayerBlend blend;
    private readonly List<StateBuilder> states = new();
    /// <summary>
    /// The source stays a name here because its state may be added later; Build resolves it to an
    /// index.
    /// </summary>
    private readonly List<(string From, TransitionBuilder Transition)> transitions = new();
    private readonly List<TransitionBuilder> anyState = new();
    private readonly List<string> mask = new();
    /// <summary>
    /// Null until a state calls Entry; the last such call wins, and with none Build uses index 0.
    /// </summary>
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

    /// <summary>
    /// Shared by the State overloads. Names must be unique within the layer since transitions and
    /// the entry refer to states by name alone.
    /// </summary>
    private StateBuilder AddState(StateBuilder state)
    {
        if (states.Exists(s => s.Name == state.Name)) throw new ArgumentException($"Layer '{name}' already has a state '{state.Name}'.");
        states.Add(state);
        return state;
    }

    /// <summary>
    /// Returns a layer even when errors were added, so the caller has to check the list before
    /// using the result.
    /// </summary>
    internal LayerDefinition Build(ParameterDefinition[] parameters, List<string> errors)
    {
        var layer = new LayerDefinition(name, weight, blend, mask.ToArray());
        if (states.Count == 0) { errors.Add($"layer '{name}' has no state"); return layer; }
        var defs = new StateDefinition[states.Count];
        for (int i = 0; i < states.Count; i++) defs[i] = states[i].Build(parameters, errors, name);
        // The states must be on the layer before the entry and the transitions are built, as both
        // look up state indices through it.
        layer.States = defs;
        layer.EntryState = entry == null ? 0 : layer.IndexOfState(entry);
        // One list per state, in state order, so each transition lands with its source and keeps
        // the order in which it was declared.
        var own = new List<TransitionDefinition>[defs.Length];
        for (int i = 0; i < own.Length; i++) own[i] = new();
        foreach (var (from, t) in transitions)
        {
            int source = layer.IndexOfState(from);
            if (source < 0) errors.Add($"layer '{name}': a transition leaves unknown state '{from}'");
            // Built even when the source is unknown, so mistakes in its target or conditions are
            // reported in the same pass. It is kept only if both ends resolve.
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
            // ParameterY is null for a tree with a single axis, which then needs just the one
            // float parameter.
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
