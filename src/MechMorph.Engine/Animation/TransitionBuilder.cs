/*
 * Gathers the conditions, exit time and fade of one transition through chained calls, then Build
 * resolves the target state and parameter names to indices. LayerBuilder creates it and calls
 * Build once the layer's states are in place. Build checks everything it can and adds each problem
 * to the error list, giving a definition only when none was found.
 */
namespace MechMorph.Engine.Animation;

/// <summary>One transition being written: its conditions, exit time and cross-fade.</summary>
public sealed class TransitionBuilder
{
    private readonly List<(string Parameter, ConditionTest Test, float Threshold)> conditions = new();
    /// <summary>
    /// Null means no exit time was asked for, which differs from 0: AfterExitTime(0) satisfies the
    /// rule in Build that a transition needs a condition or an exit time.
    /// </summary>
    private float? exitTime;
    private float duration = 0.25f;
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
    /// <summary>
    /// The value is stored as a float, which holds whole numbers exactly only up to 16,777,216 in
    /// size.
    /// </summary>
    public TransitionBuilder WhenEqual(string intParameter, int value) => Add(intParameter, ConditionTest.Equal, value);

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

    /// <summary>
    /// The where text names the layer and both ends and starts each error message. Returns null if
    /// anything failed, and LayerBuilder then leaves the transition out.
    /// </summary>
    internal TransitionDefinition? Build(LayerDefinition layer, ParameterDefinition[] parameters, List<string> errors, string where)
    {
        int target = layer.IndexOfState(To);
        bool ok = target >= 0;
        if (!ok) errors.Add($"{where}: unknown target state '{To}'");
        // With neither, nothing would say when the transition should be taken.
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
            // Moves on to the next condition so that later ones are checked too. The slot left at
            // its default in built is never seen, because ok is now false and the array is
            // dropped.
            if (p < 0) { errors.Add($"{where}: unknown parameter '{name}'"); ok = false; continue; }
            var kind = parameters[p].Kind;
            // Each test accepts only the parameter kinds it makes sense for. Equal takes Int but
            // not Float, so WhenEqual on a float parameter is an error, while the last arm lets
            // Greater and Less take both.
            bool fits = test switch
            {
                ConditionTest.Trigger => kind == ParameterKind.Trigger,
                ConditionTest.IsTrue or ConditionTest.IsFalse => kind == ParameterKind.Bool,
                ConditionTest.Equal => kind == ParameterKind.Int,
                _ => kind is ParameterKind.Float or ParameterKind.Int,
            };
            if (!fits) { errors.Add($"{where}: '{name}' is a {kind} parameter and cannot be tested with {test}"); ok = false; }
            built[i] = new TransitionCondition(p, test, threshold);
        }
        return ok ? new TransitionDefinition(target, built, exitTime, duration, allowSelf) : null;
    }
}
