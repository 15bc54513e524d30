namespace MechMorph.Engine.Diagnostics;

/// <summary>
/// Where one frame's time went, in milliseconds of real time: <see cref="FrameMs"/> from the start of this
/// frame to the start of the next (what the player sees), <see cref="LogicMs"/> the runtime's step without
/// its physics steps, <see cref="PhysicsMs"/> those steps, <see cref="DrawMs"/> drawing and presenting.
/// The rest of the frame is waiting (a frame cap, the swap) and the host's own work.
/// </summary>
public readonly record struct FrameRecord(
    long Frame, double FrameMs, double LogicMs, double PhysicsMs, double DrawMs, int DrawCalls, long Triangles)
{
    public double Fps => FrameMs > 0 ? 1000.0 / FrameMs : 0;
}
