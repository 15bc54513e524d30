using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Rendering;

namespace MechMorph.Engine.Animation;

/// <summary>
/// Builds a jointed model under a root object: each joint is an empty object (its name is the joint
/// name clips key), each part a mesh object hung on a joint with its own offset, so a joint's pivot
/// is where it bends and the meshes around it can sit anywhere.
/// <code>
/// var rig = new RigBuilder(root);
/// rig.Joint("Hips", null, new(0, 1.0f, 0));
/// rig.Joint("ThighL", "Hips", new(-0.2f, 0, 0));
/// rig.Part("ThighL", thighMesh, armour, new(0, -0.25f, 0));
/// rig.Build();
/// </code>
/// </summary>
public sealed class RigBuilder
{
    private readonly SceneObject root;
    private readonly Dictionary<string, SceneObject> joints = new(StringComparer.Ordinal);
    private readonly List<string> order = new();
    private int partCount;

    public RigBuilder(SceneObject root) => this.root = root;

    /// <summary>
    /// Adds a joint under <paramref name="parent"/> (null: the root) at a local position (units) and
    /// rest rotation (Euler degrees). Clips key rotations relative to the parent, not to the rest pose.
    /// </summary>
    public RigBuilder Joint(string name, string? parent, Vector3 localPosition, Vector3? restEulerDegrees = null)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A joint needs a name.");
        if (joints.ContainsKey(name)) throw new ArgumentException($"Joint '{name}' is defined twice.");
        var parentObject = parent == null ? root : JointObject(parent);
        var joint = parentObject.AddChild(name);
        joint.Transform.LocalPosition = localPosition;
        if (restEulerDegrees is { } e) joint.Transform.LocalRotation = AnimationMath.Euler(e);
        joints[name] = joint;
        order.Add(name);
        return this;
    }

    /// <summary>Hangs a mesh on a joint, offset (units) and turned (Euler degrees) from the joint's pivot, optionally scaled.</summary>
    public RigBuilder Part(string joint, Mesh mesh, Material material, Vector3 offset, Vector3? eulerDegrees = null, Vector3? scale = null, string? name = null)
    {
        var part = JointObject(joint).AddChild(name ?? $"{joint}.{mesh.Name}.{partCount}");
        partCount++;
        part.Transform.LocalPosition = offset;
        if (eulerDegrees is { } e) part.Transform.LocalRotation = AnimationMath.Euler(e);
        if (scale is { } s) part.Transform.LocalScale = s;
        var renderer = part.Add<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return this;
    }

    /// <summary>The joint's object, to hang other things on it (a muzzle point, a camera target).</summary>
    public SceneObject JointObject(string name) =>
        joints.TryGetValue(name, out var o) ? o : throw new ArgumentException($"Unknown joint '{name}'; define it before using it.");

    /// <summary>Puts the <see cref="Rig"/> component on the root and returns it.</summary>
    public Rig Build()
    {
        var rig = root.GetComponent<Rig>() ?? root.Add<Rig>();
        foreach (var name in order)
            if (rig.Joint(name) == null) rig.AddJoint(name, joints[name].Transform);
        return rig;
    }
}
