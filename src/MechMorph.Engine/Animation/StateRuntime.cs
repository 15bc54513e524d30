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
