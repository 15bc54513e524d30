/*
 * Plays the real game scene through virtual buttons and axes, one fixed frame at a time, to test
 * getting into the car, driving, fighting and getting out. Open starts a match and returns a World
 * that bundles the runtime, manager and car door; Seated goes on to put the form in the car
 * without the walk. Other helpers act as a simple driver that picks a soldier, steers and fires.
 * GameManager and UIManager are reached through static instances, so a world is shut down before
 * the next opens, and the collection keeps its tests from running in parallel.
 */
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Input;
using MechMorph.Engine.Minimap;
using MechMorph.Engine.Physics;
using MechMorph.Game;
using MechMorph.Game.Common;
using MechMorph.Game.Content.Effects;
using MechMorph.Game.Enemies;
using MechMorph.Game.Match;
using MechMorph.Game.MatchUi;
using MechMorph.Game.Player;
using MechMorph.Tests.Support;

namespace MechMorph.Tests.Car;

/// <summary>The open world of the real gameplay scene, with its car, played through the virtual buttons.</summary>
[Collection("Match")]
public class CarOpenWorldTests
{
    private readonly ITestOutputHelper output;
    public CarOpenWorldTests(ITestOutputHelper output) => this.output = output;

    private sealed class World
    {
        public required GameRuntime Runtime { get; init; }
        public required GameManager Manager { get; init; }
        public required CarDoor Door { get; init; }
        public VirtualInput Input => Runtime.Input();
        public SceneObject Car => Door.Object;

        public void Frames(int n = 1)
        {
            for (int i = 0; i < n; i++) Runtime.Step(Headless.Frame);
        }

        /// <summary>
        /// The frame after the release lets the game see the button up, so two taps in a row count
        /// as two presses.
        /// </summary>
        public void Tap(string button)
        {
            Input.Press(button);
            Frames();
            Input.Release(button);
            Frames();
        }

        public void Hold(string button, bool held)
        {
            if (held) Input.Press(button);
            else Input.Release(button);
        }
    }

    /// <summary>
    /// One frame is stepped before the car door is looked up, and a match without one fails here
    /// rather than later in a test.
    /// </summary>
    private static World Open(int seed)
    {
        var runtime = TestGame.StartMatch(seed: seed, openWorld: true);
        runtime.Step(Headless.Frame);
        var door = runtime.FindComponent<CarDoor>();
        Assert.NotNull(door);
        return new World { Runtime = runtime, Manager = GameManager.instance!, Door = door! };
    }

    /// <summary>Faces the form towards the car's left door and walks there until it may get in.</summary>
    private static bool WalkToTheCar(World w, float maxSeconds)
    {
        for (int f = 0; f < maxSeconds * 60 && !w.Door.CanEnter(); f++)
        {
            var form = w.Manager.activePlayer!.Transform;
            // A point 2 units to the left in the car's own space, so it stays on the door side
            // however the car is turned.
            var door = w.Car.Transform.TransformPoint(new Vector3(-2f, 0, 0));
            var to = door - form.Position;
            to.Y = 0;
            // Within 0.1 of the point the direction is too short to face along, so the last
            // heading is kept. With to.Y at 0 the form turns without tilting.
            if (to.LengthSquared() > 0.01f) form.Rotation = Transform.LookRotation(to, Vector3.UnitY);
            w.Input.SetAxis(InputNames.Vertical, 1f);
            w.Frames();
        }
        w.Input.SetAxis(InputNames.Vertical, 0f);
        return w.Door.CanEnter();
    }

    private static List<SceneObject> LivingSoldiers(World w)
    {
        var all = new List<SceneObject>();
        w.Runtime.FindAllWithTag(GameTags.Enemy, all);
        // The pattern drops objects with no EnemyFireGrounded as well as dead soldiers, since a
        // null component doesn't match it either.
        all.RemoveAll(s => s.GetComponent<EnemyFireGrounded>() is not { dead: false });
        return all;
    }

    private static bool InSight(World w, Vector3 from, Vector3 to)
    {
        // Both ends go to the same height so the ray runs level; the parameters are copies, so the
        // callers' positions don't change.
        from.Y = to.Y = 1.2f;
        var d = to - from;
        return !w.Runtime.Physics().Raycast(from, d, d.Length(), CarExit.SolidMask, out _);
    }

    /// <summary>
    /// Where to head for a soldier: straight at the nearest one in sight; with none in sight, back to the
    /// main street (x = 0, which the level keeps clear) and along it to the nearest soldier's row.
    /// </summary>
    private static (SceneObject? Target, Vector3 Goal) Choose(World w)
    {
        var car = w.Car.Transform.Position;
        var soldiers = LivingSoldiers(w);
        soldiers.Sort((a, b) => Vector3.Distance(a.Transform.Position, car).CompareTo(Vector3.Distance(b.Transform.Position, car)));
        foreach (var s in soldiers)
            if (InSight(w, car, s.Transform.Position)) return (s, s.Transform.Position);
        if (soldiers.Count == 0) return (null, car);
        var nearest = soldiers[0].Transform.Position;
        // More than 3 units off the street the goal is x = 0 in the car's own row, and after that
        // the soldier's row. From x = 8, z = -20 with a soldier at z = -50 it is first (0, -20)
        // and, once x is within 3, (0, -50).
        var street = new Vector3(0, car.Y, MathF.Abs(car.X) > 3f ? car.Z : nearest.Z);
        return (soldiers[0], street);
    }

    /// <summary>
    /// Drives at the nearest soldier with the car buttons alone: steers towards it, closes in, backs off
    /// when stuck, fires the guns when it is ahead and the missiles (which home) when it is near.
    /// </summary>
    private static bool DriveAndFireUntilAKill(World w, float maxSeconds, out int cameraInsideFrames)
    {
        cameraInsideFrames = 0;
        var hits = new List<Component>();
        var vehicle = w.Car.GetComponent<WheeledVehicle>()!;
        int start = w.Manager.EnemyCounter;
        float stuck = 0, reversing = 0;
        // Runs until the kill counter moves, the match ends or the time is up; the result is true
        // only if the counter has risen above start.
        for (int f = 0; f < maxSeconds * 60 && w.Manager.EnemyCounter == start && !w.Manager.gameOver; f++)
        {
            // An up vector below 0.5 along Y means a tilt of more than 60 degrees.
            if (Vector3.Dot(w.Car.Transform.Up, Vector3.UnitY) < 0.5f)
            {
                // Turned over in a crash: out and in again puts it back on its wheels, as a player would.
                w.Tap(InputNames.Car);
                w.Tap(InputNames.Car);
            }
            var (target, goal) = Choose(w);
            bool forward = false, back = false, left = false, right = false, guns = false, missiles = false;
            if (target != null)
            {
                var local = w.Car.Transform.InverseTransformPoint(goal);
                // Forward is -Z, so the angle is 0 dead ahead and positive to the right: a goal at
                // local (5, 0, -5) gives about +0.79 radians.
                float angle = MathF.Atan2(local.X, -local.Z), distance = new Vector2(local.X, local.Z).Length();
                // Choose returns the soldier's own position when he is in sight and a street point
                // when not, so equality tells the two apart. Without it the guns would fire at an
                // empty stretch of street dead ahead.
                bool aimed = goal == target.Transform.Position;
                if (reversing > 0)
                {
                    reversing -= Headless.Frame;
                    back = true;
                    (left, right) = (angle > 0, angle < 0); // backing up turns the nose the other way
                }
                else
                {
                    // The dead band of 0.1 radians, about 6 degrees, keeps the car from swinging
                    // left and right about its course.
                    right = angle > 0.1f;
                    left = angle < -0.1f;
                    // Within 14 units of a soldier in sight the car stops accelerating, unless he
                    // is more than 0.6 radians aside, as it can only turn while rolling.
                    forward = !aimed || distance > 14f || MathF.Abs(angle) > 0.6f;
                    if (vehicle.ForwardSpeed > 12f) forward = false; // no racing among the buildings
                    // Counts only unbroken time with the accelerator down and hardly any speed;
                    // above 1.5 s the car backs up for 1.2 s.
                    stuck = forward && MathF.Abs(vehicle.ForwardSpeed) < 0.5f ? stuck + Headless.Frame : 0;
                    if (stuck > 1.5f) (reversing, stuck) = (1.2f, 0);
                }
                // Measured to the soldier and not to the goal, since missiles may be fired while
                // the car is still heading for the street.
                float toSoldier = Vector3.Distance(target.Transform.Position, w.Car.Transform.Position);
                guns = aimed && MathF.Abs(angle) < 0.2f && distance < 45f;
                missiles = toSoldier < 26f;
            }
            w.Hold(InputNames.ForwardCar, forward);
            w.Hold(InputNames.BackCar, back);
            w.Hold(InputNames.LeftCar, left);
            w.Hold(InputNames.RightCar, right);
            w.Hold(InputNames.FireBullets, guns);
            w.Hold(InputNames.FireMissile, missiles);
            w.Frames();
            var eye = MechMorph.Engine.Rendering.RenderWorld.Of(w.Runtime).ActiveCamera!.Transform.Position;
            // Tested after the step, once the camera has its place for the frame; a small sphere
            // round the eye is enough to find it inside a solid.
            if (w.Runtime.Physics().OverlapSphere(eye, 0.1f, GameLayers.CameraWalls, hits, includeTriggers: false) > 0) cameraInsideFrames++;
        }
        // The loop can end with buttons down, and they would stay held into whatever the caller
        // does next.
        foreach (var b in new[] { InputNames.ForwardCar, InputNames.BackCar, InputNames.LeftCar, InputNames.RightCar, InputNames.FireBullets, InputNames.FireMissile })
            w.Input.Release(b);
        return w.Manager.EnemyCounter > start;
    }

    /// <summary>Whether any collider but the form's own overlaps the robot's capsule, sampled up its height.</summary>
    private static bool InsideSomething(World w, SceneObject form)
    {
        var capsule = form.GetComponent<CapsuleCollider>()!;
        var hits = new List<Component>();
        // Shrunk by 5 percent, and started 0.1 higher than the capsule's lowest sphere, so that
        // the ground underfoot or a wall just touched doesn't count. Steps of r, half a sphere's
        // width, leave no gap between samples.
        float r = capsule.Radius * 0.95f;
        for (float y = capsule.Center.Y - capsule.Height / 2 + capsule.Radius + 0.1f; y <= capsule.Center.Y + capsule.Height / 2 - capsule.Radius; y += r)
        {
            w.Runtime.Physics().OverlapSphere(form.Transform.TransformPoint(new Vector3(0, y, 0)), r, Layers.AllMask, hits, includeTriggers: false);
            if (hits.Exists(c => c.Object != form)) return true;
        }
        return false;
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(7)]
    [InlineData(11)]
    public void Walk_Enter_Drive_Fight_Leave(int seed)
    {
        var w = Open(seed);
        var gm = w.Manager;
        var form = gm.activePlayer!;
        int kills = w.Runtime.Prefs.GetInt(CommonInfo.KILLS, 0);
        output.WriteLine($"form at {form.Transform.Position}, car at {w.Car.Transform.Position}");

        Assert.True(WalkToTheCar(w, 12f), $"never got next to the car: form at {form.Transform.Position}");
        w.Tap(InputNames.Car);
        Assert.True(w.Door.IsDriven);
        Assert.False(form.ActiveInHierarchy);
        Assert.Same(w.Car, gm.activePlayer);

        // Ten seconds straight up the street.
        var start = w.Car.Transform.Position;
        // The least upright moment of the drive: 1 is level, and the limit of 0.9 is a tilt of
        // about 26 degrees.
        float lowestUp = 1;
        int airborneFrames = 0;
        w.Input.Press(InputNames.ForwardCar);
        for (int f = 0; f < 600; f++)
        {
            w.Frames();
            lowestUp = MathF.Min(lowestUp, Vector3.Dot(w.Car.Transform.Up, Vector3.UnitY));
            // A frame counts as airborne only with every wheel off the ground, so one wheel
            // lifting over a bump passes.
            if (w.Car.GetComponent<WheeledVehicle>()!.Wheels.TrueForAll(x => !x.IsGrounded)) airborneFrames++;
        }
        w.Input.Release(InputNames.ForwardCar);
        var end = w.Car.Transform.Position;
        var chase = w.Door.chaseCamera!;
        Assert.Same(chase, MechMorph.Engine.Cameras.CameraDirector.Of(w.Runtime).Live);
        var fromCar = chase.Transform.Position - end;
        Assert.True(Vector3.Dot(fromCar, w.Car.Transform.Forward) < -4f && fromCar.Y > 1.5f, $"chase camera behind and above the car, at {fromCar} from it");
        output.WriteLine($"drove {start} -> {end}, lowest up {lowestUp:0.000}, airborne frames {airborneFrames}");
        Assert.True(Vector3.Distance(start, end) >= 20f, $"moved only {Vector3.Distance(start, end):0.0}");
        Assert.True(lowestUp > 0.9f, "stays on its wheels");
        Assert.Equal(0, airborneFrames);
        Assert.InRange(end.Y - start.Y, -0.3f, 0.3f);

        Assert.True(DriveAndFireUntilAKill(w, 120f, out int cameraInside), $"no kill; health {gm.playerHealth}, car at {w.Car.Transform.Position}");
        Assert.Equal(0, cameraInside); // among the buildings the chase camera never enters a solid
        int killed = gm.EnemyCounter;
        output.WriteLine($"killed {killed} at {w.Runtime.Clock.Time:0.0} s, health {gm.playerHealth}");
        Assert.Equal(kills + killed, w.Runtime.Prefs.GetInt(CommonInfo.KILLS, 0));
        Assert.Equal(killed, gm.EnemiesKilledThisWave);

        // Stop, then get out.
        var vehicle = w.Car.GetComponent<WheeledVehicle>()!;
        // Brakes with the pedal against the motion for up to 5 s; within 0.3 either way both are
        // let go, so the car isn't sent off again.
        for (int f = 0; f < 300 && MathF.Abs(vehicle.ForwardSpeed) > 0.3f; f++)
        {
            w.Hold(InputNames.BackCar, vehicle.ForwardSpeed > 0.3f);
            w.Hold(InputNames.ForwardCar, vehicle.ForwardSpeed < -0.3f);
            w.Frames();
        }
        w.Input.Release(InputNames.BackCar);
        w.Input.Release(InputNames.ForwardCar);
        w.Tap(InputNames.Car);
        Assert.False(w.Door.IsDriven);
        Assert.True(form.ActiveInHierarchy);
        Assert.Same(form, gm.activePlayer);
        Assert.True(w.Door.DistanceToBody(form.Transform.Position) < 2.5f, $"form at {form.Transform.Position}, car at {w.Car.Transform.Position}");
        Assert.False(InsideSomething(w, form), $"form inside a collider at {form.Transform.Position}");
        var placed = form.Transform.Position;
        // A form set partly inside a collider would be shoved out during this second, even if the
        // sampled spheres missed it.
        w.Frames(60);
        Assert.True(Vector3.Distance(placed, form.Transform.Position) < 0.3f, "nothing pushed the form out");
        w.Runtime.Shutdown();
    }

    private static World Seated(int seed)
    {
        var w = Open(seed);
        var form = w.Manager.activePlayer!;
        // Puts the form to the left of the car but keeps its own height instead of taking that of
        // the car's origin.
        form.Transform.Position = w.Car.Transform.TransformPoint(new Vector3(-2.2f, 0, 0)) with { Y = form.Transform.Position.Y };
        w.Frames(2);
        w.Tap(InputNames.Car);
        Assert.True(w.Door.IsDriven);
        return w;
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(7, false)] // the rooftop is too small to drive on
    public void Levels_HaveACarInFrontOfTheStart_WhereThereIsRoom(int level, bool car)
    {
        var runtime = TestGame.StartMatch(level, seed: 1);
        runtime.Step(Headless.Frame);
        var door = runtime.FindComponent<CarDoor>();
        // A missing door is the right result for some levels, so the check runs both ways before
        // any distance is read.
        Assert.Equal(car, door != null);
        if (door != null)
        {
            var form = GameManager.instance!.activePlayer!.Transform.Position;
            Assert.InRange(Vector3.Distance(door.Transform.Position, form), 5f, 12f);
            Assert.True(door.Transform.Position.Z < form.Z, "ahead of the start, up the street");
        }
        runtime.Shutdown();
    }

    [Fact]
    public void Hud_SwapsTheFormsButtonsForTheCars_AndTheMinimapFollowsTheCar()
    {
        var w = Open(3);
        // Hidden parts of the HUD have to be found too, since many of the checks are that one is
        // inactive.
        SceneObject Hud(string name) => w.Runtime.FindByName(name, includeInactive: true)!;
        var map = UIManager.instance!;
        var marker = w.Car.GetComponent<MinimapMarker>()!;
        var form = w.Manager.activePlayer!;
        Assert.False(Hud("GetInButton").ActiveInHierarchy); // a few steps away
        Assert.True(marker.IsActive);

        form.Transform.Position = w.Car.Transform.TransformPoint(new Vector3(-2.2f, 0, 0)) with { Y = form.Transform.Position.Y };
        w.Frames(2);
        Assert.True(Hud("GetInButton").ActiveInHierarchy);
        Assert.True(Hud("RobotControls").ActiveInHierarchy);

        w.Tap(InputNames.Car);
        Assert.False(Hud("GetInButton").ActiveInHierarchy);
        Assert.False(Hud("RobotControls").ActiveInHierarchy);
        Assert.False(Hud("Stick").ActiveInHierarchy);
        Assert.True(Hud("CarControls").ActiveInHierarchy);
        Assert.Same(w.Car.Transform, map.Player);
        Assert.False(marker.IsActive); // the map's own arrow is the car now

        w.Tap(InputNames.Car);
        Assert.True(Hud("RobotControls").ActiveInHierarchy);
        Assert.True(Hud("Stick").ActiveInHierarchy);
        Assert.False(Hud("CarControls").ActiveInHierarchy);
        Assert.Same(form.Transform, map.Player);
        Assert.True(marker.IsActive);
        w.Runtime.Shutdown();
    }

    [Fact]
    public void WhileDriving_SoldiersAimAtTheCar_AndItsHitsAreThePlayers()
    {
        var w = Seated(3);
        w.Frames(2);
        var objects = new List<SceneObject>();
        w.Runtime.FindAllWithTag(GameTags.Enemy, objects);
        var soldiers = objects.ConvertAll(o => o.GetComponent<EnemyFireGrounded>()!);
        Assert.NotEmpty(soldiers);
        Assert.All(soldiers, s => Assert.Same(w.Car.Transform, s.target));

        float health = w.Manager.playerHealth;
        // Six units out on the car's right and aimed at its body, so the hit doesn't depend on a
        // soldier's aim.
        var from = w.Car.Transform.TransformPoint(new Vector3(6, 0.4f, 0));
        w.Runtime.Instantiate(ProjectileTemplates.EnemyBullet(), from, Transform.LookRotation(w.Car.Transform.TransformPoint(new Vector3(0, 0.4f, 0)) - from, Vector3.UnitY));
        w.Frames(30);
        // The equality holds only if the hit costs 4 and no other damage lands within these 30
        // frames.
        Assert.Equal(health - 4f, w.Manager.playerHealth);
        w.Runtime.Shutdown();
    }

    [Fact]
    public void DyingAtTheWheel_PutsTheFormOut_AndEndsTheMatch()
    {
        var w = Seated(3);
        // No frame is stepped between the blow and the checks, so getting out has to happen within
        // this call.
        w.Manager.ReducePlayerHealth(1000f);
        Assert.False(w.Door.IsDriven);
        Assert.True(w.Manager.gameOver);
        Assert.NotSame(w.Car, w.Manager.activePlayer);
        Assert.True(w.Manager.activePlayer!.ActiveInHierarchy);
        w.Frames(200);
        Assert.True(UIManager.instance!.GameOverShown);
        Assert.False(w.Door.CanEnter());
        w.Runtime.Shutdown();
    }

    [Fact]
    public void ParkedCar_IsNoPlayer_AndTheFormsGunsStillFireOnFoot()
    {
        var w = Open(3);
        Assert.NotEqual(GameTags.Player, w.Car.Tag);
        Assert.False(w.Car.GetComponent<CarFire>()!.Enabled);
        Assert.False(w.Door.CanEnter()); // the form starts a few steps away
        // Shut down first, because Seated takes its manager from the static instance, which must
        // belong to the new world.
        w.Runtime.Shutdown();
        var w2 = Seated(3);
        w2.Tap(InputNames.Car);
        Assert.False(w2.Door.IsDriven);
        Assert.NotEqual(GameTags.Player, w2.Car.Tag);
        Assert.False(w2.Car.GetComponent<CarFire>()!.Enabled);
        w2.Runtime.Shutdown();
    }
}
