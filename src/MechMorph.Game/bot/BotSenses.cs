using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Physics;
using MechMorph.Game.Common;
using MechMorph.Game.Enemies;
using MechMorph.Game.MatchUi;

namespace MechMorph.Game.Bot;

/// <summary>
/// What the bot sees: the living soldiers, the nearest of them, whether a wall stands between, and
/// coins lying about. Its lists are cleared before every refill, so they never outgrow the match.
/// </summary>
public sealed class BotSenses
{
    /// <summary>Height of the eye and of the aimed point above a character's feet (the robot's cannons fire from 2.65).</summary>
    public const float EyeHeight = 2.4f;

    // What blocks sight and shots: the level's solids and props, not characters, shots, pieces or pickups.
    public const int BlockingMask = Layers.AllMask & ~((1 << GameLayers.Player) | (1 << GameLayers.Enemy) | (1 << GameLayers.Projectile)
        | (1 << GameLayers.Particle) | (1 << GameLayers.Pickup) | (1 << GameLayers.Trigger));

    private readonly List<SceneObject> tagged = new();
    private readonly List<EnemyFireGrounded> living = new();

    /// <summary>The living soldiers found by the last <see cref="Refresh"/>.</summary>
    public IReadOnlyList<EnemyFireGrounded> Living => living;

    public void Refresh(GameRuntime runtime)
    {
        tagged.Clear();
        living.Clear();
        runtime.FindAllWithTag(GameTags.Enemy, tagged);
        foreach (var e in tagged)
            if (e.GetComponent<EnemyFireGrounded>() is { dead: false } soldier) living.Add(soldier);
        tagged.Clear();
    }

    /// <summary>The living soldier nearest to <paramref name="from"/> (straight distance) other than <paramref name="skip"/>, or null.</summary>
    public EnemyFireGrounded? Nearest(Vector3 from, EnemyFireGrounded? skip = null)
    {
        EnemyFireGrounded? best = null;
        float bestDistance = float.MaxValue;
        foreach (var s in living)
        {
            if (!s.Exists() || s.dead || ReferenceEquals(s, skip)) continue;
            float d = Vector3.DistanceSquared(s.Transform.Position, from);
            if (d < bestDistance) (best, bestDistance) = (s, d);
        }
        return best;
    }

    /// <summary>True when nothing solid stands between the two characters at eye height.</summary>
    public static bool InSight(GameRuntime runtime, Vector3 from, Vector3 to)
    {
        var eye = from + new Vector3(0, EyeHeight, 0);
        var ray = to + new Vector3(0, EyeHeight, 0) - eye;
        float length = ray.Length();
        return length < 1e-3f || !runtime.Physics().Raycast(eye, ray, length, BlockingMask, out _);
    }

    /// <summary>The nearest coin waiting to be collected within <paramref name="radius"/>, or null.</summary>
    public static Vector3? NearestCoin(Vector3 from, float radius)
    {
        var ui = UIManager.instance;
        if (!ui.Exists()) return null;
        Vector3? best = null;
        float bestDistance = radius * radius;
        var pool = ui!.CoinPool;
        for (int i = 0; i < pool.Count; i++)
        {
            var coin = pool[i];
            if (!coin.Exists() || !coin.ActiveInHierarchy) continue;
            if (coin.GetComponent<Coins>() is not { meshRenderer.Enabled: true }) continue; // a collected coin hides while its sound plays
            float d = Vector3.DistanceSquared(coin.Transform.Position, from);
            if (d < bestDistance) (best, bestDistance) = (coin.Transform.Position, d);
        }
        return best;
    }
}
