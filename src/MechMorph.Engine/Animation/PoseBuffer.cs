using System.Numerics;

namespace MechMorph.Engine.Animation;

/// <summary>
/// Weighted sums of joint poses from one or more clips. A channel that a clip does not key counts as
/// the fallback value given when resolving (the rest pose, or the layers below), so mixing a clip that
/// moves the legs with one that does not pulls the legs part-way to the fallback, as it should.
/// </summary>
internal sealed class PoseBuffer
{
    public readonly Vector3[] Position;
    public readonly float[] PositionWeight;
    public readonly Vector4[] Rotation;
    public readonly float[] RotationWeight;
    public readonly Vector3[] Scale;
    public readonly float[] ScaleWeight;
    public float Total;

    public PoseBuffer(int joints)
    {
        Position = new Vector3[joints];
        PositionWeight = new float[joints];
        Rotation = new Vector4[joints];
        RotationWeight = new float[joints];
        Scale = new Vector3[joints];
        ScaleWeight = new float[joints];
    }

    public void Clear()
    {
        Array.Clear(Position);
        Array.Clear(PositionWeight);
        Array.Clear(Rotation);
        Array.Clear(RotationWeight);
        Array.Clear(Scale);
        Array.Clear(ScaleWeight);
        Total = 0;
    }

    public void AddClip(ClipBinding binding, float clipTime, float weight)
    {
        if (weight <= 0) return;
        Total += weight;
        var tracks = binding.Clip.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            int j = binding.TrackJoint[i];
            if (j < 0) continue;
            var track = tracks[i];
            if (track.Rotation != null)
            {
                Rotation[j] = AnimationMath.Accumulate(Rotation[j], track.Rotation.Sample(clipTime), weight);
                RotationWeight[j] += weight;
            }
            if (track.Position != null)
            {
                Position[j] += track.Position.Sample(clipTime) * weight;
                PositionWeight[j] += weight;
            }
            if (track.Scale != null)
            {
                Scale[j] += track.Scale.Sample(clipTime) * weight;
                ScaleWeight[j] += weight;
            }
        }
    }

    /// <summary>Stores one finished pose channel set for a joint (a frozen snapshot).</summary>
    public void Store(int j, Vector3? position, Quaternion? rotation, Vector3? scale)
    {
        Total = 1;
        Position[j] = position ?? default; PositionWeight[j] = position.HasValue ? 1 : 0;
        Rotation[j] = rotation is { } r ? new Vector4(r.X, r.Y, r.Z, r.W) : default; RotationWeight[j] = rotation.HasValue ? 1 : 0;
        Scale[j] = scale ?? default; ScaleWeight[j] = scale.HasValue ? 1 : 0;
    }

    public bool HasPosition(int j) => PositionWeight[j] > 0;
    public bool HasRotation(int j) => RotationWeight[j] > 0;
    public bool HasScale(int j) => ScaleWeight[j] > 0;

    public Vector3 ResolvePosition(int j, Vector3 fallback) => (Position[j] + fallback * (Total - PositionWeight[j])) / Total;
    public Vector3 ResolveScale(int j, Vector3 fallback) => (Scale[j] + fallback * (Total - ScaleWeight[j])) / Total;

    public Quaternion ResolveRotation(int j, Quaternion fallback)
    {
        float missing = Total - RotationWeight[j];
        return AnimationMath.ToRotation(missing > 1e-6f ? AnimationMath.Accumulate(Rotation[j], fallback, missing) : Rotation[j]);
    }
}
