using System.Numerics;
using MechMorph.Engine.Core;

namespace MechMorph.TestSupport;

/// <summary>Turns its object about the world Y axis (the demo's slow turntable).</summary>
public sealed class RenderDemoSpin : Component
{
    public float DegreesPerSecond { get; set; } = 30f;

    protected override void OnFrame() =>
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * MathF.PI / 180f * Clock.DeltaTime) * Transform.LocalRotation;
}
