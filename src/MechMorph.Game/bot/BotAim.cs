using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Input;
using MechMorph.Game.Common;
using MechMorph.Game.Match;

namespace MechMorph.Game.Bot;

/// <summary>
/// Turns the active form toward a point the way a player does: through the turn axis of the input
/// layer, never by setting the form's rotation. The axis is scaled so the turn ends on the point
/// instead of swinging past it.
/// </summary>
public static class BotAim
{
    /// <summary>The axis the bot turns with: the gamepad's right stick, degrees per second at full deflection.</summary>
    public const string TurnAxis = InputNames.TurnPad;

    /// <summary>Signed yaw from the form's heading to <paramref name="point"/>, degrees, positive to its right.</summary>
    public static float YawError(Transform form, Vector3 point)
    {
        var to = point - form.Position;
        to.Y = 0;
        if (to.LengthSquared() < 1e-6f) return 0f;
        var f = form.Forward;
        f.Y = 0;
        if (f.LengthSquared() < 1e-8f) return 0f;
        f = Vector3.Normalize(f);
        var right = new Vector3(-f.Z, 0, f.X);
        return MathF.Atan2(Vector3.Dot(to, right), Vector3.Dot(to, f)) * (180f / MathF.PI);
    }

    /// <summary>The turn axis value that turns <paramref name="error"/> degrees this frame, or as far as it can.</summary>
    public static float TurnFor(float error, float degreesPerSecond, float delta)
    {
        if (delta <= 0 || degreesPerSecond <= 0) return 0f;
        return Math.Clamp(error / (degreesPerSecond * delta), -1f, 1f);
    }

    /// <summary>Degrees per second of the turn axis at full deflection in this match.</summary>
    public static float TurnRate(GameManager? gm) => gm?.smoothFollow?.padTurnSpeed ?? 140f;

    /// <summary>Sets the turn axis on <paramref name="source"/> to face <paramref name="point"/>; returns the yaw error left before this frame's turn.</summary>
    /// <remarks><paramref name="deflection"/> caps the stick's deflection (1: full; less turns slower, like a hesitant hand).</remarks>
    public static float Face(GameRuntime runtime, InputSource source, Transform form, Vector3 point, float deflection = 1f)
    {
        float error = YawError(form, point);
        float axis = TurnFor(error, TurnRate(GameManager.instance), runtime.Clock.DeltaTime);
        source.SetAxis(TurnAxis, Math.Clamp(axis, -deflection, deflection));
        return error;
    }
}
