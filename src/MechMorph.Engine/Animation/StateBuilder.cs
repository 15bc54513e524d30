namespace MechMorph.Engine.Animation;

/// <summary>One state of a layer being written: its clip or blend tree, its speed and whether it loops.</summary>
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
