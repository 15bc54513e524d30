namespace MechMorph.Engine.Animation;

public sealed partial class Animator
{
    // Floats, bools (0/1) and triggers (0/1) live in values; ints in intValues, by parameter index.
    private float[] values = Array.Empty<float>();
    private int[] intValues = Array.Empty<int>();
    private float[] dampSpeeds = Array.Empty<float>();
    private HashSet<string>? warned;

    /// <summary>Index of a parameter for the by-index setters (saves the name lookup); -1 when unknown.</summary>
    public int ParameterId(string name) => graph?.IndexOfParameter(name) ?? -1;

    public void SetFloat(string name, float value) => SetFloat(Find(name, ParameterKind.Float), value);

    public void SetFloat(int id, float value)
    {
        if (!Check(id, ParameterKind.Float)) return;
        values[id] = float.IsFinite(value) ? value : 0f;
        dampSpeeds[id] = 0;
    }

    /// <summary>
    /// Moves a float towards <paramref name="target"/> like a critically damped follow: smooth, and it
    /// never overshoots. Call it every step with that step's <paramref name="deltaTime"/> (seconds);
    /// <paramref name="dampTime"/> is the smoothing time in seconds (0 sets at once).
    /// </summary>
    public void SetFloat(string name, float target, float dampTime, float deltaTime) =>
        SetFloat(Find(name, ParameterKind.Float), target, dampTime, deltaTime);

    public void SetFloat(int id, float target, float dampTime, float deltaTime)
    {
        if (!Check(id, ParameterKind.Float)) return;
        values[id] = DampedFloat.Step(values[id], float.IsFinite(target) ? target : 0f, ref dampSpeeds[id], dampTime, deltaTime);
    }

    public float GetFloat(string name) => GetFloat(Find(name, ParameterKind.Float));
    public float GetFloat(int id) => Check(id, ParameterKind.Float) ? values[id] : 0f;

    public void SetBool(string name, bool value) => SetBool(Find(name, ParameterKind.Bool), value);
    public void SetBool(int id, bool value) { if (Check(id, ParameterKind.Bool)) values[id] = value ? 1 : 0; }
    public bool GetBool(string name) => GetBool(Find(name, ParameterKind.Bool));
    public bool GetBool(int id) => Check(id, ParameterKind.Bool) && values[id] != 0;

    public void SetInt(string name, int value) => SetInt(Find(name, ParameterKind.Int), value);
    public void SetInt(int id, int value) { if (Check(id, ParameterKind.Int)) intValues[id] = value; }
    public int GetInt(string name) => GetInt(Find(name, ParameterKind.Int));
    public int GetInt(int id) => Check(id, ParameterKind.Int) ? intValues[id] : 0;

    /// <summary>Sets a trigger; it stays set until a transition that tests it starts (which clears it) or <see cref="ClearTrigger(string)"/>.</summary>
    public void SetTrigger(string name) => SetTrigger(Find(name, ParameterKind.Trigger));
    public void SetTrigger(int id) { if (Check(id, ParameterKind.Trigger)) values[id] = 1; }
    public void ClearTrigger(string name) => ClearTrigger(Find(name, ParameterKind.Trigger));
    public void ClearTrigger(int id) { if (Check(id, ParameterKind.Trigger)) values[id] = 0; }
    public bool IsTriggerSet(string name) => IsTriggerSet(Find(name, ParameterKind.Trigger));
    public bool IsTriggerSet(int id) => Check(id, ParameterKind.Trigger) && values[id] != 0;

    private void CreateParameters()
    {
        int n = graph?.Parameters.Count ?? 0;
        values = new float[n];
        intValues = new int[n];
        dampSpeeds = new float[n];
        for (int i = 0; i < n; i++)
        {
            var p = graph!.Parameters[i];
            if (p.Kind == ParameterKind.Int) intValues[i] = (int)p.DefaultValue;
            else if (p.Kind != ParameterKind.Trigger) values[i] = p.DefaultValue;
        }
    }

    private bool Holds(in TransitionCondition c) => c.Test switch
    {
        ConditionTest.Trigger or ConditionTest.IsTrue => values[c.Parameter] != 0,
        ConditionTest.IsFalse => values[c.Parameter] == 0,
        ConditionTest.Greater => Number(c.Parameter) > c.Threshold,
        ConditionTest.Less => Number(c.Parameter) < c.Threshold,
        ConditionTest.Equal => intValues[c.Parameter] == (int)c.Threshold,
        _ => false,
    };

    private float Number(int id) => graph!.Parameters[id].Kind == ParameterKind.Int ? intValues[id] : values[id];

    // Unknown names and wrong kinds are the game's mistakes: say so once, then ignore them.
    // -2 means "already reported"; -1 is what a caller gets from ParameterId for an unknown name.
    private int Find(string name, ParameterKind kind)
    {
        if (graph == null)
        {
            WarnOnce("nograph", $"{this} has no graph; parameter '{name}' is ignored.");
            return -2;
        }
        int id = graph.IndexOfParameter(name);
        if (id < 0) WarnOnce("param:" + name, $"{this}: unknown parameter '{name}' ({kind}); ignored.");
        return id < 0 ? -2 : id;
    }

    private bool Check(int id, ParameterKind kind)
    {
        if (id < 0 || graph == null)
        {
            if (id == -1 || graph == null) WarnOnce("badid", $"{this}: parameter id {id} is not valid; ignored.");
            return false;
        }
        if (id >= graph.Parameters.Count)
        {
            WarnOnce("badid", $"{this}: parameter id {id} is not valid; ignored.");
            return false;
        }
        var actual = graph.Parameters[id].Kind;
        if (actual == kind) return true;
        WarnOnce($"kind:{id}:{kind}", $"{this}: parameter '{graph.Parameters[id].Name}' is a {actual}, not a {kind}; ignored.");
        return false;
    }

    private void WarnOnce(string key, string message)
    {
        warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (!warned.Add(key)) return;
        if (Object != null) Runtime.Log.Warning(message);
    }
}
