using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Input;
using MechMorph.Game.Common;
using MechMorph.Game.Enemies;
using MechMorph.Game.Match;

namespace MechMorph.Game.Bot;

/// <summary>
/// The bot's trigger finger: fires bullets and missiles at a soldier in sight once the form faces it,
/// and uses the melee attacks of either form up close, pressing the same virtual buttons as a player's
/// keys. Also decides when to morph into the second form and back.
/// </summary>
public sealed class BotCombat
{
    /// <summary>Bullets fly while the aim is off by less than this, degrees.</summary>
    public const float BulletCone = 6f;
    /// <summary>Missiles home, so they leave at a wider aim.</summary>
    public const float MissileCone = 20f;
    /// <summary>Farthest soldier shot at, units.</summary>
    public const float FireRange = 45f;
    public const float StompRange = 14f;
    public const float KickRange = 4.5f;
    public const float CrocMeleeRange = 8f;
    /// <summary>Seconds of robot time between two morphs into the second form, and of second-form time before morphing back.</summary>
    public const float RobotStint = 35f, CrocStint = 14f;

    private readonly BotSettings settings;
    private readonly List<string> tapped = new(4);
    private double nextMelee, noMissileUntil, formSince;
    private bool wasCroc;
    private int meleeTurn;

    public BotCombat(BotSettings settings) => this.settings = settings;

    /// <summary>Morphs asked for so far.</summary>
    public int Morphs { get; private set; }

    /// <summary>Melee attacks of either form asked for so far.</summary>
    public int MeleeAttacks { get; private set; }

    /// <summary>Releases the buttons tapped in the previous frame, so the next tap reads as a fresh press.</summary>
    public void BeginFrame(InputSource input)
    {
        foreach (var name in tapped) input.Release(name);
        tapped.Clear();
    }

    public void Tap(InputSource input, string button)
    {
        input.Press(button);
        tapped.Add(button);
    }

    public void HoldFire(InputSource input, bool bullets, bool missiles)
    {
        input.SetButton(InputNames.FireBullets, bullets);
        input.SetButton(InputNames.FireMissile, missiles);
    }

    /// <summary>One frame of fighting <paramref name="target"/>: <paramref name="aimError"/> is how far off the form faces, <paramref name="inSight"/> whether a wall is between.</summary>
    public void Fight(GameRuntime runtime, InputSource input, GameManager gm, EnemyFireGrounded? target, float aimError, bool inSight)
    {
        double now = runtime.Clock.Time;
        bool croc = IsCroc(gm);
        if (croc != wasCroc) { wasCroc = croc; formSince = now; }
        if (target == null)
        {
            HoldFire(input, false, false);
            return;
        }
        float distance = Vector3.Distance(target.Transform.Position, gm.activePlayer!.Transform.Position);
        bool shoot = inSight && distance < FireRange;
        bool bullets = shoot && MathF.Abs(aimError) < BulletCone;
        // A missile's launch animation would cut the stomp's short before its impact.
        bool missiles = shoot && MathF.Abs(aimError) < MissileCone && now >= noMissileUntil && (croc || distance > KickRange + 2f);
        HoldFire(input, bullets, missiles);

        if (settings.UseMelee && inSight && now >= nextMelee) Melee(input, gm, croc, distance, aimError, now);
        if (settings.UseSecondForm && !gm.isTransforming && now - formSince > (croc ? CrocStint : RobotStint) && (croc || distance < 20f))
        {
            Tap(input, InputNames.Transform);
            Morphs++;
            formSince = now;
        }
    }

    private void Melee(InputSource input, GameManager gm, bool croc, float distance, float aimError, double now)
    {
        if (MathF.Abs(aimError) > 25f) return;
        int before = tapped.Count;
        MeleeAt(input, gm, croc, distance, now);
        if (tapped.Count > before) MeleeAttacks++;
    }

    private void MeleeAt(InputSource input, GameManager gm, bool croc, float distance, double now)
    {
        if (!croc)
        {
            var robot = gm.SpawnedCharacter?.shootingControls;
            if (distance < StompRange && robot is { stomp: false })
            {
                Tap(input, InputNames.Stomp);
                noMissileUntil = now + 2.5;
                nextMelee = now + 2.5;
                return;
            }
            if (distance < KickRange)
            {
                Tap(input, meleeTurn++ % 2 == 0 ? InputNames.Kick : InputNames.Whack);
                nextMelee = now + 1.8;
            }
            return;
        }
        var crocControls = gm.SpawnedCharacter?.crocShooting;
        if (distance >= CrocMeleeRange) return;
        if (crocControls is { sweeptimer: false }) { Tap(input, InputNames.Sweep); nextMelee = now + 1.5; return; }
        Tap(input, meleeTurn++ % 2 == 0 ? InputNames.Flame : InputNames.Charge);
        nextMelee = now + 3.2;
    }

    public static bool IsCroc(GameManager gm) =>
        gm.SpawnedCharacter?.GetOtherPlayer() is { } other && ReferenceEquals(other, gm.activePlayer);
}
