using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Input;
using MechMorph.Engine.Input.Scripting;
using MechMorph.Engine.Physics;
using MechMorph.Game.Common;
using MechMorph.Game.Enemies;

namespace MechMorph.Game.Match;

/// <summary>
/// Turns the player's active form to face the nearest living soldier (yaw only), the way a player
/// aims with the camera, and can walk it in. For input scripts and match tests, which cannot aim
/// by dragging.
/// </summary>
public sealed class NearestEnemyAim
{
    // What can block the way: level solids and props, not characters, shots, pieces or pickups.
    private const int BlockingMask = Layers.AllMask & ~((1 << GameLayers.Player) | (1 << GameLayers.Enemy) | (1 << GameLayers.Projectile)
        | (1 << GameLayers.Particle) | (1 << GameLayers.Pickup) | (1 << GameLayers.Trigger));

    private readonly List<SceneObject> enemies = new();

    /// <summary>The soldier faced this frame, or null when there is no form or no living soldier.</summary>
    public SceneObject? Face(GameRuntime runtime)
    {
        var form = ActiveForm();
        if (form == null) return null;
        var nearest = Nearest(runtime, form.Position);
        if (nearest != null) Turn(form, nearest.Transform.Position);
        return nearest;
    }

    /// <summary>
    /// Faces the nearest living soldier and walks (the "Vertical" axis) while it is farther than
    /// <paramref name="closeIn"/> units. When a building stands in the way it walks round by the
    /// level's main street (x = 0, kept clear by the level builder) until the soldier is in sight.
    /// Stands when close or when no soldier is left.
    /// </summary>
    public SceneObject? Approach(GameRuntime runtime, float closeIn)
    {
        var form = ActiveForm();
        var target = form == null ? null : Nearest(runtime, form.Position);
        bool walk = false;
        if (form != null && target != null)
        {
            var at = form.Position;
            var goal = target.Transform.Position;
            if (Blocked(runtime, at, goal))
                goal = MathF.Abs(at.X) > 1.5f ? new Vector3(0, at.Y, at.Z) : new Vector3(0, at.Y, goal.Z);
            Turn(form, goal);
            walk = goal != target.Transform.Position || Vector3.Distance(goal, at) > closeIn;
        }
        runtime.Input().SetAxis(InputNames.Vertical, walk ? 1f : 0f);
        return target;
    }

    public SceneObject? Nearest(GameRuntime runtime, Vector3 from)
    {
        enemies.Clear(); // the finder appends
        runtime.FindAllWithTag(GameTags.Enemy, enemies);
        SceneObject? best = null;
        float bestDistance = float.MaxValue;
        foreach (var e in enemies)
        {
            var soldier = e.GetComponent<EnemyFireGrounded>();
            if (soldier == null || soldier.dead) continue;
            float d = Vector3.DistanceSquared(e.Transform.Position, from);
            if (d < bestDistance) (best, bestDistance) = (e, d);
        }
        return best;
    }

    private static Transform? ActiveForm()
    {
        var gm = GameManager.instance;
        return gm.Exists() && gm!.activePlayer.Exists() ? gm.activePlayer!.Transform : null;
    }

    private static void Turn(Transform form, Vector3 toward)
    {
        var to = toward - form.Position;
        to.Y = 0;
        if (to.LengthSquared() > 1e-6f) form.Rotation = Transform.LookRotation(Vector3.Normalize(to), Vector3.UnitY);
    }

    private static bool Blocked(GameRuntime runtime, Vector3 from, Vector3 to)
    {
        var eye = from + new Vector3(0, 1.2f, 0);
        var ray = to + new Vector3(0, 1.2f, 0) - eye;
        float length = ray.Length();
        return length > 1e-3f && runtime.Physics().Raycast(eye, ray, length, BlockingMask, out _);
    }
}

/// <summary>Lets input scripts' `aim nearest` lines steer the player's form at the nearest soldier.</summary>
public sealed class NearestEnemyScriptAim(GameRuntime runtime) : IScriptAim
{
    private readonly NearestEnemyAim aim = new();

    public void Face() => aim.Face(runtime);
    public void Approach(float closeIn) => aim.Approach(runtime, closeIn);
}
