namespace MechMorph.Engine.Animation;

/// <summary>
/// A keyframed motion of a rig: local pose tracks per joint name, optional root motion, float
/// curves that drive animator parameters of the same name (a walk's "WalkSpeed"), and events.
/// Immutable once built (see <see cref="ClipBuilder"/>), so one clip can serve many animators.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop, IReadOnlyList<JointTrack> tracks,
        RootMotionTrack? rootMotion = null, IReadOnlyList<(string Parameter, FloatTrack Curve)>? curves = null,
        IReadOnlyList<AnimationEvent>? events = null)
    {
        if (!(length > 0) || !float.IsFinite(length)) throw new ArgumentException($"Clip '{name}': the length must be a positive number of seconds, not {length}.");
        Name = name;
        Length = length;
        Loop = loop;
        Tracks = tracks;
        RootMotion = rootMotion;
        Curves = curves ?? Array.Empty<(string, FloatTrack)>();
        var sorted = (events ?? Array.Empty<AnimationEvent>()).ToArray();
        Array.Sort(sorted, static (a, b) => a.Time.CompareTo(b.Time));
        Events = sorted;
    }

    public string Name { get; }
    /// <summary>Seconds of one pass.</summary>
    public float Length { get; }
    /// <summary>Whether playback wraps around (a state may override it).</summary>
    public bool Loop { get; }
    public IReadOnlyList<JointTrack> Tracks { get; }
    public RootMotionTrack? RootMotion { get; }
    public IReadOnlyList<(string Parameter, FloatTrack Curve)> Curves { get; }
    /// <summary>Events sorted by time.</summary>
    public IReadOnlyList<AnimationEvent> Events { get; }

    public override string ToString() => $"clip '{Name}' ({Length:0.###} s{(Loop ? ", loops" : "")})";
}
