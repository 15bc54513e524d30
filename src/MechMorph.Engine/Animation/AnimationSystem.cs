using MechMorph.Engine.Core;

namespace MechMorph.Engine.Animation;

/// <summary>
/// Updates every enabled animator once a frame, after the frame updates and before the late updates,
/// by the scaled frame time; nothing runs while that is 0 (time scale 0). An animator that throws is
/// logged and disabled, like a component.
/// </summary>
public sealed class AnimationSystem : RuntimeSystem
{
    private readonly List<Animator?> animators = new();
    private readonly Dictionary<Animator, int> slots = new(ReferenceEqualityComparer.Instance);
    private int holes;

    private AnimationSystem(GameRuntime runtime) : base(runtime) { }

    public static AnimationSystem Of(GameRuntime runtime) => runtime.GetOrAddSystem(static r => new AnimationSystem(r));

    /// <summary>Animators being updated.</summary>
    public int Count => animators.Count - holes;

    internal void Add(Animator animator)
    {
        if (slots.ContainsKey(animator)) return;
        slots[animator] = animators.Count;
        animators.Add(animator);
    }

    internal void Remove(Animator animator)
    {
        if (!slots.Remove(animator, out int slot)) return;
        animators[slot] = null;
        holes++;
    }

    public override void AfterFrameUpdates()
    {
        float dt = Runtime.Clock.FrameDeltaTime;
        if (!(dt > 0)) return;
        int n = animators.Count; // animators enabled during the walk start next frame
        for (int i = 0; i < n; i++)
        {
            var a = animators[i];
            if (a is null || !a.started) continue;
            try { a.Tick(dt); }
            catch (Exception e)
            {
                Runtime.Log.Error($"{a} threw and was disabled: {e}");
                a.Enabled = false;
            }
        }
        Compact();
    }

    public override void SceneChanged(Scene scene) { }

    private void Compact()
    {
        if (holes == 0) return;
        int write = 0;
        for (int read = 0; read < animators.Count; read++)
        {
            var a = animators[read];
            if (a is null) continue;
            slots[a] = write;
            animators[write++] = a;
        }
        animators.RemoveRange(write, animators.Count - write);
        holes = 0;
    }
}
