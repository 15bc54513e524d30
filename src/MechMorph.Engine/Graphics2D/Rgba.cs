using System.Globalization;

namespace MechMorph.Engine.Graphics2D;

/// <summary>
/// A screen colour: sRGB, 8 bits per channel, straight (not premultiplied) alpha.
/// Interface pictures and text use it; 3D materials keep their own linear colours.
/// </summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static Rgba White => new(255, 255, 255);
    public static Rgba Black => new(0, 0, 0);
    public static Rgba Transparent => new(0, 0, 0, 0);

    /// <summary>From 0xRRGGBB, e.g. <c>Rgba.Hex(0xFFB020)</c> for amber.</summary>
    public static Rgba Hex(uint rgb, byte alpha = 255) =>
        new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    public Rgba WithAlpha(byte alpha) => this with { A = alpha };

    /// <summary>Same colour with alpha scaled by <paramref name="opacity"/> (0..1, clamped).</summary>
    public Rgba Faded(float opacity) => this with { A = (byte)MathF.Round(A * Math.Clamp(opacity, 0f, 1f)) };

    /// <summary>Blend towards <paramref name="other"/> by <paramref name="t"/> (0..1, clamped), per channel.</summary>
    public Rgba Lerp(Rgba other, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        static byte Mix(byte a, byte b, float t) => (byte)MathF.Round(a + (b - a) * t);
        return new(Mix(R, other.R, t), Mix(G, other.G, t), Mix(B, other.B, t), Mix(A, other.A, t));
    }

    /// <summary>Lighter (amount &gt; 0, towards white) or darker (amount &lt; 0, towards black); -1..1.</summary>
    public Rgba Shade(float amount) =>
        amount >= 0 ? Lerp(White.WithAlpha(A), amount) : Lerp(Black.WithAlpha(A), -amount);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"#{R:X2}{G:X2}{B:X2}{A:X2}");
}
