/*
 * Runs one animation update: time, transitions, curves, pose, root motion and then events. Advance
 * moves each layer's playback, queues the events it passed and, for the base layer only, sums root
 * travel and turn. EvaluateTransitions then decides what plays next, before Pose samples the
 * result. State times count passes, not seconds, so 2.25 is a quarter into the third pass. The
 * parameter values are shared by all layers, so layer order matters.
 */
using System.Numerics;

namespace MechMorph.Engine.Animation;

public sealed partial class Animator
{
    // Most loop passes whose events one update may fire; a huge step (a stall) cannot flood calls.
    private const int MaxEventPassesPerUpdate = 8;

    /// <summary>One update of <paramref name="frameDelta"/> scaled seconds (the animation system calls it).</summary>
    internal void Tick(float frameDelta)
    {
        if (graph == null) return;
        EnsureLayers();
        // A negative or non-finite speed counts as 0, which holds playback still while
        // transitions, curves and the pose are still evaluated.
        float dt = frameDelta * MathF.Max(0f, float.IsFinite(Speed) ? Speed : 0f);
        Vector3 travel = Vector3.Zero;
        float turn = 0f;
        for (int l = 0; l < layers.Length; l++)
        {
            // Must come before the transition test, which compares the previous and current times
            // set here. A state started by that test first advances on the next update.
            Advance(layers[l], dt, l == 0, ref travel, ref turn);
            EvaluateTransitions(layers[l]);
        }
        // Runs after all transitions, so conditions and blend weights above see the curve values
        // of the previous update.
        DriveCurves();
        Pose();
        DeliverRootMotion(travel, turn);
        // Comes last, so event code sees the finished pose and the moved object, and cannot change
        // the layers halfway through the update.
        events!.Dispatch();
    }

    private void Advance(LayerRuntime layer, float dt, bool carriesRoot, ref Vector3 travel, ref float turn)
    {
        var current = layer.States[layer.Current];
        current.Weigh(values);
        if (layer.InTransition) layer.States[layer.Next].Weigh(values);

        if (layer.InTransition) layer.FadeElapsed += dt;
        float fade = layer.InTransition ? layer.FadeWeight : 0f;

        if (!layer.SourceFrozen)
        {
            layer.PreviousTime = layer.Time;
            // Converts seconds to passes: 0.5 s at rate 1 in a 2 s state adds 0.25.
            layer.Time += dt * StateRate(current) / current.Length;
            // FreshStart is cleared only once time has moved, so an event at time 0 is not lost to
            // a first step of zero length.
            if (layer.Time > layer.PreviousTime)
            {
                // Once a transition has begun, the state being left fires no more events.
                if (!layer.InTransition) QueueEvents(current, layer.PreviousTime, layer.Time, layer.FreshStart);
                layer.FreshStart = false;
            }
            // The two states share root motion by the fade: at 0.25, three quarters come from the
            // state being left. A frozen source adds nothing.
            if (carriesRoot && fade < 1f) AddRoot(current, layer.PreviousTime, layer.Time, 1f - fade, ref travel, ref turn);
        }

        if (!layer.InTransition) return;
        var next = layer.States[layer.Next];
        layer.NextPreviousTime = layer.NextTime;
        layer.NextTime += dt * StateRate(next) / next.Length;
        if (layer.NextTime > layer.NextPreviousTime)
        {
            // The incoming state fires its events from the start of the fade, however small its
            // weight still is.
            QueueEvents(next, layer.NextPreviousTime, layer.NextTime, layer.NextFreshStart);
            layer.NextFreshStart = false;
        }
        if (carriesRoot) AddRoot(next, layer.NextPreviousTime, layer.NextTime, fade, ref travel, ref turn);
        // Done last because the lines above still need Next, its times and this step's fade.
        if (layer.FadeElapsed >= layer.FadeDuration) layer.FinishFade();
    }

    private float StateRate(StateRuntime state)
    {
        // The result is never negative, so playback does not run backwards and the event and
        // root-motion steps can rely on from being at most to.
        float rate = state.Definition.Speed;
        if (state.Definition.SpeedParameter >= 0) rate *= values[state.Definition.SpeedParameter];
        return float.IsFinite(rate) ? MathF.Max(0f, rate) : 0f;
    }

    private static void AddRoot(StateRuntime state, float from, float to, float weight, ref Vector3 travel, ref float turn)
    {
        if (to <= from || weight <= 0) return;
        state.RootDelta(from, to, out var d, out float t);
        travel += d * weight;
        turn += t * weight;
    }

    // ---- transitions ------------------------------------------------------------------------

    // Any-state transitions are checked first and may interrupt a cross-fade; a state's own
    // transitions wait until the fade into it has finished. One transition per layer per update.
    private void EvaluateTransitions(LayerRuntime layer)
    {
        var any = layer.Definition.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            // During a fade the incoming state counts as the one playing. Without the test below,
            // a condition that stays true would restart its own target on every update.
            int playing = layer.InTransition ? layer.Next : layer.Current;
            if (t.Target == playing && !t.AllowSelf) continue;
            if (Passes(t, layer)) { Start(layer, t); return; }
        }
        if (layer.InTransition) return;
        var own = layer.States[layer.Current].Definition.Transitions;
        for (int i = 0; i < own.Count; i++)
            if (Passes(own[i], layer)) { Start(layer, own[i]); return; }
    }

    private bool Passes(TransitionDefinition t, LayerRuntime layer)
    {
        // Without an exit time only the conditions count; with neither, the transition passes at
        // once.
        if (t.ExitTime is float exit && !ExitTimeReached(exit, layer)) return false;
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            if (!Holds(c)) return false;
        }
        return true;
    }

    /// <summary>
    /// For a looping state and exit 0.75, a step from 1.7 to 1.8 passes, since the floor goes from
    /// 0 to 1. The next step to 1.9 does not, as both floors are 1.
    /// </summary>
    private static bool ExitTimeReached(float exit, LayerRuntime layer)
    {
        if (layer.SourceFrozen) return false;
        float now = layer.Time, before = layer.PreviousTime;
        // These cases compare total time, so they stay true once reached; an exit of 2.5 in a loop
        // means two and a half passes.
        if (!layer.States[layer.Current].Loop || exit >= 1f) return now >= exit;
        // A looping state meets an exit time below 1 once per pass, when playback crosses it.
        return now > before && MathF.Floor(now - exit) > MathF.Floor(before - exit);
    }

    private void Start(LayerRuntime layer, TransitionDefinition t)
    {
        // Only the transition that starts uses up its triggers. Values are shared, so a trigger
        // taken by one layer is already clear when later layers are tested in the same update.
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
            if (conditions[i].Test == ConditionTest.Trigger) values[conditions[i].Parameter] = 0;
        if (t.Duration > 0) layer.BeginFade(t.Target, 0f, t.Duration);
        else layer.Cut(t.Target, 0f);
        // The new state is posed in this same update, before Advance would next weigh it.
        layer.States[layer.InTransition ? layer.Next : layer.Current].Weigh(values);
    }

    // ---- events -----------------------------------------------------------------------------

    private void QueueEvents(StateRuntime state, float from, float to, bool includeStart)
    {
        // Events come from a single clip of the state, and pass times are scaled by that clip's
        // length. The window excludes its start and includes its end, so an event on the border of
        // two steps fires once; includeStart admits one at the very beginning.
        int c = state.EventClip;
        if (c < 0) return;
        var clip = state.Clips[c].Clip;
        var list = clip.Events;
        if (list.Count == 0) return;
        float length = clip.Length;
        if (!state.Loop)
        {
            // Clamping stops a finished clip from firing again. In a 2 s clip, a step from 0.9 to
            // 1.2 covers 1.8 to 2 s, and the next step is empty.
            float a = Math.Clamp(from, 0f, 1f) * length, b = Math.Clamp(to, 0f, 1f) * length;
            if (b <= a) return;
            for (int i = 0; i < list.Count; i++)
            {
                float t = list[i].Time;
                if ((t > a || (includeStart && t >= a)) && t <= b) events!.Queue(list[i]);
            }
            return;
        }
        float lo = from * length, hi = to * length;
        // A step may cross the loop point. With length 2, going from 0.9 to 1.1 covers 1.8 to 2.2
        // s: pass 0 fires an event at 1.9, and pass 1 one at 0.1.
        int firstPass = (int)MathF.Floor(lo / length), lastPass = (int)MathF.Floor(hi / length);
        // Keeps the latest passes and drops the older ones: passes 0 to 19 become 12 to 19.
        if (lastPass - firstPass >= MaxEventPassesPerUpdate) firstPass = lastPass - MaxEventPassesPerUpdate + 1;
        for (int pass = firstPass; pass <= lastPass; pass++)
            for (int i = 0; i < list.Count; i++)
            {
                float t = pass * length + list[i].Time;
                if ((t > lo || (includeStart && t >= lo)) && t <= hi) events!.Queue(list[i]);
            }
    }

    // ---- curves and root motion ---------------------------------------------------------------

    // Float curves of the base layer's clips drive the parameters of their names; a clip without
    // the curve counts as the parameter's default value.
    private void DriveCurves()
    {
        if (curveClips.Length == 0 || layers.Length == 0) return;
        Array.Clear(curveSum);
        var cover = curveCover;
        Array.Clear(cover);
        var layer = layers[0];
        float fade = layer.InTransition ? layer.FadeWeight : 0f;
        AddCurves(layer.States[layer.Current], layer.Time, 1f - fade, cover);
        if (layer.InTransition) AddCurves(layer.States[layer.Next], layer.NextTime, fade, cover);
        // Whatever share of the blend has no curve is filled with the default. With default 1, a
        // fade of 0.25 and only the incoming clip keying the value 3, the result is 0.75 + 0.75 =
        // 1.5.
        for (int p = 0; p < curveSum.Length; p++)
            if (curveDriven[p]) values[p] = curveSum[p] + (1f - cover[p]) * graph!.Parameters[p].DefaultValue;
    }

    private void AddCurves(StateRuntime state, float time, float weight, float[] cover)
    {
        if (weight <= 0) return;
        for (int i = 0; i < state.Clips.Length; i++)
        {
            float w = state.Weights[i] * weight;
            if (w <= 0) continue;
            var b = state.Clips[i];
            var curves = b.Clip.Curves;
            float clipTime = state.ClipTime(i, time);
            for (int k = 0; k < curves.Count; k++)
            {
                int p = b.CurveParameter[k];
                // Curves without a matching Float parameter add neither value nor cover.
                if (p < 0) continue;
                curveSum[p] += curves[k].Curve.Sample(clipTime) * w;
                cover[p] += w;
            }
        }
    }

    private void DeliverRootMotion(Vector3 travel, float turnDegrees)
    {
        var t = Transform;
        Quaternion rotation = t.Rotation;
        // Travel is in the object's own space, so it is scaled and rotated into world space before
        // anyone receives it.
        Vector3 worldDelta = Vector3.Transform(travel * t.LossyScale, rotation);
        // Expresses a yaw about the object's own up axis as a world rotation, so multiplying it in
        // front of the current rotation gives the same turn on a tilted object.
        Quaternion worldTurn = turnDegrees == 0 ? Quaternion.Identity
            : Quaternion.Normalize(rotation * AnimationMath.Yaw(turnDegrees) * Quaternion.Inverse(rotation));
        // Published before the receivers run, and on every update, whether or not the motion is
        // applied here.
        DeltaPosition = worldDelta;
        DeltaRotation = worldTurn;

        bool taken = false;
        var components = Object.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not IRootMotionReceiver receiver || !components[i].IsActiveAndEnabled) continue;
            // One enabled receiver is enough to take over the movement, even if it throws; the
            // animator then leaves the transform alone.
            taken = true;
            try { receiver.OnRootMotion(worldDelta, worldTurn); }
            catch (Exception e) { Runtime.Log.Error($"{components[i]} failed in its root-motion step: {e}"); }
        }
        if (taken || !ApplyRootMotion) return;
        // Zero motion is not written, and the turn below builds on the rotation read at the top.
        if (travel != Vector3.Zero) t.Position += worldDelta;
        if (turnDegrees != 0) t.Rotation = worldTurn * rotation;
    }
}
