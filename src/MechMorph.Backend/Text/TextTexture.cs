using System.Numerics;
using Raylib_cs;

namespace MechMorph.Backend.Text;

/// <summary>
/// A label ready to draw. Draw <see cref="Texture"/> at (box top-left + <see cref="Offset"/>) at its own
/// pixel size, untinted (white). <see cref="Size"/> is the layout box to align by; the texture may be
/// larger (outline, shadow, marks above the line). An empty text has texture id 0: draw nothing.
/// </summary>
public readonly record struct TextTexture(Texture2D Texture, Vector2 Size, Vector2 Offset)
{
    public bool IsEmpty => Texture.Id == 0;
}
