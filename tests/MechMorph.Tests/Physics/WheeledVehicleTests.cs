/*
 * Checks a car on sprung wheels: settling, sleeping, driving, braking, steering and odd
 * situations. The setup drops a box-shaped car onto flat ground, attaches a driver component that
 * passes its input fields to the vehicle at every physics step, and lets the car settle. Tests
 * change those fields and step the world; the values stay in force until changed again. The car's
 * forward direction is -Z, so progress shows as a falling Z.
 */
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Physics;

namespace MechMorph.Tests.Physics;

public class WheeledVehicleTests
{
    /// <summary>Feeds the vehicle every physics step, as the car's drive input does.</summary>
    private sealed class Driver : Component
    {
        public float Steering, Accelerator, FootBrake, HandBrake;
        /// <summary>
        /// Runs at every physics step, with zeros too, so a parked car keeps receiving input and
        /// has to fall asleep all the same. It needs the vehicle on the same object.
        /// </summary>
        protected internal override void OnPhysicsStep() => GetComponent<WheeledVehicle>()!.Move(Steering, Accelerator, FootBrake, HandBrake);
    }

    private static (PhysicsFixture f, WheeledVehicle car, Driver driver) Setup()
    {
        var f = new PhysicsFixture();
        var ground = f.Object("Ground", Vector3.Zero);
        // A centre of -0.5 and a height of 1 put the top face at y = 0, which the wheel height
        // checks depend on.
        ground.Add(new BoxCollider { Size = new Vector3(400, 1, 400), Center = new Vector3(0, -0.5f, 0) });
        var o = f.Object("Car", new Vector3(0, 0.7f, 0));
        // The box is raised by half its own height, so its underside is level with the car's
        // origin and leaves the space below to the wheels.
        o.Add(new BoxCollider { Size = new Vector3(1.8f, 0.6f, 4f), Center = new Vector3(0, 0.3f, 0) });
        o.Add(new Rigidbody { Mass = 1000f });
        var car = o.Add<WheeledVehicle>();
        var driver = o.Add<Driver>();
        f.Step(100); // settle on the springs
        return (f, car, driver);
    }

    [Fact]
    public void Vehicle_SettlesOnItsSprings_WithWheelsOnTheGround()
    {
        var (_, car, _) = Setup();
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));
        // A wheel standing on ground at y = 0 has its centre one radius up. The 3 cm either way
        // covers the small error of the simulation.
        Assert.All(car.Wheels, w => Assert.InRange(w.Position.Y, w.Radius - 0.03f, w.Radius + 0.03f));
        // How far the first spring is pressed together: it has to carry load (at least 2 cm)
        // without giving way (at most 15 cm).
        Assert.InRange(car.SuspensionRestLength - car.Wheels[0].SuspensionLength, 0.02f, 0.15f);
        Assert.True(MathF.Abs(car.ForwardSpeed) < 0.05f);
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.999f);
    }

    [Fact]
    public void ParkedVehicle_FallsAsleep_AndWakesWhenDriven()
    {
        var (f, car, driver) = Setup();
        var body = car.GetComponent<Rigidbody>()!;
        int steps = 0;
        // The limit of 300 steps makes a car that never sleeps fail with its speeds in the message
        // instead of hanging the test run.
        while (!body.IsSleeping && steps < 300) { f.Step(); steps++; }
        Assert.True(body.IsSleeping, $"still awake after {steps} more steps, v {body.Velocity} w {body.AngularVelocity}");
        var parked = car.Transform.Position;
        // Sleep has to last. The wheels are checked afterwards because a sleeping car must still
        // report them as grounded.
        f.Step(100);
        Assert.True(body.IsSleeping);
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));

        driver.Accelerator = 1;
        f.Step(50);
        Assert.False(body.IsSleeping);
        // Forward is -Z, so the old Z minus the new one is the distance driven.
        Assert.True(parked.Z - car.Transform.Position.Z > 1f, $"drove from {parked} to {car.Transform.Position}");
    }

    [Fact]
    public void ParkedVehicle_Asleep_IsWokenAndPushedByABodyRunningIntoIt()
    {
        var (f, car, _) = Setup();
        var body = car.GetComponent<Rigidbody>()!;
        f.Step(150);
        Assert.True(body.IsSleeping);
        var parked = car.Transform.Position;
        // The ball starts 4 units to the side. With half the car's width (0.9) and its own radius
        // (0.4) taken off, 2.7 remain, which at 12 units a second takes about 12 of the 30 steps.
        // Its 800 kg against the car's 1000 make the push easy to measure.
        var ball = f.Ball("Ball", parked + new Vector3(-4, 0.6f, 0), radius: 0.4f);
        ball.GetComponent<Rigidbody>()!.Mass = 800f;
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(12, 0, 0);
        f.Step(30);
        Assert.True(car.Transform.Position.X - parked.X > 0.1f, $"pushed from {parked} to {car.Transform.Position}");
    }

    [Fact]
    public void Vehicle_DrivesForward_ThenBrakes_ThenReverses_OnNegativeFootBrake()
    {
        var (f, car, driver) = Setup();
        driver.Accelerator = driver.FootBrake = 1; // the drive input sends the same value to both
        f.Step(150);
        float top = car.ForwardSpeed;
        Assert.True(top > 5f, $"forward speed {top}");
        Assert.True(car.Transform.Position.Z < -10f, $"forward is -Z, at {car.Transform.Position}");
        Assert.True(MathF.Abs(car.Transform.Position.X) < 0.5f);

        driver.Accelerator = driver.FootBrake = -1;
        int stepsToStop = 0;
        // The speed was above 5, so at least one step is needed. The cap of 500 lies above the
        // accepted 200, so a car that fails to brake ends in the range check and not in an endless
        // loop.
        while (car.ForwardSpeed > 0.5f && stepsToStop < 500) { f.Step(); stepsToStop++; }
        Assert.InRange(stepsToStop, 1, 200); // brakes, far faster than rolling out

        // The same input of -1 is kept. Once the forward speed is used up it must drive the car
        // backwards.
        f.Step(150);
        Assert.True(car.ForwardSpeed < -2f, $"should reverse, speed {car.ForwardSpeed}");
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.99f, "stays on its wheels");
    }

    [Fact]
    public void Vehicle_StopsSoonerWithHandBrake_ThanWhenCoasting()
    {
        // Each call builds a new car and drives it for 100 steps, so the two runs differ in the
        // hand brake alone and their end speeds can be compared directly.
        float Coast(float handBrake)
        {
            var (f, car, driver) = Setup();
            driver.Accelerator = 1;
            f.Step(100);
            driver.Accelerator = 0;
            driver.HandBrake = handBrake;
            f.Step(50);
            return car.ForwardSpeed;
        }
        float free = Coast(0), braked = Coast(1);
        Assert.True(free > 3f, $"coasting speed {free}");
        Assert.True(braked < free - 3f, $"hand brake {braked} vs coasting {free}"); // rear tyres at their grip limit: about 3 m/s² over the second
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Vehicle_TurnsTheWaySteered(float steering)
    {
        var (f, car, driver) = Setup();
        driver.Accelerator = 1;
        driver.Steering = steering;
        f.Step(100);
        // For a car heading along -Z the right-hand side is +X, so positive steering must end at
        // positive X and negative at negative X.
        Assert.True(MathF.Sign(car.Transform.Position.X) == MathF.Sign(steering) && MathF.Abs(car.Transform.Position.X) > 1f,
            $"steering {steering} ended at {car.Transform.Position}");
        // Full input gives exactly the maximum angle, with its sign. The wheel at index 2 must
        // stay straight.
        Assert.Equal(steering * car.MaxSteerAngle, car.Wheels[0].SteerAngle);
        Assert.Equal(0, car.Wheels[2].SteerAngle);
    }

    [Fact]
    public void Move_ClampsOutOfRangeAndNaNInputs()
    {
        var (f, car, driver) = Setup();
        // NaN passes through ordinary minimum and maximum clamping, so it needs handling of its
        // own. The checks expect it to act as zero steering while the car still drives, with the
        // accelerator far above its range.
        driver.Steering = float.NaN;
        driver.Accelerator = 5;
        f.Step(50);
        Assert.True(car.ForwardSpeed > 1f);
        Assert.Equal(0, car.Wheels[0].SteerAngle);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Vehicle_WithAWheelMountInsideAShape_StaysFinite(bool convexHull)
    {
        // Driven up onto a ramp or a crate, a wheel's mount can end up inside the shape: its ray starts
        // inside and comes back without a surface normal.
        var (f, car, driver) = Setup();
        // The block is centred on the wheel's mount and reaches 0.3 to each side, so the wheel's
        // ray is sure to start inside it.
        var block = f.Object("Block", car.Transform.TransformPoint(car.Wheels[0].Mount));
        // A convex hull and a box are different shapes to cast a ray against, so each gets its own
        // run.
        if (convexHull) block.Add(new MeshCollider { Mesh = new MechMorph.Engine.Rendering.MeshBuilder().Box(new Vector3(0.6f, 0.6f, 0.6f)).Build("block"), Convex = true });
        else block.Add(new BoxCollider { Size = new Vector3(0.6f, 0.6f, 0.6f) });
        driver.Accelerator = driver.FootBrake = 1;
        for (int i = 0; i < 100; i++)
        {
            f.Step();
            // Checked at every step because NaN, once in a pose, spreads to whatever is computed
            // from it. Failing at once names the step where it began.
            Assert.True(float.IsFinite(car.Transform.Position.X) && float.IsFinite(car.Transform.Rotation.W), $"step {i}: {car.Transform.Position}");
        }
    }
}
