using System.Numerics;
using MechMorph.Engine.Core;

namespace MechMorph.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorGraph"/> on the rig of its object. Each frame, after the frame updates
/// (so parameters set this frame count) and before the late updates (so followers see the new pose),
/// it advances every layer's state machine by the scaled frame time times <see cref="Speed"/>, fires
/// the events that playback passed, poses the joints, and delivers the base layer's root motion.
///
/// Joints are found by name when the component starts: on the object's <see cref="Rig"/>, else among
/// its descendants. Disabling the component (or deactivating its object) freezes pose, time and
/// parameters; enabling it again resumes where it stopped. Time scale 0 freezes it too.
/// </summary>
public sealed partial class Animator : Component
{
    private AnimatorGraph? graph;
    private JointSet? joints;
    private LayerRuntime[] layers = Array.Empty<LayerRuntime>();
    private ClipBinding[] curveClips = Array.Empty<ClipBinding>();
    private bool[] curveDriven = Array.Empty<bool>();
    private Vector3[] posePosition = Array.Empty<Vector3>();
    private Quaternion[] poseRotation = Array.Empty<Quaternion>();
    private Vector3[] poseScale = Array.Empty<Vector3>();
    private float[] curveSum = Array.Empty<float>(), curveCover = Array.Empty<float>();
    private AnimationEventDispatcher? events;

    /// <summary>What to play. Set it before the component starts; setting it later rebinds on the next update.</summary>
    public AnimatorGraph? Graph
    {
        get => graph;
        set
        {
            graph = value;
            CreateParameters();
            joints = null;
            layers = Array.Empty<LayerRuntime>();
        }
    }

    /// <summary>Playback rate of the whole animator (default 1; negative counts as 0). Fades run on it too.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>
    /// When no enabled component of the object takes the root motion (<see cref="IRootMotionReceiver"/>),
    /// move the object's transform by it (default true). Receivers get it either way.
    /// </summary>
    public bool ApplyRootMotion { get; set; } = true;

    /// <summary>World displacement of the last update's root motion (units).</summary>
    public Vector3 DeltaPosition { get; private set; }
    /// <summary>World-space turn of the last update's root motion.</summary>
    public Quaternion DeltaRotation { get; private set; } = Quaternion.Identity;

    /// <summary>Joint names the clips key that the rig lacks (their tracks are skipped).</summary>
    public IReadOnlyList<string> MissingJoints => joints?.Missing ?? (IReadOnlyList<string>)Array.Empty<string>();

    protected internal override void OnEnabled() => AnimationSystem.Of(Runtime).Add(this);
    protected internal override void OnDisabled() => AnimationSystem.Of(Runtime).Remove(this);
    protected internal override void OnStart() => Bind();

    // ---- layers ---------------------------------------------------------------------------

    public int LayerCount => graph?.Layers.Count ?? 0;

    /// <summary>Index of the layer with this name, or -1.</summary>
    public int LayerIndex(string name)
    {
        if (graph == null) return -1;
        for (int i = 0; i < graph.Layers.Count; i++)
            if (graph.Layers[i].Name == name) return i;
        return -1;
    }

    /// <summary>Sets how strongly a layer above the base applies (clamped to 0..1). The base layer is always fully on.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (!CheckLayer(layer)) return;
        EnsureLayers();
        layers[layer].Weight = float.IsFinite(weight) ? Math.Clamp(weight, 0f, 1f) : 0f;
    }

    public float GetLayerWeight(int layer)
    {
        if (!CheckLayer(layer)) return 0f;
        EnsureLayers();
        return layer == 0 ? 1f : layers[layer].Weight;
    }

    // ---- queries --------------------------------------------------------------------------

    /// <summary>The playing state of a layer (during a cross-fade, the one being left).</summary>
    public string CurrentStateName(int layer = 0)
    {
        if (!CheckLayer(layer)) return "";
        EnsureLayers();
        return layers[layer].States[layers[layer].Current].Definition.Name;
    }

    /// <summary>The state a layer is fading to, or null when it is not in a transition.</summary>
    public string? NextStateName(int layer = 0)
    {
        if (!CheckLayer(layer)) return null;
        EnsureLayers();
        var l = layers[layer];
        return l.InTransition ? l.States[l.Next].Definition.Name : null;
    }

    public bool IsInState(string state, int layer = 0) => CurrentStateName(layer) == state;

    public bool IsInTransition(int layer = 0)
    {
        if (!CheckLayer(layer)) return false;
        EnsureLayers();
        return layers[layer].InTransition;
    }

    /// <summary>Passes played of the current state: 0.5 is halfway through the first, 2.25 a quarter into the third.</summary>
    public float NormalizedTime(int layer = 0)
    {
        if (!CheckLayer(layer)) return 0f;
        EnsureLayers();
        return layers[layer].Time;
    }

    // ---- direct control -------------------------------------------------------------------

    /// <summary>Cuts a layer to a state at once, at a normalized time (no fade, no conditions).</summary>
    public void Play(string state, int layer = 0, float normalizedTime = 0f)
    {
        int s = FindState(state, layer);
        if (s < 0) return;
        layers[layer].Cut(s, MathF.Max(0, normalizedTime));
    }

    /// <summary>Cross-fades a layer to a state over <paramref name="seconds"/>.</summary>
    public void CrossFade(string state, float seconds, int layer = 0)
    {
        int s = FindState(state, layer);
        if (s < 0) return;
        if (seconds > 0) layers[layer].BeginFade(s, 0f, seconds);
        else layers[layer].Cut(s, 0f);
    }

    /// <summary>Every layer back to its entry state at time 0; parameters back to their defaults.</summary>
    public void ResetToEntry()
    {
        CreateParameters();
        foreach (var l in layers)
        {
            l.Reset();
            l.Weight = l.Definition.DefaultWeight;
        }
    }

    private int FindState(string state, int layer)
    {
        if (!CheckLayer(layer)) return -1;
        EnsureLayers();
        int s = graph!.Layers[layer].IndexOfState(state);
        if (s < 0) WarnOnce($"state:{layer}:{state}", $"{this}: layer {layer} has no state '{state}'.");
        return s;
    }

    private bool CheckLayer(int layer)
    {
        if (graph == null)
        {
            WarnOnce("nograph", $"{this} has no graph to play.");
            return false;
        }
        if ((uint)layer < (uint)graph.Layers.Count) return true;
        WarnOnce($"layer:{layer}", $"{this}: there is no layer {layer} (the graph has {graph.Layers.Count}).");
        return false;
    }

    public override string ToString() => $"Animator on '{Object?.Name}'";
}
