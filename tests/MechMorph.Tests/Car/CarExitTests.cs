/*
 * Checks where a form is put when it leaves the car, and how the input table changes while
 * driving. The placement tests build a small physics yard around a parked car and ask CarExit for
 * a place, giving it the extents of car and form as half sizes and centres; the walls leave fewer
 * places from test to test. The input tests put CarInputLayer on and off over a binding table and
 * check that the player's own table survives.
 */
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Input;
using MechMorph.Engine.Physics;
using MechMorph.Game.Common;
using MechMorph.Game.Player;
using MechMorph.Tests.Physics;

namespace MechMorph.Tests.Car;

public class CarExitTests
{
    // A car 2 x 1.2 x 4.6 at the origin facing -Z, and a robot-sized form.
    private static readonly CarExit.Extent Car = new(new Vector3(1, 0.6f, 2.3f), new Vector3(0, 0.4f, 0));
    /// <summary>
    /// The centre is as high as the half height, so the form's origin is at its feet and the place
    /// found is a point on the ground.
    /// </summary>
    private static readonly CarExit.Extent Form = new(new Vector3(0.65f, 1.35f, 0.65f), new Vector3(0, 1.35f, 0));

    private static (PhysicsFixture f, Transform car) Yard(params (Vector3 At, Vector3 Size)[] walls)
    {
        var f = new PhysicsFixture();
        f.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60)).Layer = GameLayers.Ground;
        foreach (var (at, size) in walls) f.Box("Wall", at, size).Layer = GameLayers.Ground;
        var car = f.Object("Car", new Vector3(0, 0.66f, 0), GameLayers.Player);
        car.Add(new BoxCollider { Size = Car.Half * 2, Center = Car.Centre });
        // Kinematic, so the car stays up with its underside at 0.66 + 0.4 - 0.6 = 0.46 instead of
        // falling when the yard is stepped.
        car.Add(new Rigidbody { IsKinematic = true });
        f.Step();
        return (f, car.Transform);
    }

    private static Vector3? Find(PhysicsFixture f, Transform car)
    {
        var scratch = new List<Component>();
        return CarExit.TryFind(f.World, car, Car, Form, scratch, out var at, out _) ? at : null;
    }

    [Fact]
    public void OpenGround_PutsTheFormBesideTheDriversDoor_OnTheGround()
    {
        var (f, car) = Yard();
        var at = Find(f, car)!.Value;
        Assert.InRange(at.X, -3f, -1.6f); // left of the car, clear of its side
        Assert.InRange(at.Z, -0.5f, 0.5f);
        Assert.InRange(at.Y, 0f, 0.1f);
    }

    /// <summary>
    /// The wall fills x from -1.8 to -1.4, leaving 0.4 beside the car's side at -1, too little for
    /// a form 1.3 wide.
    /// </summary>
    [Fact]
    public void WallAtTheDriversDoor_PutsTheFormOutTheOtherSide()
    {
        var (f, car) = Yard((new Vector3(-1.6f, 2, 0), new Vector3(0.4f, 4, 10)));
        var at = Find(f, car)!.Value;
        Assert.True(at.X > 1.6f, $"at {at}");
        Assert.False(CarExit.Overlaps(f.World, at, Quaternion.Identity, Form, new List<Component>()));
    }

    /// <summary>
    /// The inner faces at 1.35 leave a gap of 0.35, but the walls end at z = 2.5 either way, just
    /// past the car's ends at 2.3. A place at either end passes the check.
    /// </summary>
    [Fact]
    public void WallsCloseOnBothSides_PutTheFormOutBehind()
    {
        var (f, car) = Yard((new Vector3(-1.4f, 2, 0), new Vector3(0.1f, 4, 5)), (new Vector3(1.4f, 2, 0), new Vector3(0.1f, 4, 5)));
        var at = Find(f, car)!.Value;
        Assert.InRange(at.X, -1.3f, 1.3f);
        Assert.True(MathF.Abs(at.Z) > 2.5f, $"at {at}");
    }

    /// <summary>
    /// Gaps of 0.3 at the sides and 0.4 at the ends can't hold a form 1.3 wide.
    /// </summary>
    [Fact]
    public void BoxedIn_FindsNoPlace_NotEvenOnTheFarSideOfAWall()
    {
        // Thin walls close all round: the farther ring's places are free but behind a wall from the cabin.
        var (f, car) = Yard(
            (new Vector3(-1.4f, 2, 0), new Vector3(0.2f, 4, 12)), (new Vector3(1.4f, 2, 0), new Vector3(0.2f, 4, 12)),
            (new Vector3(0, 2, -2.8f), new Vector3(4, 4, 0.2f)), (new Vector3(0, 2, 2.8f), new Vector3(4, 4, 0.2f)));
        Assert.Null(Find(f, car));
    }

    /// <summary>
    /// Along z the mover spans -0.7 to 0.7 and the box -1.6 to 2, so together they are 3.6 long
    /// about 0.2. The mover is the wider and taller, which gives halves of 0.7 in x and y.
    /// </summary>
    [Fact]
    public void Extent_CoversEveryColliderOnTheForm()
    {
        var f = new PhysicsFixture();
        var croc = f.Object("Croc", Vector3.Zero);
        croc.Add(new CharacterMover { Radius = 0.7f, Height = 1.4f, Center = new Vector3(0, 0.7f, 0) });
        croc.Add(new BoxCollider { Size = new Vector3(1.3f, 1.1f, 3.6f), Center = new Vector3(0, 0.7f, 0.2f) });
        var e = CarExit.Of(croc);
        Assert.True(Vector3.Distance(new Vector3(0.7f, 0.7f, 1.8f), e.Half) < 1e-4f, $"half {e.Half}");
        Assert.True(Vector3.Distance(new Vector3(0, 0.7f, 0.2f), e.Centre) < 1e-4f, $"centre {e.Centre}");
    }
}

public class CarInputLayerTests
{
    /// <summary>
    /// The right trigger is the accelerator here, so a fire action that kept it would shoot
    /// whenever the car drives. The change is made in a separate table.
    /// </summary>
    [Fact]
    public void WhileDriving_TheTriggersDriveOnly_AndTheFireButtonsKeepMouseKeysAndBumpers()
    {
        var table = GameBindings.Create();
        var driving = CarInputLayer.WhileDriving(table);
        var fire = driving.Find(InputNames.FireBullets)!.Sources;
        Assert.DoesNotContain(Binding.OfPad(GamepadAxis.RightTrigger), fire);
        Assert.Contains(Binding.OfPad(GamepadButton.RightBumper), fire);
        Assert.Contains(Binding.OfMouse(MouseButton.Left), fire);
        Assert.Contains(Binding.OfKey(Key.Space), fire);
        Assert.DoesNotContain(Binding.OfPad(GamepadAxis.LeftTrigger), driving.Find(InputNames.FireMissile)!.Sources);
        Assert.Contains(Binding.OfPad(GamepadAxis.RightTrigger), driving.Find(InputNames.ForwardCar)!.Sources);
        // The table on foot is untouched.
        Assert.Contains(Binding.OfPad(GamepadAxis.RightTrigger), table.Find(InputNames.FireBullets)!.Sources);
    }

    /// <summary>
    /// Off may put the old table back only while the one On installed is still in place, or it
    /// would undo a change made at the wheel.
    /// </summary>
    [Fact]
    public void Off_PutsBackTheSameTable_UnlessSomeoneReplacedIt()
    {
        var runtime = new GameRuntime(1);
        var input = runtime.Input();
        var own = GameBindings.Create();
        input.Bindings = own;
        var layer = new CarInputLayer();
        layer.On(input);
        Assert.NotSame(own, input.Bindings);
        layer.Off(input);
        Assert.Same(own, input.Bindings);

        layer.On(input);
        var theirs = GameBindings.Create();
        input.Bindings = theirs; // a settings screen put a new table on
        layer.Off(input);
        Assert.Same(theirs, input.Bindings);
    }
}
