using System.Numerics;

namespace MechMorph.Engine.Animation;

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
