/*
 * Blends the layers into one local pose and writes it to the joints. Pose refills the shared pose
 * arrays from the rest pose, folds each layer in by index, and touches the transforms only at the
 * end. It reads the times, fades and blend weights that the update step has already advanced, and
 * needs the joints to be bound. Each layer's own result, before its weight is applied, is also
 * kept in its Out arrays.
 */
using System.Numerics;

namespace MechMorph.Engine.Animation;

public sealed partial class Animator
{
    /// <summary>
    /// Layers in order over the rest pose: each samples its state (and the one it fades to), then
    /// overrides or adds onto the result by its weight, only on the joints its mask allows and the
    /// channels its clips key. Writes only the channels some clip keys, so other code may turn the rest.
    /// </summary>
    private void Pose()
    {
        var set = joints!;
        int n = set.Count;
        // Starting from rest each time keeps additive layers from piling up over updates, and
        // returns a channel to rest when no playing clip keys it.
        Array.Copy(set.RestPosition, posePosition, n);
        Array.Copy(set.RestRotation, poseRotation, n);
        Array.Copy(set.RestScale, poseScale, n);

        for (int l = 0; l < layers.Length; l++)
        {
            var layer = layers[l];
            float weight = l == 0 ? 1f : layer.Weight;
            // A switched-off layer still evaluates while it fades, so a snapshot taken to interrupt it is current.
            if (weight <= 0 && !layer.InTransition) continue;
            bool additive = l > 0 && layer.Definition.Blend == LayerBlend.Additive;
            bool overBelow = l > 0 && !additive;

            PoseBuffer source;
            // A frozen source is a fixed pose to fade from, so its state is not sampled again.
            if (layer.InTransition && layer.SourceFrozen) source = layer.Frozen;
            else
            {
                source = layer.Source;
                source.Clear();
                layer.States[layer.Current].Sample(source, layer.Time, 1f);
            }
            PoseBuffer? target = null;
            float fade = 0f;
            if (layer.InTransition)
            {
                target = layer.Target;
                target.Clear();
                layer.States[layer.Next].Sample(target, layer.NextTime, 1f);
                fade = layer.FadeWeight;
            }

            var mask = layer.Mask;
            for (int j = 0; j < n; j++)
            {
                // Cleared before the mask test, so masked or unkeyed joints do not keep a value
                // from an earlier update.
                layer.OutPosition[j] = null;
                layer.OutRotation[j] = null;
                layer.OutScale[j] = null;
                if (mask != null && !mask[j]) continue;

                bool aHas = source.Total > 0, bHas = target != null && target.Total > 0;

                if ((aHas && source.HasRotation(j)) || (bHas && target!.HasRotation(j)))
                {
                    // The fallback stands in for a side of the fade that lacks this channel. An
                    // override layer uses the pose below it, so fading in from an empty state
                    // starts at what the lower layers show; the base and additive layers use rest.
                    Quaternion fallback = overBelow ? poseRotation[j] : set.RestRotation[j];
                    Quaternion v = aHas ? source.ResolveRotation(j, fallback) : fallback;
                    if (target != null) v = Quaternion.Slerp(v, bHas ? target.ResolveRotation(j, fallback) : fallback, fade);
                    layer.OutRotation[j] = v;
                    // An additive layer applies only its offset from rest, in the joint's local
                    // frame. With rest at 10 degrees, v at 40 on the same axis and weight 0.5, it
                    // adds 15 degrees.
                    if (additive)
                        poseRotation[j] = poseRotation[j] * Quaternion.Slerp(Quaternion.Identity, Quaternion.Inverse(set.RestRotation[j]) * v, weight);
                    else
                        poseRotation[j] = weight >= 1f ? v : Quaternion.Slerp(poseRotation[j], v, weight);
                }

                if ((aHas && source.HasPosition(j)) || (bHas && target!.HasPosition(j)))
                {
                    Vector3 fallback = overBelow ? posePosition[j] : set.RestPosition[j];
                    Vector3 v = aHas ? source.ResolvePosition(j, fallback) : fallback;
                    if (target != null) v = Vector3.Lerp(v, bHas ? target.ResolvePosition(j, fallback) : fallback, fade);
                    layer.OutPosition[j] = v;
                    // The additive form adds the weighted distance from rest: rest height 1, v at
                    // 1.2 and weight 0.5 raise the joint by 0.1.
                    posePosition[j] = additive ? posePosition[j] + (v - set.RestPosition[j]) * weight : Vector3.Lerp(posePosition[j], v, weight);
                }

                if ((aHas && source.HasScale(j)) || (bHas && target!.HasScale(j)))
                {
                    Vector3 fallback = overBelow ? poseScale[j] : set.RestScale[j];
                    Vector3 v = aHas ? source.ResolveScale(j, fallback) : fallback;
                    if (target != null) v = Vector3.Lerp(v, bHas ? target.ResolveScale(j, fallback) : fallback, fade);
                    layer.OutScale[j] = v;
                    // Additive scale is a ratio to rest, not a difference. With rest 2, v 3 and
                    // weight 0.5, the ratio 1.5 is eased to 1.25, so a pose scale of 2 becomes
                    // 2.5.
                    poseScale[j] = additive ? poseScale[j] * Vector3.Lerp(Vector3.One, v / Safe(set.RestScale[j]), weight) : Vector3.Lerp(poseScale[j], v, weight);
                }
            }
        }

        // A joint whose pose did not change is not written: a write re-poses everything below it.
        for (int j = 0; j < n; j++)
        {
            var t = set.Transforms[j];
            // Blending can leave the quaternion slightly off unit length, so it is normalised for
            // the comparison; otherwise that alone would count as a change.
            if (set.WritesRotation[j] && Quaternion.Normalize(poseRotation[j]) != t.LocalRotation) t.LocalRotation = poseRotation[j];
            if (set.WritesPosition[j] && posePosition[j] != t.LocalPosition) t.LocalPosition = posePosition[j];
            if (set.WritesScale[j] && poseScale[j] != t.LocalScale) t.LocalScale = poseScale[j];
        }
    }

    /// <summary>
    /// Replaces near-zero components by 1, so the division for additive scale cannot give infinity
    /// or NaN.
    /// </summary>
    private static Vector3 Safe(Vector3 scale) => new(
        MathF.Abs(scale.X) < 1e-6f ? 1f : scale.X,
        MathF.Abs(scale.Y) < 1e-6f ? 1f : scale.Y,
        MathF.Abs(scale.Z) < 1e-6f ? 1f : scale.Z);
}
