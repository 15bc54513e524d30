using System.Numerics;
using MechMorph.Engine.Animation;
using static MechMorph.TestSupport.DemoBiped;

namespace MechMorph.TestSupport;

/// <summary>
/// The demonstration robot's clips and controller. Legs are baked from foot paths with the leg
/// solver, so a walking foot stays put on the ground while the root motion carries the body over it.
/// Angles in degrees; pitch about X swings a limb forward when positive (the torso leans back).
/// </summary>
internal static class DemoBipedClips
{
    /// <summary>Walk: seconds per full cycle (two steps) and units travelled per cycle.</summary>
    public const float WalkPeriod = 1.1f, WalkStride = 1.3f;
    /// <summary>Share of the cycle each foot spends on the ground.</summary>
    public const float Stance = 0.6f;
    /// <summary>Clip time of the attack's impact (seconds).</summary>
    public const float WhackHitTime = 0.42f;

    private const int WalkSamples = 24;
    private const float FootSpread = 0.29f;

    public static AnimationClip Idle { get; } = BuildIdle();
    public static AnimationClip Walk { get; } = BuildWalk("Walk", WalkStride, 0f);
    public static AnimationClip WalkLeft { get; } = BuildWalk("WalkLeft", WalkStride * 0.85f, 70f);
    public static AnimationClip WalkRight { get; } = BuildWalk("WalkRight", WalkStride * 0.85f, -70f);
    public static AnimationClip TurnLeft { get; } = BuildWalk("TurnLeft", 0.05f, 100f);
    public static AnimationClip TurnRight { get; } = BuildWalk("TurnRight", 0.05f, -100f);
    public static AnimationClip Whack { get; } = BuildWhack();
    public static AnimationClip Death { get; } = BuildDeath();

    public static AnimatorGraph BuildGraph()
    {
        var g = new AnimatorGraphBuilder();
        g.Float("Forward").Float("Turn").Trigger("Whack").Trigger("Death");

        var body = g.Layer("Base");
        body.State("Locomotion", BlendTree.Planar("Turn", "Forward")
            .Add(Idle, 0, 0).Add(TurnLeft, -1, 0).Add(TurnRight, 1, 0)
            .Add(Walk, 0, 1).Add(WalkLeft, -1, 1).Add(WalkRight, 1, 1)).Entry();
        body.State("Death", Death);
        body.FromAnyState("Death").OnTrigger("Death").Fade(0.15f);

        var attack = g.Layer("Attack", weight: 1f).MaskSubtree(Torso);
        attack.State("Empty").Entry();
        attack.State("Whack", Whack);
        attack.Transition("Empty", "Whack").OnTrigger("Whack").Fade(0.12f);
        attack.Transition("Whack", "Empty").AfterExitTime(0.85f).Fade(0.25f);
        return g.Build();
    }

    // ---- idle -------------------------------------------------------------------------------

    private static AnimationClip BuildIdle()
    {
        const float length = 2.4f;
        var c = new ClipBuilder("Idle", length, loop: true);
        for (int i = 0; i <= 12; i++)
        {
            float t = length * i / 12, p = (float)i / 12;
            float breathe = MathF.Sin(p * MathF.Tau);
            var hipsPos = new Vector3(0, HipsHeight - 0.06f + 0.012f * breathe, 0);
            c.Move(Hips, t, hipsPos, Ease.Linear);
            c.Orientation(Hips, t, Quaternion.Identity, Ease.Linear);
            Legs(c, t, hipsPos, Quaternion.Identity, new(-FootSpread, AnkleHeight, -0.06f), 0, new(FootSpread, AnkleHeight, 0.06f), 0);
            c.Rotate(Torso, t, new(-3 - 1.5f * breathe, 0, 0), Ease.Linear);
            c.Rotate(Head, t, new(2, 8 * MathF.Sin(p * MathF.Tau + 0.6f), 0), Ease.Linear);
            Arms(c, t, swing: 0.04f * breathe, elbow: 14 + 3 * breathe, spread: 9 + 1.5f * breathe);
        }
        return c.Build();
    }

    // ---- walking ----------------------------------------------------------------------------

    /// <summary>
    /// One walk cycle: the left foot strikes at 0, the right at half. A planted foot slides back in
    /// the robot's own space exactly as fast as the root motion carries the robot forward.
    /// </summary>
    private static AnimationClip BuildWalk(string name, float stride, float turnDegreesPerSecond)
    {
        float speed = stride / WalkPeriod;
        float stepScale = Math.Clamp(stride / WalkStride, 0f, 1f);
        float turnLean = -turnDegreesPerSecond / 100f; // lean into the turn
        var c = new ClipBuilder(name, WalkPeriod, loop: true)
            .RootVelocity(new Vector3(0, 0, -speed), turnDegreesPerSecond)
            .Event(0f, "LeftFoot")
            .Event(WalkPeriod * 0.5f, "RightFoot");
        for (int i = 0; i <= WalkSamples; i++)
        {
            float p = (float)i / WalkSamples, t = WalkPeriod * p;
            // Highest over the planted foot (mid-stance), lowest with the legs spread.
            float bob = MathF.Cos(2 * MathF.Tau * (p - Stance * 0.5f));
            float side = -MathF.Cos(MathF.Tau * (p - Stance * 0.5f)); // -1: over the left foot
            var hipsPos = new Vector3(0.035f * side, HipsHeight - 0.05f + (0.025f + 0.01f * stepScale) * bob, 0);
            var hipsRot = AnimationMath.Euler(0, -7 * stepScale * MathF.Cos(MathF.Tau * p), 3 * side + 2 * turnLean); // the striding leg's hip leads
            c.Move(Hips, t, hipsPos, Ease.Linear);
            c.Orientation(Hips, t, hipsRot, Ease.Linear);

            var path = new FootPath(speed, turnDegreesPerSecond, stepScale);
            path.At(p, -1, out var left, out float leftPitch, out float leftYaw);
            path.At(Wrap(p + 0.5f), 1, out var right, out float rightPitch, out float rightYaw);
            Legs(c, t, hipsPos, hipsRot, left, leftPitch, right, rightPitch, leftYaw: leftYaw, rightYaw: rightYaw);

            // The chest turns against the hips and leans into the walk; the head keeps looking ahead.
            c.Rotate(Torso, t, new(-6 * stepScale - 2 - 1.5f * bob, 11 * stepScale * MathF.Cos(MathF.Tau * p), -2.5f * side - 3 * turnLean), Ease.Linear);
            c.Rotate(Head, t, new(4 * stepScale + 1.5f * bob, -4 * stepScale * MathF.Cos(MathF.Tau * p), 2 * side + 2 * turnLean), Ease.Linear);
            Arms(c, t, swing: stepScale * MathF.Cos(MathF.Tau * p), elbow: 22 + 10 * stepScale, spread: 10);
        }
        return c.Build();
    }

    /// <summary>
    /// Where a foot is during a walk cycle, in the robot's own space. While planted, the foot stays
    /// put in the world: it is carried back (and, on a turning walk, round) exactly as the root motion
    /// moves and turns the robot over it. It is centred under its hip at mid-stance.
    /// </summary>
    private readonly struct FootPath
    {
        private readonly float speed, turn, stepScale;

        /// <param name="speed">Root travel, units per second along -Z.</param>
        /// <param name="turnDegreesPerSecond">Root turn (+ is left).</param>
        public FootPath(float speed, float turnDegreesPerSecond, float stepScale)
        {
            this.speed = speed;
            turn = turnDegreesPerSecond * MathF.PI / 180f;
            this.stepScale = stepScale;
        }

        /// <param name="p">Phase since this foot's strike, 0..1 of the cycle.</param>
        /// <param name="side">-1 left, 1 right.</param>
        /// <param name="yaw">Degrees the foot is turned in the robot's space.</param>
        public void At(float p, int side, out Vector3 position, out float pitch, out float yaw)
        {
            float stanceTime = Stance * WalkPeriod, mid = stanceTime * 0.5f;
            var centre = new Vector3(side * FootSpread, AnkleHeight, 0);
            // The strike point: where the foot must land so that mid-stance finds it under the hip.
            var strike = Travel(mid) + Vector3.Transform(centre, AnimationMath.Yaw(Deg(turn * mid)));
            float u = p * WalkPeriod;
            if (u < stanceTime)
            {
                position = Planted(strike, u);
                yaw = Deg(turn * (mid - u));
                float s = u / stanceTime;
                // Lands heel first, rolls flat, peels up onto the toe before lifting.
                pitch = s < 0.12f ? 8 * (1 - s / 0.12f) * stepScale : s > 0.8f ? -22 * ((s - 0.8f) / 0.2f) * stepScale : 0;
                return;
            }
            var liftOff = Planted(strike, stanceTime);
            float w = (u - stanceTime) / (WalkPeriod - stanceTime);
            float ease = w * w * (3 - 2 * w);
            float lift = (0.07f + 0.13f * stepScale) * MathF.Sin(MathF.PI * MathF.Pow(w, 0.8f));
            position = Vector3.Lerp(liftOff, strike, ease) + new Vector3(0, lift, 0);
            yaw = Deg(turn * (mid - stanceTime + stanceTime * ease));
            pitch = (-22 + 30 * ease) * stepScale;
        }

        /// <summary>A foot that landed at <paramref name="strike"/>, seen <paramref name="u"/> seconds later.</summary>
        private Vector3 Planted(Vector3 strike, float u) =>
            Vector3.Transform(strike - Travel(u), Quaternion.Inverse(AnimationMath.Yaw(Deg(turn * u))));

        /// <summary>Where the root is <paramref name="u"/> seconds after a moment, in the space it had then.</summary>
        private Vector3 Travel(float u)
        {
            if (MathF.Abs(turn) < 1e-5f) return new Vector3(0, 0, -speed * u);
            float a = turn * u;
            return speed * new Vector3((MathF.Cos(a) - 1) / turn, 0, -MathF.Sin(a) / turn);
        }

        private static float Deg(float radians) => radians * 180f / MathF.PI;
    }

    // ---- attack -------------------------------------------------------------------------------

    /// <summary>An overhead smash with the right fist: wind up, drive down through the hit, recover.</summary>
    private static AnimationClip BuildWhack()
    {
        var c = new ClipBuilder("Whack", 1.1f).Event(WhackHitTime, "WhackEffect");
        Key(0f, Ease.Smooth, torso: new(-3, 0, 0), upperR: new(5, 0, 9), foreR: new(16, 0, 0), upperL: new(5, 0, -9), foreL: new(16, 0, 0), head: new(2, 0, 0));
        Key(0.28f, Ease.In, torso: new(10, -28, 4), upperR: new(160, 0, 16), foreR: new(70, 0, 0), upperL: new(55, 0, -20), foreL: new(75, 0, 0), head: new(-6, 18, 0));
        Key(WhackHitTime, Ease.Out, torso: new(-24, 22, -4), upperR: new(45, 0, 4), foreR: new(8, 0, 0), upperL: new(20, 0, -26), foreL: new(50, 0, 0), head: new(12, -14, 0));
        Key(0.62f, Ease.Smooth, torso: new(-22, 18, -3), upperR: new(40, 0, 6), foreR: new(12, 0, 0), upperL: new(22, 0, -24), foreL: new(55, 0, 0), head: new(10, -10, 0));
        Key(1.1f, Ease.Smooth, torso: new(-3, 0, 0), upperR: new(5, 0, 9), foreR: new(16, 0, 0), upperL: new(5, 0, -9), foreL: new(16, 0, 0), head: new(2, 0, 0));
        return c.Build();

        void Key(float t, Ease ease, Vector3 torso, Vector3 upperR, Vector3 foreR, Vector3 upperL, Vector3 foreL, Vector3 head)
        {
            c.Rotate(Torso, t, torso, ease).Rotate(Head, t, head, ease)
             .Rotate(UpperArmR, t, upperR, ease).Rotate(ForeArmR, t, foreR, ease)
             .Rotate(UpperArmL, t, upperL, ease).Rotate(ForeArmL, t, foreL, ease)
             .Rotate(ShoulderR, t, Vector3.Zero, ease).Rotate(ShoulderL, t, Vector3.Zero, ease);
        }
    }

    // ---- death --------------------------------------------------------------------------------

    /// <summary>Struck, the knees give, the robot drops to them and topples forward onto its face.</summary>
    private static AnimationClip BuildDeath()
    {
        var c = new ClipBuilder("Death", 1.8f);
        var stand = new Vector3(0, HipsHeight - 0.06f, 0);
        c.Move(Hips, 0, stand).Rotate(Hips, 0, Vector3.Zero);
        Legs(c, 0, stand, Quaternion.Identity, new(-FootSpread, AnkleHeight, -0.06f), 0, new(FootSpread, AnkleHeight, 0.06f), 0);
        Upper(0, torso: new(-3, 0, 0), head: new(2, 0, 0), upper: new(5, 0, 9), fore: new(14, 0, 0));

        // Jolted back by the hit.
        var jolt = new Vector3(0, HipsHeight - 0.03f, 0.08f);
        c.Move(Hips, 0.18f, jolt, Ease.Out).Rotate(Hips, 0.18f, new(6, 0, 0), Ease.Out);
        Legs(c, 0.18f, jolt, AnimationMath.Euler(6, 0, 0), new(-FootSpread, AnkleHeight, -0.06f), 0, new(FootSpread, AnkleHeight, 0.06f), 0, Ease.Out);
        Upper(0.18f, torso: new(14, 6, 0), head: new(24, 0, 0), upper: new(-30, 0, 30), fore: new(30, 0, 0), Ease.Out);

        // Down on the knees, slumping.
        c.Move(Hips, 0.6f, new(0, 0.56f, 0.02f), Ease.In).Rotate(Hips, 0.6f, new(-8, 0, 0), Ease.In);
        KeyLeg(0.6f, thigh: new(38, 0, 0), shin: new(-126, 0, 0), foot: new(62, 0, 0), Ease.In);
        Upper(0.6f, torso: new(-22, -4, 3), head: new(-18, 0, 0), upper: new(18, 0, 12), fore: new(20, 0, 0), Ease.In);
        c.Move(Hips, 0.75f, new(0, 0.6f, 0.0f)).Rotate(Hips, 0.75f, new(-12, 0, 0));

        // Topples forward and lands face down.
        c.Move(Hips, 1.25f, new(0, 0.36f, -0.78f), Ease.In).Rotate(Hips, 1.25f, new(-86, 0, 4), Ease.In);
        KeyLeg(1.25f, thigh: new(6, 0, 0), shin: new(-22, 0, 0), foot: new(30, 0, 0), Ease.In);
        Upper(1.25f, torso: new(-6, 0, 0), head: new(22, 0, 0), upper: new(120, 0, 34), fore: new(22, 0, 0), Ease.In);
        c.Move(Hips, 1.42f, new(0, 0.42f, -0.8f), Ease.Out).Rotate(Hips, 1.42f, new(-82, 0, 4), Ease.Out);
        c.Move(Hips, 1.8f, new(0, 0.37f, -0.8f)).Rotate(Hips, 1.8f, new(-87, 0, 5));
        KeyLeg(1.8f, thigh: new(4, 0, 0), shin: new(-16, 0, 0), foot: new(28, 0, 0));
        Upper(1.8f, torso: new(-4, 0, 0), head: new(30, -20, 0), upper: new(128, 0, 40), fore: new(10, 0, 0));
        return c.Build();

        void KeyLeg(float t, Vector3 thigh, Vector3 shin, Vector3 foot, Ease ease = Ease.Smooth)
        {
            c.Rotate(ThighL, t, thigh + new Vector3(0, 0, -3), ease).Rotate(ThighR, t, thigh + new Vector3(-6, 0, 3), ease);
            c.Rotate(ShinL, t, shin, ease).Rotate(ShinR, t, shin + new Vector3(4, 0, 0), ease);
            c.Rotate(FootL, t, foot, ease).Rotate(FootR, t, foot, ease);
        }

        void Upper(float t, Vector3 torso, Vector3 head, Vector3 upper, Vector3 fore, Ease ease = Ease.Smooth)
        {
            c.Rotate(Torso, t, torso, ease).Rotate(Head, t, head, ease);
            c.Rotate(UpperArmR, t, upper, ease).Rotate(UpperArmL, t, new(upper.X, -upper.Y, -upper.Z), ease);
            c.Rotate(ForeArmR, t, fore, ease).Rotate(ForeArmL, t, fore, ease);
        }
    }

    // ---- shared ---------------------------------------------------------------------------------

    /// <summary>Keys both legs so each ankle lands on its target (robot space) with the foot at the given pitch and yaw (degrees).</summary>
    private static void Legs(ClipBuilder c, float t, Vector3 hipsPosition, Quaternion hipsRotation,
        Vector3 leftAnkle, float leftPitch, Vector3 rightAnkle, float rightPitch, Ease ease = Ease.Linear, float leftYaw = 0, float rightYaw = 0)
    {
        Leg(-1, leftAnkle, leftPitch, leftYaw, ThighL, ShinL, FootL);
        Leg(1, rightAnkle, rightPitch, rightYaw, ThighR, ShinR, FootR);

        void Leg(int side, Vector3 ankle, float pitch, float yaw, string thigh, string shin, string foot)
        {
            var thighJoint = hipsPosition + Vector3.Transform(new Vector3(side * ThighOffset.X, ThighOffset.Y, ThighOffset.Z), hipsRotation);
            var local = Vector3.Transform(ankle - thighJoint, Quaternion.Inverse(hipsRotation));
            LegSolver.Solve(local, ThighLength, ShinLength, out var upper, out var lower);
            var footRotation = Quaternion.Inverse(hipsRotation * upper * lower) * AnimationMath.Euler(pitch, yaw, 0);
            c.Orientation(thigh, t, upper, ease).Orientation(shin, t, lower, ease).Orientation(foot, t, footRotation, ease);
        }
    }

    /// <summary>Arms hang clear of the wide chest; <paramref name="swing"/> (-1..1) swings the right arm forward (and the left back) as the left leg strides.</summary>
    private static void Arms(ClipBuilder c, float t, float swing, float elbow, float spread)
    {
        c.Rotate(UpperArmL, t, new(-22 * swing, 0, -spread), Ease.Linear);
        c.Rotate(UpperArmR, t, new(22 * swing, 0, spread), Ease.Linear);
        c.Rotate(ForeArmL, t, new(elbow + 10 * MathF.Max(0, -swing), 0, 0), Ease.Linear);
        c.Rotate(ForeArmR, t, new(elbow + 10 * MathF.Max(0, swing), 0, 0), Ease.Linear);
    }

    private static float Wrap(float p) => p - MathF.Floor(p);
}
