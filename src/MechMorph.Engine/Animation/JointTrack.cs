namespace MechMorph.Engine.Animation;

/// <summary>The keyed local pose of one joint in a clip; a channel left null is not animated.</summary>
public sealed class JointTrack
{
    public JointTrack(string joint, RotationTrack? rotation, Vector3Track? position, Vector3Track? scale)
    {
        Joint = joint;
        Rotation = rotation;
        Position = position;
        Scale = scale;
    }

    /// <summary>Name of the joint object in the rig.</summary>
    public string Joint { get; }
    public RotationTrack? Rotation { get; }
    public Vector3Track? Position { get; }
    public Vector3Track? Scale { get; }
}
