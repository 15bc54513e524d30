namespace MechMorph.Engine.Animation;

/// <summary>A clip tied to one animator: each track's joint index and each curve's parameter index, found once.</summary>
internal sealed class ClipBinding
{
    public ClipBinding(AnimationClip clip, int[] trackJoint, int[] curveParameter)
    {
        Clip = clip;
        TrackJoint = trackJoint;
        CurveParameter = curveParameter;
    }

    public AnimationClip Clip { get; }
    /// <summary>Joint index per track; -1 when the rig has no such joint.</summary>
    public int[] TrackJoint { get; }
    /// <summary>Float parameter index per curve; -1 when the graph has no such float.</summary>
    public int[] CurveParameter { get; }
}
