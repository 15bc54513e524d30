namespace MechMorph.Engine.Animation;

/// <summary>
/// A call into the animated object's components at a set clip time: every enabled component on the
/// animator's object that has an operation named <see cref="Function"/> (no parameter, or one that
/// takes <see cref="Argument"/>) is called once each time playback passes <see cref="Time"/>.
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string function, object? argument = null)
    {
        if (string.IsNullOrWhiteSpace(function)) throw new ArgumentException("An animation event needs an operation name.");
        if (argument is not (null or string or float or int))
            throw new ArgumentException($"Event '{function}': the argument must be a string, float or int, not {argument.GetType().Name}.");
        Time = time;
        Function = function;
        Argument = argument;
    }

    /// <summary>Clip time in seconds.</summary>
    public float Time { get; }
    public string Function { get; }
    /// <summary>Optional string, float or int handed to the operation.</summary>
    public object? Argument { get; }

    public override string ToString() => $"{Function} at {Time:0.###} s";
}
