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
