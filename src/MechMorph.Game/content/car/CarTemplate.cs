using System.Numerics;
using MechMorph.Engine.Audio;
using MechMorph.Engine.Cameras;
using MechMorph.Engine.Core;
using MechMorph.Engine.Graphics2D;
using MechMorph.Engine.Minimap;
using MechMorph.Engine.Physics;
using MechMorph.Engine.Rendering;
using MechMorph.Game.Common;
using MechMorph.Game.Player;

namespace MechMorph.Game.Content.Car;

/// <summary>What the car is armed and voiced with: the match's shots and the synthesised loops.</summary>
public sealed class CarLinks
{
    public ObjectTemplate? Bullet { get; init; }
    public ObjectTemplate? Missile { get; init; }
    public ObjectTemplate? MuzzleFlash { get; init; }
    public ObjectTemplate? MissileFlash { get; init; }
    public AudioClip? EngineLoop { get; init; }
    public AudioClip? TyreLoop { get; init; }
    public Vector4 Paint { get; init; } = Material.Rgb(0x2F6FB5);
}

/// <summary>
/// Builds the drivable car: body and wheels, the solid hull on a 1,100 kg rigid body, the raycast
/// vehicle, the drive input, the two-barrel guns, the door, the engine sounds, a minimap marker and
/// an off-screen arrow. The first child is the point cameras follow, as on the forms.
/// </summary>
public static class CarTemplate
{
    /// <summary>Height of the origin (the axles) above the ground when the car rests on its springs.</summary>
    public const float RideHeight = 0.66f;
    /// <summary>Levels at least this big (half a side, units) have room to drive: 80 by 80 and up.</summary>
    public const float RoomyLevelHalfSize = 40f;

    /// <summary>
    /// The car at a place under <paramref name="parent"/>, parked, with a door for the match's forms.
    /// <paramref name="alwaysDriven"/> leaves the door out and the drive on, for a scene without forms.
    /// </summary>
    public static SceneObject Build(SceneObject parent, Vector3 localPosition, Quaternion localRotation, CarLinks links, bool alwaysDriven = false)
    {
        var car = parent.AddChild("Car");
        car.Transform.LocalPosition = localPosition + Vector3.UnitY * (RideHeight + 0.05f);
        car.Transform.LocalRotation = localRotation;
        car.AddChild("FollowPoint").Transform.LocalPosition = new Vector3(0, 1.1f, 0);

        var look = car.AddChild("Body");
        look.Add(new MeshRenderer { Mesh = CarModel.Body(), Materials = CarModel.BodyMaterials(links.Paint) });
        var wheelMesh = CarModel.Wheel();
        var wheelLook = CarModel.WheelMaterials();
        var wheels = new Transform[CarModel.WheelMounts.Length];
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = car.AddChild("Wheel " + i);
            w.Transform.LocalPosition = CarModel.WheelMounts[i];
            w.Add(new MeshRenderer { Mesh = wheelMesh, Materials = wheelLook });
            wheels[i] = w.Transform;
        }
        var muzzles = new Transform[CarModel.Muzzles.Length];
        for (int i = 0; i < muzzles.Length; i++)
        {
            var m = car.AddChild("Barrel " + i);
            m.Transform.LocalPosition = CarModel.Muzzles[i];
            muzzles[i] = m.Transform;
        }

        car.Add(new BoxCollider { Size = CarModel.Hull.Size, Center = CarModel.Hull.Centre });
        car.Add(new BoxCollider { Size = CarModel.Cabin.Size, Center = CarModel.Cabin.Centre });
        car.Add(new Rigidbody { Mass = 1100f });
        var vehicle = car.Add(new WheeledVehicle
        {
            MotorTorque = 2600f, MaxSpeed = 22f, MaxSteerAngle = 32f, Grip = 1.25f,
            SuspensionStiffness = 38000f, SuspensionDamping = 4200f,
        });
        vehicle.Wheels.Clear();
        for (int i = 0; i < CarModel.WheelMounts.Length; i++)
        {
            bool front = i < 2;
            vehicle.Wheels.Add(new Wheel(CarModel.WheelMounts[i], steered: front, driven: !front) { Radius = CarModel.WheelRadius, HandBraked = !front });
        }
        car.Add(new CarWheels { wheels = wheels });
        car.Add(new CarUserControl { Enabled = alwaysDriven });
        car.Add(new CarFire
        {
            player_Bullet = links.Bullet, bulletEffect = links.MuzzleFlash,
            missile = links.Missile, missileEffect = links.MissileFlash,
            bullets_spawnPoints = muzzles,
        });

        var audio = car.Add(new CarAudio());
        audio.engine = Loop(car, "Engine Sound", links.EngineLoop);
        audio.tyres = Loop(car, "Tyre Sound", links.TyreLoop);
        car.Add(new MinimapMarker { Color = new Rgba(80, 170, 255), Icon = MinimapIcon.Arrow, RotateWithObject = true, Size = 16, StickToEdge = true });
        if (alwaysDriven) car.Layer = GameLayers.Player; // cameras look past it, as past a form
        else car.Add(new CarDoor { body = CarModel.Outline });
        return car;
    }

    /// <summary>The chase camera: behind and above the car, looking a little over its roof.</summary>
    public static VirtualCamera ChaseCamera(Scene scene, SceneObject car)
    {
        var o = scene.Create("Car Camera");
        var cam = o.Add(new VirtualCamera
        {
            Follow = car.Transform.GetChild(0), Distance = 8.5f, Height = 2.6f, LookOffset = new Vector3(0, 0.4f, 0),
            PositionDamping = 0.12f, RotationDamping = 0.06f, Priority = 0, Enabled = false, // on while someone drives
        });
        o.Add(new CameraNoise { Channel = 0x4A11 });
        var door = car.GetComponent<CarDoor>();
        if (door != null) door.chaseCamera = cam;
        return cam;
    }

    private static AudioSource Loop(SceneObject car, string name, AudioClip? clip)
    {
        var o = car.AddChild(name);
        return o.Add(new AudioSource { Clip = clip, Loop = true, Spatial = true, MinDistance = 6f, MaxDistance = 60f });
    }
}
