using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Rendering;

namespace MechMorph.Engine.Cameras;

/// <summary>
/// Drives the real camera from the virtual ones. At frame end (after every late update, so targets
/// set this frame count) it updates each enabled <see cref="VirtualCamera"/>, picks the live one (highest
/// priority, the latest enabled on a tie), blends to it when the live camera changes, and puts the
/// <see cref="Output"/> camera at its pose with its <see cref="CameraNoise"/> as the draw-time shake.
/// A plain camera with a higher depth (the intro camera) still takes over the view while enabled.
/// Reach it as <c>runtime.Cameras()</c>.
/// </summary>
public sealed class CameraDirector : RuntimeSystem
{
    private readonly List<VirtualCamera> cameras = new();
    private int enableCounter;
    private VirtualCamera? live;
    private Vector3 blendFromPosition;
    private Quaternion blendFromRotation = Quaternion.Identity;
    private float blendElapsed = float.PositiveInfinity;

    private CameraDirector(GameRuntime runtime) : base(runtime) { }

    public static CameraDirector Of(GameRuntime runtime) => runtime.GetOrAddSystem(static r => new CameraDirector(r));

    /// <summary>
    /// The real camera to drive. When null, the enabled camera on an object tagged "MainCamera" is used,
    /// else the enabled camera of lowest depth.
    /// </summary>
    public Camera? Output { get; set; }

    /// <summary>Wall query for virtual cameras without their own (physics raycast); null: no wall checks.</summary>
    public CameraObstacleProbe? Probe { get; set; }

    /// <summary>Seconds to ease from one live camera to the next; 0 cuts. Default 0.5.</summary>
    public float BlendSeconds { get; set; } = 0.5f;

    /// <summary>The virtual camera in charge after the latest frame end.</summary>
    public VirtualCamera? Live => live.Exists() ? live : null;

    public IReadOnlyList<VirtualCamera> Cameras => cameras;

    internal void Register(VirtualCamera camera)
    {
        camera.enableOrder = ++enableCounter;
        if (!cameras.Contains(camera)) cameras.Add(camera);
    }

    internal void Unregister(VirtualCamera camera) => cameras.Remove(camera);

    /// <summary>The enabled virtual camera that should be live now.</summary>
    public VirtualCamera? PickLive()
    {
        VirtualCamera? best = null;
        foreach (var c in cameras)
            if (best == null || c.Priority > best.Priority || c.Priority == best.Priority && c.enableOrder > best.enableOrder)
                best = c;
        return best;
    }

    public override void FrameEnd()
    {
        float dt = Runtime.Clock.FrameDeltaTime;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            c.UpdatePose(dt, Probe);
            c.GetComponent<CameraNoise>()?.Advance(dt);
        }

        var output = ResolveOutput();
        var next = PickLive();
        if (next != live)
        {
            if (live.Exists() && output != null && BlendSeconds > 0)
            {
                blendFromPosition = output.Transform.Position;
                blendFromRotation = output.Transform.Rotation;
                blendElapsed = 0f;
            }
            else blendElapsed = float.PositiveInfinity;
            live = next;
        }
        if (output == null || next == null) return;

        Vector3 position = next.Transform.Position;
        Quaternion rotation = next.Transform.Rotation;
        if (blendElapsed < BlendSeconds)
        {
            blendElapsed += dt;
            float t = Math.Clamp(blendElapsed / BlendSeconds, 0f, 1f);
            t = t * t * (3f - 2f * t);
            position = Vector3.Lerp(blendFromPosition, position, t);
            rotation = Quaternion.Slerp(blendFromRotation, rotation, t);
        }
        output.Transform.SetPositionAndRotation(position, rotation);
        if (next.FieldOfView is { } fov) output.FieldOfView = fov;

        var noise = next.GetComponent<CameraNoise>();
        if (noise != null && noise.IsActiveAndEnabled)
        {
            output.ShakeOffset = Vector3.Transform(noise.LocalOffset, rotation);
            output.ShakeRotation = noise.Rotation;
        }
        else
        {
            output.ShakeOffset = Vector3.Zero;
            output.ShakeRotation = Quaternion.Identity;
        }
    }

    private Camera? ResolveOutput()
    {
        if (Output.Exists() && Output!.IsActiveAndEnabled) return Output;
        Camera? lowest = null;
        var all = RenderWorld.Of(Runtime).Cameras;
        for (int i = 0; i < all.Count; i++) // indexed: an interface foreach would allocate every frame
        {
            var c = all[i];
            if (c.Object.CompareTag("MainCamera")) return c;
            if (lowest == null || c.Depth < lowest.Depth) lowest = c;
        }
        return lowest;
    }

    public override void SceneChanged(Scene scene)
    {
        cameras.RemoveAll(static c => c.IsDestroyed);
        if (!Output.Exists()) Output = null;
        if (!live.Exists()) live = null; // a gone scene's camera would hold that scene in memory
    }
}

public static class CameraDirectorExtensions
{
    /// <summary>The runtime's camera director, created on first use.</summary>
    public static CameraDirector Cameras(this GameRuntime runtime) => CameraDirector.Of(runtime);
}
