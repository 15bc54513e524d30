using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Game.Content.Enemies;
using MechMorph.Game.Match;

namespace MechMorph.Bench.Combat;

/// <summary>
/// Drives the robot through a fight at a player's pace: it faces the nearest living soldier, closes in
/// to firing range, and when no living soldier is within <see cref="Reach"/> units a fresh one is sent in
/// at <see cref="SendInAt"/> units ahead (after a short walk, as a player reaches the next fight).
/// </summary>
internal sealed class FightPace(GameRuntime runtime)
{
    public const float Reach = 30f, SendInAt = 18f;
    /// <summary>Frames between the last soldier in reach going down and the next one arriving (1 s).</summary>
    private const int WalkFrames = 60;

    private readonly NearestEnemyAim aim = new();
    private readonly IReadOnlyList<ObjectTemplate> templates = EnemyTemplates.All();
    private int quietFrames, sent;

    public void Frame()
    {
        var target = aim.Approach(runtime, 14f);
        var form = GameManager.instance?.activePlayer?.Transform;
        if (form == null) return;
        bool inReach = target != null && Vector3.Distance(target.Transform.Position, form.Position) <= Reach;
        if (inReach) { quietFrames = 0; return; }
        if (++quietFrames < WalkFrames) return;
        quietFrames = 0;
        var ahead = form.Forward;
        ahead.Y = 0;
        ahead = ahead.LengthSquared() > 1e-6f ? Vector3.Normalize(ahead) : Vector3.UnitZ;
        var at = form.Position + ahead * SendInAt;
        runtime.Instantiate(templates[sent++ % templates.Count], at, Transform.LookRotation(-ahead, Vector3.UnitY));
    }
}
