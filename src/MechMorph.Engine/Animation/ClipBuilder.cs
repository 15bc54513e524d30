using System.Numerics;

namespace MechMorph.Engine.Animation;

/// <summary>
/// Writes a clip in code, key by key, in any order:
/// <code>
/// var wave = new ClipBuilder("Wave", 1.2f, loop: true)
///     .Rotate("ArmR", 0f, new(0, 0, 40))
///     .Rotate("ArmR", 0.6f, new(0, 0, 80), Ease.Smooth)
///     .Event(0.6f, "WaveTop")
///     .Build();
/// </code>
/// Rotations are Euler degrees (pitch about X, yaw about Y, roll about Z, applied as yaw, pitch, roll).
/// A looping clip with no key at its end gets its first key repeated there, so the loop closes seamlessly.
/// </summary>
public sealed class ClipBuilder
{
    private readonly string name;
    private readonly float length;
    private readonly bool loop;
    private readonly Dictionary<string, JointKeys> joints = new();
    private readonly List<string> jointOrder = new();
    private readonly Dictionary<string, List<Key<float>>> curves = new();
    private readonly List<AnimationEvent> events = new();
    private List<Key<Vector3>>? rootDisplacement;
    private List<Key<float>>? rootTurn;

    /// <param name="length">Seconds of one pass; must be positive.</param>
    public ClipBuilder(string name, float length, bool loop = false)
    {
        if (!(length > 0)) throw new ArgumentException($"Clip '{name}': the length must be positive seconds, not {length}.");
        this.name = name;
        this.length = length;
        this.loop = loop;
    }

    public float Length => length;

    /// <summary>Keys a joint's local rotation, in Euler degrees.</summary>
    public ClipBuilder Rotate(string joint, float time, Vector3 eulerDegrees, Ease ease = Ease.Smooth) =>
        Orientation(joint, time, AnimationMath.Euler(eulerDegrees), ease);

    /// <summary>Keys a joint's local rotation as a quaternion (poses computed in code, such as leg angles solved for a foot).</summary>
    public ClipBuilder Orientation(string joint, float time, Quaternion rotation, Ease ease = Ease.Smooth)
    {
        Keys(joint).Rotation.Add(new(CheckTime(time), Quaternion.Normalize(rotation), ease));
        return this;
    }

    /// <summary>Keys a joint's local position (units, in its parent's space).</summary>
    public ClipBuilder Move(string joint, float time, Vector3 position, Ease ease = Ease.Smooth)
    {
        Keys(joint).Position.Add(new(CheckTime(time), position, ease));
        return this;
    }

    public ClipBuilder Scale(string joint, float time, Vector3 scale, Ease ease = Ease.Smooth)
    {
        Keys(joint).Scale.Add(new(CheckTime(time), scale, ease));
        return this;
    }

    /// <summary>Steady travel over the whole clip: units per second along the character's axes (forward is -Z) and degrees per second of turn.</summary>
    public ClipBuilder RootVelocity(Vector3 velocity, float turnDegreesPerSecond = 0f)
    {
        rootDisplacement = new() { new(0, Vector3.Zero, Ease.Linear), new(length, velocity * length, Ease.Linear) };
        rootTurn = new() { new(0, 0, Ease.Linear), new(length, turnDegreesPerSecond * length, Ease.Linear) };
        return this;
    }

    /// <summary>Keys a float curve that drives the animator parameter of the same name while this clip plays on the base layer.</summary>
    public ClipBuilder Curve(string parameter, float time, float value, Ease ease = Ease.Smooth)
    {
        if (!curves.TryGetValue(parameter, out var keys)) curves[parameter] = keys = new();
        keys.Add(new(CheckTime(time), value, ease));
        return this;
    }

    /// <summary>Calls the operation <paramref name="function"/> on the object's components when playback passes <paramref name="time"/> seconds.</summary>
    public ClipBuilder Event(float time, string function, object? argument = null)
    {
        events.Add(new AnimationEvent(CheckTime(time), function, argument));
        return this;
    }

    public AnimationClip Build()
    {
        var tracks = new List<JointTrack>(jointOrder.Count);
        foreach (var joint in jointOrder)
        {
            var k = joints[joint];
            tracks.Add(new JointTrack(joint,
                k.Rotation.Count == 0 ? null : Make(k.Rotation, static (t, v, e) => new RotationTrack(t, v, e)),
                k.Position.Count == 0 ? null : Make(k.Position, static (t, v, e) => new Vector3Track(t, v, e)),
                k.Scale.Count == 0 ? null : Make(k.Scale, static (t, v, e) => new Vector3Track(t, v, e))));
        }
        RootMotionTrack? root = null;
        if (rootDisplacement != null)
        {
            var turn = rootTurn!.Exists(static k => k.Value != 0) ? Make(rootTurn, static (t, v, e) => new FloatTrack(t, v, e), close: false) : null;
            root = new RootMotionTrack(Make(rootDisplacement, static (t, v, e) => new Vector3Track(t, v, e), close: false), turn);
        }
        var curveList = new List<(string, FloatTrack)>();
        foreach (var (parameter, keys) in curves) curveList.Add((parameter, Make(keys, static (t, v, e) => new FloatTrack(t, v, e))));
        return new AnimationClip(name, length, loop, tracks, root, curveList, events);
    }

    private TTrack Make<T, TTrack>(List<Key<T>> keys, Func<float[], T[], Ease[], TTrack> create, bool close = true) where T : struct
    {
        var sorted = keys.OrderBy(static k => k.Time).ToList(); // stable: a later key at the same time wins after it
        if (close && loop && sorted[^1].Time < length) sorted.Add(sorted[0] with { Time = length });
        return create(sorted.Select(static k => k.Time).ToArray(), sorted.Select(static k => k.Value).ToArray(), sorted.Select(static k => k.Ease).ToArray());
    }

    private JointKeys Keys(string joint)
    {
        if (string.IsNullOrWhiteSpace(joint)) throw new ArgumentException($"Clip '{name}': a key needs a joint name.");
        if (!joints.TryGetValue(joint, out var keys))
        {
            joints[joint] = keys = new JointKeys();
            jointOrder.Add(joint);
        }
        return keys;
    }

    private float CheckTime(float time)
    {
        if (!(time >= 0 && time <= length))
            throw new ArgumentOutOfRangeException(nameof(time), $"Clip '{name}': key time {time} s is outside 0..{length} s.");
        return time;
    }

    private readonly record struct Key<T>(float Time, T Value, Ease Ease);

    private sealed class JointKeys
    {
        public readonly List<Key<Quaternion>> Rotation = new();
        public readonly List<Key<Vector3>> Position = new();
        public readonly List<Key<Vector3>> Scale = new();
    }
}
