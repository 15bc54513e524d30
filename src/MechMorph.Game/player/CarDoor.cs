using System.Numerics;
using MechMorph.Engine.Cameras;
using MechMorph.Engine.Core;
using MechMorph.Engine.Input;
using MechMorph.Engine.Minimap;
using MechMorph.Engine.Physics;
using MechMorph.Game.Common;
using MechMorph.Game.Match;
using MechMorph.Game.MatchUi;

namespace MechMorph.Game.Player;

/// <summary>
/// Gets the active form into the car when it stands next to it, and out again beside it. While
/// someone drives, the form is hidden with its controls off, the car is the match's active player
/// (soldiers aim at it, its hits are the player's, coins fly to it, the minimap follows it), the car's
/// drive, guns, HUD buttons, chase camera and engine are on. Parked, the car is a plain object with
/// its hand brake on and a marker on the minimap.
/// </summary>
public class CarDoor : Component
{
    /// <summary>How far from the car's body the form may stand and still get in, units.</summary>
    public float enterReach = 2.5f;
    /// <summary>The car's body in its own frame, for the reach test and for placing the form outside it.</summary>
    public CarExit.Extent body = new(new Vector3(0.95f, 0.65f, 2.15f), new Vector3(0, 0.35f, 0));
    /// <summary>The HUD's get-in button, shown while the form can get in.</summary>
    public SceneObject? enterButton;
    /// <summary>The HUD's car buttons, shown while driving.</summary>
    public SceneObject? carControls;
    /// <summary>HUD parts of the forms that the car's buttons replace (the stick).</summary>
    public List<SceneObject> hideWhileDriving = new();
    /// <summary>A short note shown when there is no room to get out.</summary>
    public SceneObject? noRoomNote;
    public VirtualCamera? chaseCamera;
    /// <summary>Chase camera priority while driving (above the follow camera's 10) and while parked.</summary>
    public int drivingPriority = 20, parkedPriority = 0;
    /// <summary>Seconds the no-room note stays.</summary>
    public float noteSeconds = 1.5f;

    private SceneObject? form;
    private CarUserControl? drive;
    private CarFire? guns;
    private WheeledVehicle? vehicle;
    private CarAudio? engine;
    private MinimapMarker? marker;
    private Rigidbody? rigidBody;
    private readonly CarInputLayer inputLayer = new();
    private readonly List<Component> scratch = new();
    private double noteUntil = -1;

    /// <summary>The form inside, or null while parked.</summary>
    public SceneObject? Driver => form.Exists() ? form : null;
    public bool IsDriven => form != null;

    protected override void OnCreated()
    {
        drive = GetComponent<CarUserControl>();
        guns = GetComponent<CarFire>();
        vehicle = GetComponent<WheeledVehicle>();
        engine = GetComponent<CarAudio>();
        marker = GetComponent<MinimapMarker>();
        rigidBody = GetComponent<Rigidbody>();
        Park();
    }

    protected override void OnFrame()
    {
        bool finished = UIManager.instance.Exists() && UIManager.instance!.IsGameFinish;
        enterButton?.SetActive(!IsDriven && CanEnter());
        carControls?.SetActive(IsDriven && !finished);
        noRoomNote?.SetActive(IsDriven && Clock.Time < noteUntil);
        // The match's screens stop time to show a panel (pause, settings): the player's own table is
        // back on the input meanwhile, so whatever they change there is kept.
        var input = Runtime.Input();
        if (IsDriven && Clock.TimeScale > 0) inputLayer.On(input);
        else inputLayer.Off(input);
    }

    protected override void OnDisabled() => inputLayer.Off(Runtime.Input());

    /// <summary>Whether the active form stands next to the car and may get in now.</summary>
    public bool CanEnter()
    {
        var gm = GameManager.instance;
        if (IsDriven || !gm.Exists() || gm!.gameOver || Clock.TimeScale <= 0) return false;
        if (UIManager.instance.Exists() && UIManager.instance!.IsGameFinish) return false;
        var f = gm.activePlayer;
        if (!f.Exists() || f == Object || !f!.ActiveInHierarchy) return false; // mid-morph the form is hidden
        return DistanceToBody(f.Transform.Position) <= enterReach;
    }

    /// <summary>Horizontal distance from a point to the car's body box, 0 inside it.</summary>
    public float DistanceToBody(Vector3 world)
    {
        var local = Transform.InverseTransformPoint(world) - body.Centre;
        float dx = MathF.Max(MathF.Abs(local.X) - body.Half.X, 0), dz = MathF.Max(MathF.Abs(local.Z) - body.Half.Z, 0);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>The one key: in when next to the car, out when driving.</summary>
    public void GetInOrOut()
    {
        if (IsDriven) Leave();
        else Enter();
    }

    public bool Enter()
    {
        if (!CanEnter()) return false;
        var gm = GameManager.instance!;
        form = gm.activePlayer!;
        gm.DisableRobotControls();
        gm.DisbaleOtherControls();
        form.SetActive(false);
        gm.activePlayer = Object;
        gm.drivenCar = this;
        if (UIManager.instance.Exists()) UIManager.instance!.SetPlayer(Transform);
        Righten();

        // Hits on the car are hits on the player; coins and soldiers find it as they find a form.
        Object.Tag = GameTags.Player;
        Object.Layer = GameLayers.Player;
        if (drive != null) drive.Enabled = true;
        if (guns != null) guns.Enabled = true;
        if (marker != null) marker.IsActive = false;
        foreach (var o in hideWhileDriving) o.SetActive(false);
        carControls?.SetActive(true);
        enterButton?.SetActive(false);
        if (chaseCamera != null)
        {
            chaseCamera.Priority = drivingPriority;
            chaseCamera.Enabled = true;
            chaseCamera.SnapToTarget();
            var shake = chaseCamera.Noise;
            if (shake != null) shake.AmplitudeGain = 0; // a shake that outlived the last drive
        }
        engine?.StartEngine();
        return true;
    }

    /// <summary>
    /// Lets the form out beside the car. Refused (with a note on the HUD) when every place around is
    /// taken, unless <paramref name="evenWithoutRoom"/>: then the form stands on the car's roof.
    /// </summary>
    public bool Leave(bool evenWithoutRoom = false)
    {
        if (form == null) return false;
        var physics = Runtime.Physics();
        if (!CarExit.TryFind(physics, Transform, body, CarExit.Of(form), scratch, out var at, out var facing))
        {
            if (!evenWithoutRoom)
            {
                noteUntil = Clock.Time + noteSeconds;
                return false;
            }
            at = Transform.TransformPoint(body.Centre) + Vector3.UnitY * (body.Half.Y + 0.1f);
        }
        var leaving = form;
        form = null;
        leaving.Transform.SetPositionAndRotation(at, facing);
        leaving.SetActive(true);
        var formBody = leaving.GetComponent<Rigidbody>();
        if (formBody != null) formBody.Velocity = Vector3.Zero;

        var gm = GameManager.instance;
        if (gm.Exists())
        {
            gm!.activePlayer = leaving;
            if (gm.drivenCar == this) gm.drivenCar = null;
            if (leaving.GetComponent<PlayerShootingControls>() != null) gm.EnableRobotControls();
            else gm.EnableCrocControls();
            gm.SetTarget(leaving.Transform.GetChild(0), leaving.Transform);
            // The follow camera still sat where the form got in: it starts again behind the form.
            gm.smoothFollow?.VirtualCamera?.SnapToTarget();
        }
        if (UIManager.instance.Exists()) UIManager.instance!.SetPlayer(leaving.Transform);
        Park();
        foreach (var o in hideWhileDriving) o.SetActive(true);
        return true;
    }

    private void Park()
    {
        Object.Tag = "Untagged";
        Object.Layer = Layers.Default;
        if (drive != null) drive.Enabled = false;
        if (guns != null) guns.Enabled = false;
        vehicle?.Move(0, 0, 0, 1); // the hand brake holds a parked car on a slope
        if (marker != null) marker.IsActive = true;
        carControls?.SetActive(false);
        noRoomNote?.SetActive(false);
        if (chaseCamera != null)
        {
            chaseCamera.Priority = parkedPriority;
            chaseCamera.Enabled = false; // no wall checks every frame for a camera nobody looks through
        }
        engine?.StopEngine();
        inputLayer.Off(Runtime.Input());
    }

    /// <summary>A car left on its side or roof is put back on its wheels when someone gets in.</summary>
    private void Righten()
    {
        if (Vector3.Dot(Transform.Up, Vector3.UnitY) > 0.5f) return;
        Transform.SetPositionAndRotation(Transform.Position + Vector3.UnitY * 1.2f, CarExit.Heading(Transform.Rotation));
        if (rigidBody != null)
        {
            rigidBody.Velocity = Vector3.Zero;
            rigidBody.AngularVelocity = Vector3.Zero;
        }
    }
}
