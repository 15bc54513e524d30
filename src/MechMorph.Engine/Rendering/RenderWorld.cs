using MechMorph.Engine.Core;

namespace MechMorph.Engine.Rendering;

/// <summary>What a backend draws: the enabled renderers and cameras, and the scene's lighting.</summary>
public sealed class RenderWorld : RuntimeSystem
{
    internal readonly HashSet<MeshRenderer> renderers = new();
    internal readonly List<Camera> cameras = new();

    private RenderWorld(GameRuntime runtime) : base(runtime) { }

    public static RenderWorld Of(GameRuntime runtime) => runtime.GetOrAddSystem(static r => new RenderWorld(r));

    public IReadOnlyCollection<MeshRenderer> Renderers => renderers;
    public IReadOnlyList<Camera> Cameras => cameras;
    public SceneLighting Lighting { get; set; } = new();

    /// <summary>
    /// A view to draw from instead of the active camera (a replay's free camera); null: the camera.
    /// Drawing only: nothing in the game sees it.
    /// </summary>
    public ViewPose? ViewOverride { get; set; }

    /// <summary>The camera that draws: the enabled one with the highest depth (the latest enabled wins a tie).</summary>
    public Camera? ActiveCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in cameras)
                if (best == null || c.Depth >= best.Depth) best = c;
            return best;
        }
    }

    public override void SceneChanged(Scene scene) { }
}

/// <summary>Where a view looks from and how wide: eye, a unit forward direction, vertical field of view in degrees.</summary>
public readonly record struct ViewPose(System.Numerics.Vector3 Eye, System.Numerics.Vector3 Forward, float FieldOfView = 55f);
