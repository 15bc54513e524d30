using System.Numerics;
using MechMorph.Engine.Core;

namespace MechMorph.Game.MatchUi;

/// <summary>Turns the coin's disc about the vertical, so it glints.</summary>
public sealed class CoinSpin : Component
{
    /// <summary>Degrees per second.</summary>
    public float Speed { get; set; } = 180f;

    protected override void OnFrame() => Transform.RotateLocal(Vector3.UnitY, Speed * Clock.DeltaTime);
}
