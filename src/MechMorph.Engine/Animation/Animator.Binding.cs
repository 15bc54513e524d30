/*
 * Connects the animator's graph to the joints and parameters that playback will index. Bind walks
 * the states of each layer, creates one shared ClipBinding per clip, then marks the joint channels
 * that clips write and builds the layer runtimes and pose buffers. Joint and parameter names
 * become indices here, with negative values for those to skip. The joints field doubles as the
 * "already bound" flag, so it is assigned last, and EnsureLayers does nothing once it is set.
 */
namespace MechMorph.Engine.Animation;

public sealed partial class Animator
{
    private void EnsureLayers()
    {
        if (joints == null && graph != null) Bind();
    }

    /// <summary>Finds the joints every clip keys, records the rest pose, and sets up the layers.</summary>
    private void Bind()
    {
        if (graph == null || joints != null) return;
        var set = new JointSet(Object);
        var bindings = new Dictionary<AnimationClip, ClipBinding>();
        var curveClipList = new List<ClipBinding>();

        // Returns the same binding for a clip used by several states or layers, so its names are
        // resolved once.
        ClipBinding BindClip(AnimationClip clip, bool baseLayer)
        {
            if (!bindings.TryGetValue(clip, out var b))
            {
                var trackJoint = new int[clip.Tracks.Count];
                for (int i = 0; i < trackJoint.Length; i++) trackJoint[i] = set.Resolve(clip.Tracks[i].Joint);
                var curveParam = new int[clip.Curves.Count];
                for (int i = 0; i < curveParam.Length; i++)
                {
                    int p = graph.IndexOfParameter(clip.Curves[i].Parameter);
                    // Curves can drive only Float parameters; an unknown name or another kind gets
                    // -1, which the curve code skips.
                    curveParam[i] = p >= 0 && graph.Parameters[p].Kind == ParameterKind.Float ? p : -1;
                }
                bindings[clip] = b = new ClipBinding(clip, trackJoint, curveParam);
            }
            // Only base-layer clips drive parameters. The Contains test keeps a clip used by two
            // base states from being listed twice.
            if (baseLayer && clip.Curves.Count > 0 && !curveClipList.Contains(b)) curveClipList.Add(b);
            return b;
        }

        var stateClips = new List<ClipBinding[]>[graph.Layers.Count];
        for (int l = 0; l < graph.Layers.Count; l++)
        {
            stateClips[l] = new();
            foreach (var s in graph.Layers[l].States)
            {
                ClipBinding[] clips;
                if (s.Clip != null) clips = new[] { BindClip(s.Clip, l == 0) };
                else if (s.Tree != null)
                {
                    clips = new ClipBinding[s.Tree.Count];
                    for (int i = 0; i < clips.Length; i++) clips[i] = BindClip(s.Tree.ClipAt(i), l == 0);
                }
                else clips = Array.Empty<ClipBinding>();
                // Added for every state, even one with no clip, so the list index stays equal to
                // the state index used below.
                stateClips[l].Add(clips);
            }
        }

        // Must follow the last Resolve call and precede the per-joint flags, masks and buffers,
        // which all rely on the final joint count.
        set.Seal();
        foreach (var b in bindings.Values)
            for (int i = 0; i < b.TrackJoint.Length; i++)
            {
                int j = b.TrackJoint[i];
                if (j < 0) continue;
                var track = b.Clip.Tracks[i];
                // Flags are combined over all clips: one clip keying a channel is enough for Pose
                // to write it, and unkeyed channels stay free for other code.
                set.WritesPosition[j] |= track.Position != null;
                set.WritesRotation[j] |= track.Rotation != null;
                set.WritesScale[j] |= track.Scale != null;
            }
        if (set.Missing.Count > 0)
            Runtime.Log.Warning($"{this}: the rig has no joint named {string.Join(", ", set.Missing.Select(n => $"'{n}'"))}; those tracks are skipped.");

        var built = new LayerRuntime[graph.Layers.Count];
        for (int l = 0; l < built.Length; l++)
        {
            var def = graph.Layers[l];
            var states = new StateRuntime[def.States.Count];
            for (int s = 0; s < states.Length; s++)
            {
                var tree = def.States[s].Tree;
                states[s] = new StateRuntime(def.States[s], stateClips[l][s],
                    tree == null ? -1 : graph.IndexOfParameter(tree.ParameterX),
                    tree?.ParameterY == null ? -1 : graph.IndexOfParameter(tree.ParameterY));
            }
            // A weight set before binding carries over by layer index, but only when the number of
            // layers is the same.
            var keep = layers.Length == built.Length ? layers[l] : null;
            built[l] = new LayerRuntime(def, states, BuildMask(def, set), set.Count);
            if (keep != null) built[l].Weight = keep.Weight;
        }

        int n = set.Count;
        posePosition = new System.Numerics.Vector3[n];
        poseRotation = new System.Numerics.Quaternion[n];
        poseScale = new System.Numerics.Vector3[n];
        curveClips = curveClipList.ToArray();
        curveDriven = new bool[graph.Parameters.Count];
        curveSum = new float[graph.Parameters.Count];
        curveCover = new float[graph.Parameters.Count];
        // DriveCurves overwrites the parameters marked here on each update, so a value the game
        // sets on one of them does not last.
        foreach (var b in curveClips)
            foreach (int p in b.CurveParameter)
                if (p >= 0) curveDriven[p] = true;
        events = new AnimationEventDispatcher(this);
        layers = built;
        joints = set;
    }

    private bool[]? BuildMask(LayerDefinition def, JointSet set)
    {
        // Null means the layer affects every joint. That differs from a mask whose roots were all
        // missing: it is all false, so the layer affects none.
        if (def.MaskRoots.Count == 0) return null;
        var roots = new List<Core.Transform>();
        foreach (var name in def.MaskRoots)
        {
            // The rig's own joint lookup wins; the search through the transform hierarchy is used
            // when there is no rig or it returns null.
            var t = Object.GetComponent<Rig>()?.Joint(name) ?? Object.Transform.FindDeep(name);
            if (t != null) roots.Add(t);
            else Runtime.Log.Warning($"{this}: layer '{def.Name}' masks to joint '{name}', which the rig lacks.");
        }
        var mask = new bool[set.Count];
        for (int j = 0; j < mask.Length; j++)
            foreach (var root in roots)
                if (set.Transforms[j].IsChildOf(root)) { mask[j] = true; break; }
        return mask;
    }
}
