using System.Numerics;

namespace MechMorph.Engine.Rendering;

/// <summary>How a surface is lit. Colours are linear RGBA 0..1.</summary>
public sealed class Material
{
    public Material(string name, Vector4 color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; set; }
    public Vector4 Color { get; set; }
    /// <summary>Light the surface gives off itself (visors, lit windows), added after lighting.</summary>
    public Vector3 Emission { get; set; }
    /// <summary>Ignore the sun and ambient: drawn in its colour (effects, sky props).</summary>
    public bool Unlit { get; set; }
    /// <summary>Blended by alpha and drawn after opaque geometry.</summary>
    public bool Transparent { get; set; }
    /// <summary>Draw both faces (shatter pieces, flags).</summary>
    public bool DoubleSided { get; set; }
    /// <summary>0 matte .. 1 shiny, a specular highlight from the sun.</summary>
    public float Gloss { get; set; } = 0.2f;

    public static Vector4 Rgb(int hex, float alpha = 1f) =>
        new(SrgbToLinear((hex >> 16) & 255), SrgbToLinear((hex >> 8) & 255), SrgbToLinear(hex & 255), alpha);

    private static float SrgbToLinear(int c) => MathF.Pow(c / 255f, 2.2f);

    public Material Clone() => (Material)MemberwiseClone();

    public override string ToString() => $"material '{Name}'";
}
