using System.Numerics;
using MechMorph.Engine.Animation;
using MechMorph.Engine.Core;

namespace MechMorph.Tests.Animation;

/// <summary>
/// A live three-joint rig (Hips > Spine > Arm, and Hips > Leg) under one root with an animator,
/// stepped with a fixed frame delta. Clips turn joints about X by whole degrees so poses read plainly.
/// </summary>
internal sealed class AnimatorFixture
{
    public const float Frame = 0.1f;

    public AnimatorFixture(AnimatorGraph graph, Action<SceneObject>? addComponents = null)
    {
        Runtime = new GameRuntime(seed: 1, log: Log);
        Log.AddSink(Lines);
        Runtime.Clock.MaxFrameDelta = 1f; // tests step by large deltas on purpose
        Root = Runtime.Instantiate(new ObjectTemplate("Bot", root =>
        {
            var rig = new RigBuilder(root);
            rig.Joint("Hips", null, new Vector3(0, 1, 0));
            rig.Joint("Spine", "Hips", new Vector3(0, 0.3f, 0));
            rig.Joint("Arm", "Spine", new Vector3(0.4f, 0.2f, 0));
            rig.Joint("Leg", "Hips", new Vector3(0.2f, 0, 0));
            rig.Build();
            Animator = root.Add<Animator>();
            Animator.Graph = graph;
            addComponents?.Invoke(root);
        }));
    }

    public GameRuntime Runtime { get; }
    public Log Log { get; } = new();
    public MemoryLogSink Lines { get; } = new();
    public SceneObject Root { get; }
    public Animator Animator { get; private set; } = null!;

    public Transform Joint(string name) => Root.GetComponent<Rig>()!.Joint(name)!;

    /// <summary>The joint's local turn about X in degrees (clips here only pitch).</summary>
    public float Pitch(string joint)
    {
        var q = Joint(joint).LocalRotation;
        return 2f * MathF.Atan2(q.X, q.W) * 180f / MathF.PI;
    }

    public void Step(int frames = 1, float delta = Frame)
    {
        for (int i = 0; i < frames; i++) Runtime.Step(delta);
    }

    /// <summary>A clip that holds <paramref name="joint"/> pitched by <paramref name="degrees"/> for its whole length.</summary>
    public static AnimationClip Hold(string name, string joint, float degrees, float length = 1f, bool loop = true) =>
        new ClipBuilder(name, length, loop).Rotate(joint, 0, new Vector3(degrees, 0, 0), Ease.Linear).Build();
}

/// <summary>Counts the operations animation events call.</summary>
internal sealed class EventProbe : Component
{
    public readonly List<string> Calls = new();
    public void Hit() => Calls.Add("Hit");
    public void Step(string foot) => Calls.Add("Step:" + foot);
    public void Damage(float amount) => Calls.Add("Damage:" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture));
}

/// <summary>Takes root motion instead of the transform.</summary>
internal sealed class RootMotionProbe : Component, IRootMotionReceiver
{
    public Vector3 Total;
    public int Calls;
    public void OnRootMotion(Vector3 deltaPosition, Quaternion deltaRotation)
    {
        Total += deltaPosition;
        Calls++;
    }
}
