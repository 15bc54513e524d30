using MechMorph.Game.Common;
using System.Collections;
using System.Numerics;
using MechMorph.Engine.Cameras;
using MechMorph.Engine.Core;
using MechMorph.Engine.Input;
using MechMorph.Engine.Physics;
using MechMorph.Game.Content.Effects;

namespace MechMorph.Sandbox;

/// <summary>
/// The sandbox's extra keys and timers: K shakes the camera (gain 15 for half a second, as heavy
/// attacks do), B sets off an explosion among the crates, V hands the view to the car camera and
/// back, and a new crate drops from the sky every <see cref="DropInterval"/> seconds.
/// It installs the sandbox bindings (walking on WASD only, so the arrows drive just the car) and
/// puts the previous table back when the scene goes.
/// </summary>
internal sealed class SandboxControls : Component
{
    public const string Shake = "SandboxShake", Boom = "SandboxBoom", SwitchCamera = "SandboxCamera";

    private InputBindings? previous;
    private float dropTimer;
    private int dropped;
    private readonly List<Component> nearby = new();

    public CameraNoise? Noise { get; set; }
    public VirtualCamera? CarCamera { get; set; }
    public Func<Vector3, SceneObject>? DropCrate { get; set; }
    public Vector3[] BoomPoints { get; set; } = Array.Empty<Vector3>();
    public float DropInterval { get; set; } = 1.5f;
    public int MaxDrops { get; set; } = 24;

    protected override void OnCreated()
    {
        var input = Runtime.Input();
        previous = input.Bindings;
        var table = InputBindings.Parse(previous.ToText());
        table.Axis(InputNames.Horizontal, Binding.OfKeys(Key.A, Key.D), Binding.OfPad(GamepadAxis.LeftX)).DeadZone = 0.2f;
        table.Axis(InputNames.Vertical, Binding.OfKeys(Key.S, Key.W), Binding.OfPad(GamepadAxis.LeftY, -1f)).DeadZone = 0.2f;
        // The car's buttons keep the arrows only, so WASD walks the walker without driving the car.
        table.Button(InputNames.ForwardCar, Binding.OfKey(Key.Up));
        table.Button(InputNames.BackCar, Binding.OfKey(Key.Down));
        table.Button(InputNames.RightCar, Binding.OfKey(Key.Right));
        table.Button(InputNames.LeftCar, Binding.OfKey(Key.Left));
        table.Button(Shake, Binding.OfKey(Key.K));
        table.Button(Boom, Binding.OfKey(Key.B));
        table.Button(SwitchCamera, Binding.OfKey(Key.V));
        input.Bindings = table;
    }

    protected override void OnDestroyed()
    {
        if (previous != null) Runtime.Input().Bindings = previous;
    }

    protected override void OnFrame()
    {
        var input = Runtime.Input();
        if (input.GetButtonDown(Shake)) ShakeCamera(0.5f);
        if (input.GetButtonDown(Boom) && BoomPoints.Length > 0) Explode(BoomPoints[Runtime.Rng.Range(0, BoomPoints.Length)]);
        if (input.GetButtonDown(SwitchCamera) && CarCamera != null) CarCamera.Priority = CarCamera.Priority > 10 ? 5 : 20;

        dropTimer += Clock.DeltaTime;
        if (DropCrate != null && dropped < MaxDrops && dropTimer >= DropInterval)
        {
            dropTimer = 0f;
            dropped++;
            var rng = Runtime.Rng;
            DropCrate(new Vector3(rng.Range(-7f, -3f), rng.Range(9f, 13f), rng.Range(-8f, -4f)));
        }
    }

    public void ShakeCamera(float seconds)
    {
        if (Noise == null) return;
        Noise.AmplitudeGain = 15f;
        StartSequence(StopShakeAfter(seconds));
    }

    private IEnumerator StopShakeAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        if (Noise != null) Noise.AmplitudeGain = 0f;
    }

    public void Explode(Vector3 at)
    {
        Runtime.Instantiate(EffectPresets.Explosion(), at, Quaternion.Identity);
        nearby.Clear();
        Runtime.Physics().OverlapSphere(at, 6f, Layers.AllMask, nearby, includeTriggers: false);
        foreach (var c in nearby)
            if (c is Collider col && col.AttachedRigidbody is { IsKinematic: false } body)
                body.AddExplosionForce(520f, at, 6f, 1.5f, ForceMode.Impulse); // about 13 m/s on a 40 kg crate at the centre
        ShakeCamera(0.35f);
    }
}
