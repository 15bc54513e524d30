using MechMorph.Engine.Graphics2D;
using Raylib_cs;

namespace MechMorph.Backend.Text;

/// <summary>Where rasterized images become GPU textures. The window uses <see cref="RaylibTextureStore"/>;
/// tests use a fake that only counts.</summary>
public interface ITextureStore
{
    Texture2D Upload(PixelImage image);
    void Free(Texture2D texture);
}

/// <summary>Uploads straight-alpha RGBA images as bilinear-filtered Raylib textures. Needs the window's GL context.</summary>
public sealed class RaylibTextureStore : ITextureStore
{
    public static RaylibTextureStore Instance { get; } = new();

    public unsafe Texture2D Upload(PixelImage image)
    {
        if (image.IsEmpty) return default;
        fixed (byte* data = image.Pixels)
        {
            var img = new Image { Data = data, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    public void Free(Texture2D texture)
    {
        if (texture.Id == 0) return;
        // Draw what is queued first: the batch may still refer to this texture this frame.
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadTexture(texture);
    }
}
