using MechMorph.Game.Content.Menu;
using System.Numerics;
using MechMorph.Engine.Core;

namespace MechMorph.Game.Menus;

/// <summary>Turns the shop's display stand slowly about the vertical, so every side of a model is seen.</summary>
public sealed class ShopPanelTurntable : Component
{
    /// <summary>Degrees per second of scaled time. Default 30.</summary>
    public float DegreesPerSecond { get; set; } = 30f;

    private float angle;

    protected override void OnFrame()
    {
        angle = (angle + DegreesPerSecond * Clock.DeltaTime) % 360f;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180f);
    }
}
