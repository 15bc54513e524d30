/*
 * Runs the real host for three frames with one added draw pass, saves a screenshot and checks its
 * pixels. Pass draws a picture and a label through the two texture caches and then clears both, so
 * each frame must render and upload again. The screenshot is decoded only after the host is
 * closed, and three places are checked: the disc, the half-transparent square and the label.
 */
using System.Numerics;
using MechMorph.Backend.Host;
using MechMorph.Backend.Pictures;
using MechMorph.Backend.Rendering;
using MechMorph.Backend.Text;
using MechMorph.Engine.Core;
using MechMorph.Engine.Graphics2D;
using MechMorph.Tests.Rendering;
using Raylib_cs;
using SkiaSharp;
using MechMorph.Tests.Support;
using MechMorph.TestSupport;

namespace MechMorph.Tests.Text;

/// <summary>Picture and text textures uploaded and drawn in the real window under a private Xvfb.</summary>
[Collection("Window")]
public sealed class PictureWindowTests(PrivateDisplay display) : IDisposable
{
    private readonly TempFolder folder = new("pictures");

    public void Dispose() => folder.Dispose();

    /// <summary>Draws on black: a picture (opaque red disc on a half-transparent white square), then text.
    /// Every frame frees all textures after drawing, as an eviction in the middle of a frame would.</summary>
    private sealed class Pass : IDrawPass
    {
        public const string LabelText = "Ωmega ☠ 𝕯";
        public required PictureTextures Pictures;
        public required TextTextures Text;
        public required Picture Picture;
        public DrawPhase Phase => DrawPhase.Screen;
        public int Order => 0;

        public void Draw(DrawContext context)
        {
            Raylib.DrawRectangle(0, 0, context.Width, context.Height, Color.Black);
            // The 100-unit picture becomes 200 px wide at (20, 20), so design point (x, y) lands
            // on screen at (20 + 2x, 20 + 2y).
            Raylib.DrawTexture(Pictures.Get(Picture, 200, 200), 20, 20, Color.White);
            var label = Text.Get(LabelText, new TextStyle { Size = 48, Color = Rgba.Hex(0x3DDC84) });
            Raylib.DrawTextureV(label.Texture, new Vector2(300, 100) + label.Offset, Color.White);
            // raylib batches draw calls, so the quads above may not have reached the screen yet
            // when their textures are freed here; the screenshot shows whether they survive.
            Pictures.Clear();
            Text.Clear();
        }
    }

    [Fact]
    public void Textures_ReachTheScreen_WithStraightAlphaBlending()
    {
        Assert.SkipUnless(display.Available, display.Reason);
        Fonts.Require(Pass.LabelText);
        var picture = new PictureBuilder("test.window", 100, 100)
            .FillRect(0, 0, 100, 100, Rgba.White.WithAlpha(128))
            .FillCircle(50, 50, 25, Rgba.Hex(0xFF0000))
            .Build();
        var log = new Log();
        var runtime = new GameRuntime(1, log: log);
        var shot = Path.Combine(folder, "pictures.png");
        using (var host = new RaylibHost(new WindowSettings { Width = 640, Height = 360, VSync = false, Msaa = 0 }, log) { FixedDelta = 1 / 60f })
        {
            // Declared inside the host's block, so both caches are disposed before the host is.
            using var pictures = new PictureTextures(RaylibTextureStore.Instance, log);
            using var text = new TextTextures(RaylibTextureStore.Instance, log);
            host.AddPass(new Pass { Pictures = pictures, Text = text, Picture = picture });
            host.Run(runtime, maxFrames: 3, screenshotPath: shot);
        }
        runtime.Shutdown();

        // Copied out because the temporary folder is disposed after the test; the gallery folder
        // must already exist.
        if (Environment.GetEnvironmentVariable("MECHMORPH_GALLERY") is { } gallery) File.Copy(shot, Path.Combine(gallery, "window.png"), overwrite: true);
        using var image = SKBitmap.Decode(shot);
        // Design point (50, 50), the middle of the disc.
        var centre = image.GetPixel(120, 120);
        Assert.True(centre.Red > 240 && centre.Green < 20, $"the disc is red, got {centre}");
        var veil = image.GetPixel(30, 30);
        // Half-transparent white over black: about half grey. Premultiplied pixels blended as straight would give a quarter.
        Assert.InRange(veil.Red, 110, 145);
        // The label colour has red 61 and green 220, so the limits accept solid glyph pixels and
        // reject black, white and grey.
        int green = 0;
        for (int y = 90; y < 170; y++)
            for (int x = 300; x < 620; x++)
                if (image.GetPixel(x, y).Green > 180 && image.GetPixel(x, y).Red < 120) green++;
        Assert.True(green > 300, $"the label draws glyphs ({green} green pixels)");
    }
}
