/*
 * Runs the game's picture catalogues through the rasterizer, one set at a time. Set maps a name
 * from Sets to its pictures, render height and sheet columns; the theory renders them, checks size
 * and ink, and gathers the results on a large and a small contact sheet for TextGallery.Save. A
 * separate fact checks names, counts and sprites without rendering.
 */
using MechMorph.Backend.Pictures;
using MechMorph.Backend.Text;
using MechMorph.Engine.Graphics2D;
using MechMorph.Game.Content.Pictures;
using MechMorph.Tests.Support;

namespace MechMorph.Tests.Text;

/// <summary>
/// Every picture of the game rasterizes at its design aspect with ink; with MECHMORPH_GALLERY set,
/// contact sheets go to that folder for a person to look at.
/// </summary>
public class PictureGallery
{
    private static readonly PictureRasterizer Rasterizer = new(new TextLayoutEngine(FontSet.Shared));

    /// <summary>
    /// Each name here needs a case in Set, which throws for one it does not know.
    /// </summary>
    public static TheoryData<string> Sets() => new() { "icons", "avatars", "backgrounds", "rewards", "logo" };

    private static (IEnumerable<Picture> Pictures, int Height, int Columns) Set(string name) => name switch
    {
        "icons" => (Icons.All.Concat(ControlIcons.All), 96, 10),
        "avatars" => (Avatars.All, 128, 6),
        "backgrounds" => (LevelBackgrounds.All, 180, 3),
        "rewards" => (RewardIcons.All, 128, 7),
        "logo" => (new[] { TitleLogo.Picture }, 180, 1),
        _ => throw new ArgumentException(name),
    };

    [Fact]
    public void Catalogue_HasOnePictureAndOneSpritePerEntry()
    {
        var names = Icons.All.Concat(ControlIcons.All).Concat(Avatars.All).Concat(LevelBackgrounds.All)
            .Concat(RewardIcons.All).Append(TitleLogo.Picture).Select(p => p.Name).ToList();
        // Names must be unique across all the catalogues together, not just within one.
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.Equal((12, 10, 7), (GameSprites.Avatars.Count, GameSprites.LevelBackgrounds.Count, GameSprites.DailyRewards.Count));
        // The same picture must give the same sprite instance, not an equal copy.
        Assert.Same(GameSprites.Of(Icons.Coin), GameSprites.Of(Icons.Coin));
        Assert.Same(GameSprites.Avatars[3].Picture, Avatars.All[3]);
    }

    [Theory]
    [MemberData(nameof(Sets))]
    public void EveryPicture_RastersWithInk_AtItsAspect(string set)
    {
        var (pictures, height, columns) = Set(set);
        // One gate for the whole set: the text of its pictures is joined, and a set without text
        // runs without fonts.
        var text = string.Concat(pictures.SelectMany(p => p.Commands.OfType<TextCommand>()).Select(t => t.Text));
        if (text.Length > 0) Fonts.Require(text);
        var sheet = new GallerySheet(columns);
        var small = new GallerySheet(columns * 2);
        foreach (var picture in pictures)
        {
            int width = (int)MathF.Round(height * picture.Aspect);
            var image = Rasterizer.Render(picture, width, height);
            Assert.Equal((width, height), (image.Width, image.Height));
            // A twentieth of the area: a square picture at 96 px needs more than 9216 / 20 = 460
            // pixels.
            Assert.True(image.CountOpaque(200) > width * height / 20, $"{picture.Name} is nearly empty");
            sheet.Add(image);
            small.Add(Rasterizer.Render(picture, Math.Max(1, width / 3), height / 3));
        }
        TextGallery.Save(sheet.Compose(), $"{set}.png");
        // Picks a single picture by name for a close look; sets that do not hold it skip this, and
        // Save still needs the gallery folder.
        if (Environment.GetEnvironmentVariable("MECHMORPH_GALLERY_ONE") is { } one && pictures.FirstOrDefault(p => p.Name == one) is { } pick)
            TextGallery.Save(Rasterizer.Render(pick, (int)(512 * pick.Aspect), 512), "one.png");
        TextGallery.Save(small.Compose(), $"{set}-small.png");
    }
}
