/*
 * Builds four 64 by 64 textures on the first TextureId call and hands out their GL ids. Make turns
 * a function of radius into alpha, MakeSquare fills a solid block, and both pass their image to
 * Upload, which moves it to the GPU.
 */
using MechMorph.Engine.Effects;
using Raylib_cs;

namespace MechMorph.Backend.Effects;

/// <summary>
/// The particle pictures, drawn in code into small white textures whose alpha holds the shape, so the
/// particle colour tints them. Made on first use (a GL context is needed) and freed on dispose.
/// </summary>
internal sealed unsafe class ParticleSprites : IDisposable
{
    private const int Size = 64;
    /// <summary>
    /// Indexed by the enum's numeric value, so each ParticleSprite must lie in 0..3.
    /// </summary>
    private readonly Texture2D[] textures = new Texture2D[4];
    private bool loaded;

    public uint TextureId(ParticleSprite sprite)
    {
        if (!loaded) Load();
        return textures[(int)sprite].Id;
    }

    private void Load()
    {
        loaded = true;
        textures[(int)ParticleSprite.SoftDot] = Make(r => Smooth(1f - r) * Smooth(1f - r));
        textures[(int)ParticleSprite.Glow] = Make(r =>
        {
            // The core and halo add up to 1.55 at the centre and are capped at 1; at r = 0.5 only
            // about 0.11 is left.
            float core = MathF.Exp(-r * r * 18f);
            float halo = MathF.Pow(MathF.Max(0f, 1f - r), 2.5f) * 0.55f;
            return MathF.Min(1f, core + halo);
        });
        textures[(int)ParticleSprite.Ring] = Make(r =>
        {
            // Brightest at r = 0.82. The second factor fades the last twelfth of the radius, where
            // the bell curve alone would still be about 0.1 and leave a hard edge.
            float d = (r - 0.82f) / 0.12f;
            return MathF.Exp(-d * d) * Smooth(Math.Clamp((1f - r) * 12f, 0f, 1f));
        });
        textures[(int)ParticleSprite.Chip] = MakeSquare();
    }

    // r: 0 at the centre, 1 at the inscribed circle's edge.
    private static Texture2D Make(Func<float, float> alphaAtRadius)
    {
        var image = Raylib.GenImageColor(Size, Size, new Color(255, 255, 255, 0));
        var pixels = (Color*)image.Data;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // Sampling at pixel centres keeps the shape symmetric: columns 31 and 32 land at
                // -1/64 and +1/64.
                float dx = (x + 0.5f) / Size * 2f - 1f, dy = (y + 0.5f) / Size * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = r >= 1f ? 0f : Math.Clamp(alphaAtRadius(r), 0f, 1f);
                pixels[y * Size + x] = new Color((byte)255, (byte)255, (byte)255, (byte)(a * 255f + 0.5f));
            }
        return Upload(image);
    }

    private static Texture2D MakeSquare()
    {
        var image = Raylib.GenImageColor(Size, Size, new Color(255, 255, 255, 0));
        var pixels = (Color*)image.Data;
        // Leaves a 52-pixel square inside a transparent border, which lets filtering soften its
        // edges.
        const int margin = 6;
        for (int y = margin; y < Size - margin; y++)
            for (int x = margin; x < Size - margin; x++)
            {
                // A slightly lighter top-left bevel so chips read as solid pieces.
                byte shade = (byte)(x + y < Size * 0.7f ? 255 : 200);
                pixels[y * Size + x] = new Color(shade, shade, shade, (byte)255);
            }
        return Upload(image);
    }

    private static Texture2D Upload(Image image)
    {
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        // The mipmaps must exist before the trilinear filter is set, since it blends between them.
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    public void Dispose()
    {
        // Clearing the flag makes a second call harmless and lets a later TextureId build the set
        // again.
        if (!loaded) return;
        foreach (var t in textures) Raylib.UnloadTexture(t);
        loaded = false;
    }
}
