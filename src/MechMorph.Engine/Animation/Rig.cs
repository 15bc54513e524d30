using MechMorph.Engine.Core;

namespace MechMorph.Engine.Animation;

/// <summary>
/// The named joints of a procedural model, on its root object. Made by <see cref="RigBuilder"/>;
/// an animator on the same object finds its joints here (and falls back to a search of its
/// descendants by object name when there is no rig).
/// </summary>
public sealed class Rig : Component
{
    private readonly Dictionary<string, Transform> joints = new(StringComparer.Ordinal);
    private readonly List<string> order = new();

    public IReadOnlyList<string> JointNames => order;

    /// <summary>The joint's transform, or null when the rig has none of that name.</summary>
    public Transform? Joint(string name) => name != null && joints.TryGetValue(name, out var t) ? t : null;

    internal void AddJoint(string name, Transform transform)
    {
        joints.Add(name, transform);
        order.Add(name);
    }
}
