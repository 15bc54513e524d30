using System.Numerics;

namespace MechMorph.Engine.Animation;

/// <summary>One state of one animator: its bound clips and the blend weights of this frame.</summary>
internal sealed class StateRuntime
{
    // An empty state still keeps time (so exit times work) at one second per pass.
    private const float EmptyStateLength = 1f;

    private readonly int treeX, treeY;

    /// <param name="treeX">Parameter index of a blend tree's x (or only) axis; -1 without a tree.</param>
    /// <param name="treeY">Parameter index of a 2D tree's y axis; -1 otherwise.</param>
    public StateRuntime(StateDefinition definition, ClipBinding[] clips, int treeX, int treeY)
    {
        Definition = definition;
        this.treeX = treeX;
        this.treeY = treeY;
        Clips = clips;
        Weights = new float[Math.Max(1, clips.Length)];
        if (clips.Length == 1) Weights[0] = 1;
    }

    public StateDefinition Definition { get; }
    /// <summary>The state's clip, or the blend tree's children in tree order; empty for an empty state.</summary>
    public ClipBinding[] Clips { get; }
    public float[] Weights { get; }
    public bool Loop => Definition.Loop;

    /// <summary>Recomputes blend weights from the parameters.</summary>
    public void Weigh(float[] parameters)
    {
        var tree = Definition.Tree;
        if (tree == null) return;
        tree.Weigh(parameters[treeX], treeY >= 0 ? parameters[treeY] : 0f, Weights);
    }

    /// <summary>Seconds of one pass at the current weights.</summary>
    public float Length
    {
        get
        {
            if (Clips.Length == 0) return EmptyStateLength;
            float length = 0;
            for (int i = 0; i < Clips.Length; i++) length += Weights[i] * Clips[i].Clip.Length;
            return length > 1e-5f ? length : Clips[0].Clip.Length;
        }
    }

    /// <summary>Clip time (seconds) for a normalized state time, wrapped or held at the end.</summary>
    public float ClipTime(int clip, float normalized)
    {
        float length = Clips[clip].Clip.Length;
        if (!Loop) return Math.Clamp(normalized, 0f, 1f) * length;
        float frac = normalized - MathF.Floor(normalized);
        return frac * length;
    }

    public void Sample(PoseBuffer into, float normalized, float weight)
    {
        for (int i = 0; i < Clips.Length; i++)
            into.AddClip(Clips[i], ClipTime(i, normalized), Weights[i] * weight);
    }

    /// <summary>Root travel (along the character's axes) between two normalized times, blended over the children.</summary>
    public void RootDelta(float from, float to, out Vector3 displacement, out float turnDegrees)
    {
        displacement = Vector3.Zero;
        turnDegrees = 0;
        for (int i = 0; i < Clips.Length; i++)
        {
            var clip = Clips[i].Clip;
            if (clip.RootMotion == null || Weights[i] <= 0) continue;
            clip.RootMotion.Delta(from * clip.Length, to * clip.Length, clip.Length, Loop, out var d, out float turn);
            displacement += d * Weights[i];
            turnDegrees += turn * Weights[i];
        }
    }

    /// <summary>The child whose events are heard: the one with the greatest weight (so a blend does not double footsteps).</summary>
    public int EventClip
    {
        get
        {
            int best = -1;
            float weight = 0;
            for (int i = 0; i < Clips.Length; i++)
                if (Weights[i] > weight) { weight = Weights[i]; best = i; }
            return best;
        }
    }
}

/// <summary>The playing state of one layer: current state, the cross-fade in progress, and its weight.</summary>
internal sealed class LayerRuntime
{
    public LayerRuntime(LayerDefinition definition, StateRuntime[] states, bool[]? mask, int joints)
    {
        Definition = definition;
        States = states;
        Mask = mask;
        Weight = definition.DefaultWeight;
        Source = new PoseBuffer(joints);
        Target = new PoseBuffer(joints);
        Frozen = new PoseBuffer(joints);
        OutPosition = new Vector3?[joints];
        OutRotation = new Quaternion?[joints];
        OutScale = new Vector3?[joints];
        Reset();
    }

    public LayerDefinition Definition { get; }
    public StateRuntime[] States { get; }
    /// <summary>Joints the layer may drive; null for all.</summary>
    public bool[]? Mask { get; }
    public float Weight;

    public int Current;
    /// <summary>Normalized time of the current state, not wrapped (1.5 = halfway through the second pass).</summary>
    public float Time, PreviousTime;
    /// <summary>True until the current state's first advance, so an event at time 0 fires.</summary>
    public bool FreshStart;

    public int Next = -1;
    public float NextTime, NextPreviousTime;
    public bool NextFreshStart;
    public float FadeElapsed, FadeDuration;
    /// <summary>The fade starts from a snapshot (an interrupted fade) rather than a playing state.</summary>
    public bool SourceFrozen;

    public readonly PoseBuffer Source, Target, Frozen;
    /// <summary>The layer's own pose of the last evaluation, before its weight; snapshots come from here.</summary>
    public readonly Vector3?[] OutPosition;
    public readonly Quaternion?[] OutRotation;
    public readonly Vector3?[] OutScale;

    public bool InTransition => Next >= 0;
    public float FadeWeight => FadeDuration > 0 ? Math.Clamp(FadeElapsed / FadeDuration, 0f, 1f) : 1f;

    public void Reset()
    {
        Current = Definition.EntryState;
        Time = PreviousTime = 0;
        FreshStart = true;
        Next = -1;
        SourceFrozen = false;
        FadeElapsed = FadeDuration = 0;
    }

    public void Cut(int state, float normalizedTime)
    {
        Current = state;
        Time = PreviousTime = normalizedTime;
        FreshStart = true;
        Next = -1;
        SourceFrozen = false;
    }

    public void BeginFade(int state, float normalizedTime, float seconds)
    {
        if (InTransition)
        {
            // Interrupted: fade from the pose as it stands, towards the new target.
            SnapshotOutput();
            Current = Next;
            Time = PreviousTime = NextTime;
            SourceFrozen = true;
        }
        Next = state;
        NextTime = NextPreviousTime = normalizedTime;
        NextFreshStart = true;
        FadeElapsed = 0;
        FadeDuration = seconds;
    }

    public void FinishFade()
    {
        Current = Next;
        Time = NextTime;
        PreviousTime = NextPreviousTime;
        FreshStart = NextFreshStart;
        Next = -1;
        SourceFrozen = false;
    }

    private void SnapshotOutput()
    {
        Frozen.Clear();
        for (int j = 0; j < OutPosition.Length; j++) Frozen.Store(j, OutPosition[j], OutRotation[j], OutScale[j]);
    }
}
