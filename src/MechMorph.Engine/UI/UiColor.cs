using System.Numerics;
using MechMorph.Engine.Graphics2D;

namespace MechMorph.Engine.UI;

/// <summary>Colour arithmetic for looks and fades.</summary>
public static class UiColor
{
    /// <summary>Each channel multiplied by the tint's (RGBA 0..1 or a little above to brighten), clamped to 0..255.</summary>
    public static Rgba Tint(Rgba c, Vector4 tint) => new(
        Channel(c.R * tint.X), Channel(c.G * tint.Y), Channel(c.B * tint.Z), Channel(c.A * tint.W));

    private static byte Channel(float v) => (byte)Math.Clamp(MathF.Round(v), 0f, 255f);
}
