/*
 * Presses virtual drive buttons in a headless scene and compares the steering, accelerator, foot
 * brake and hand brake values that reach the vehicle, read from its LastMove. Each test builds its
 * own ground and car through Car(), changes buttons on the runtime's input and then runs the
 * scene, because LastMove only follows the buttons once time has passed. Calling Move directly
 * plants a known value, which shows whether the control overwrote it or left it alone.
 */
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Input;
using MechMorph.Engine.Physics;
using MechMorph.Game.Common;
using MechMorph.Game.Player;
using MechMorph.Tests.Support;

namespace MechMorph.Tests.Car;

public class CarUserControlTests
{
    /// <summary>
    /// The ground box is 1 high and centred at -0.5, so its top lies at y = 0. The car's box is
    /// centred at 0.7 + 0.3 = 1 and starts between 0.7 and 1.3, clear of the ground.
    /// </summary>
    private static (Headless h, WheeledVehicle car) Car()
    {
        var h = new Headless();
        var ground = h.Scene.Create("Ground");
        ground.Add(new BoxCollider { Size = new Vector3(100, 1, 100), Center = new Vector3(0, -0.5f, 0) });
        var o = h.Scene.Create("Car");
        o.Transform.Position = new Vector3(0, 0.7f, 0);
        o.Add(new BoxCollider { Size = new Vector3(1.8f, 0.6f, 4f), Center = new Vector3(0, 0.3f, 0) });
        o.Add(new Rigidbody { Mass = 1000f });
        var car = o.Add<WheeledVehicle>();
        o.Add<CarUserControl>();
        return (h, car);
    }

    /// <summary>
    /// Sets the button either way, so a loop over combinations also lets go of what the previous
    /// one held.
    /// </summary>
    private static void Hold(VirtualInput input, bool held, string name)
    {
        if (held) input.Press(name);
        else input.Release(name);
    }

    // forward, back, right, left held -> steering, and the throttle that goes to both accelerator and foot brake.
    [Theory]
    [InlineData(false, false, false, false, 0, 0)]
    [InlineData(true, false, false, false, 0, 1)]
    [InlineData(false, true, false, false, 0, -1)]
    [InlineData(true, true, false, false, 0, -1)]   // back wins over forward
    [InlineData(false, false, true, false, 1, 0)]
    [InlineData(false, false, false, true, -1, 0)]
    [InlineData(false, false, true, true, -1, 0)]   // left wins over right
    [InlineData(true, false, true, false, 1, 1)]
    [InlineData(true, true, true, true, -1, -1)]
    public void Move_GetsTheHeldButtons_WithBackAndLeftWinning(bool forward, bool back, bool right, bool left, float steering, float throttle)
    {
        var (h, car) = Car();
        var input = h.Runtime.Input();
        Hold(input, forward, InputNames.ForwardCar);
        Hold(input, back, InputNames.BackCar);
        Hold(input, right, InputNames.RightCar);
        Hold(input, left, InputNames.LeftCar);
        car.Move(0.3f, 0.3f, 0.3f, 0.3f); // stale values that the next step must replace
        h.Run(0.1f);
        // The planted hand brake of 0.3 must be gone too, since the control sends 0 there.
        Assert.Equal(new DriveValues(steering, throttle, throttle, 0f), car.LastMove);
    }

    [Fact]
    public void Move_IsCalledEveryStep_AndFollowsAButtonLetGo()
    {
        var (h, car) = Car();
        var input = h.Runtime.Input();
        input.Press(InputNames.ForwardCar);
        input.Press(InputNames.LeftCar);
        h.Run(0.1f);
        Assert.Equal(new DriveValues(-1, 1, 1, 0), car.LastMove);
        input.Release(InputNames.LeftCar);
        input.Release(InputNames.ForwardCar);
        h.Run(0.05f);
        Assert.Equal(new DriveValues(0, 0, 0, 0), car.LastMove);
    }

    [Fact]
    public void Values_AreOnlyMinusOneZeroOrOne_ForEveryCombinationOfButtons()
    {
        var (h, car) = Car();
        var input = h.Runtime.Input();
        string[] names = { InputNames.ForwardCar, InputNames.BackCar, InputNames.RightCar, InputNames.LeftCar };
        var seen = new HashSet<float>();
        // Bit b of the mask holds names[b]: mask 5 (binary 0101) is forward and right, mask 15 is
        // all four.
        for (int mask = 0; mask < 16; mask++)
        {
            for (int b = 0; b < 4; b++) Hold(input, (mask & (1 << b)) != 0, names[b]);
            h.Run(0.04f);
            var m = car.LastMove;
            seen.Add(m.Steering);
            seen.Add(m.Accelerator);
            seen.Add(m.FootBrake);
            Assert.Equal(m.Accelerator, m.FootBrake);
            Assert.Equal(0f, m.HandBrake);
        }
        // Subset checks that seen has nothing outside the three values; the count of 3 then proves
        // that each of them turned up.
        Assert.Subset(new HashSet<float> { -1f, 0f, 1f }, seen);
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void DisabledDrive_LeavesTheVehicleAlone()
    {
        var (h, car) = Car();
        car.GetComponent<CarUserControl>()!.Enabled = false;
        // A hand brake of 1 marks this call, as the running control sends 0. Were it still active,
        // the held forward button would give (0, 1, 1, 0).
        car.Move(0, 0, 0, 1);
        h.Runtime.Input().Press(InputNames.ForwardCar);
        h.Run(0.1f);
        Assert.Equal(new DriveValues(0, 0, 0, 1), car.LastMove);
    }
}
