/*
 * Checks the app icon's encoded files by decoding them again, and the command-line options and
 * version text that packaging uses. The app's assembly is reached through the Executable alias,
 * whose declaration has to stand before the using directives. Pictures are drawn by PictureFiles
 * from AppIcon.Picture at the sizes asked for; CommandLine.Parse returns an options and error pair
 * in which a null error means success.
 */
extern alias Executable;

using System.Buffers.Binary;
using Executable::MechMorph.App;
using MechMorph.Backend.Pictures;
using MechMorph.Game.Content.Pictures;
using SkiaSharp;

namespace MechMorph.Tests.App;

/// <summary>The icon packages are built with: drawn from code, as PNG and as a Windows ICO, and the options that write it.</summary>
public class AppIconTests
{
    [Fact]
    public void Png_IsTheRequestedSize_WithAnOpaqueMiddle_AndClearCorners()
    {
        using var image = SKBitmap.Decode(PictureFiles.Png(AppIcon.Picture, 128));
        Assert.Equal(128, image.Width);
        Assert.Equal(128, image.Height);
        Assert.Equal(255, image.GetPixel(64, 64).Alpha);
        Assert.Equal(0, image.GetPixel(0, 0).Alpha); // the tile's rounded corner
    }

    [Fact]
    public void Ico_ListsEverySize_AndEachEntryIsAPngAtItsOffset()
    {
        var ico = PictureFiles.Ico(AppIcon.Picture, new[] { 16, 48, 256 });
        // After two reserved bytes the header holds the type, 1 for an icon, and then the number
        // of entries.
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        Assert.Equal(3, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));
        var sizes = new[] { 16, 48, 256 };
        for (int i = 0; i < 3; i++)
        {
            // The header is 6 bytes and each entry 16, so the third entry starts at 6 + 32 = 38.
            var entry = ico.AsSpan(6 + 16 * i, 16);
            // The width is a single byte, which cannot hold 256; the format writes 0 for that
            // size.
            Assert.Equal(sizes[i] == 256 ? 0 : sizes[i], entry[0]);
            int length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]);
            int offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            // Cutting out exactly the stated length at the stated offset makes a wrong directory
            // entry fail here, either in decoding or in the width.
            using var image = SKBitmap.Decode(ico.AsSpan(offset, length).ToArray());
            Assert.Equal(sizes[i], image.Width);
        }
    }

    [Theory]
    [InlineData(new[] { "--version" }, true, null)]
    [InlineData(new[] { "--write-icon", "icon.ico" }, false, "icon.ico")]
    public void Options_ForPackaging_Parse(string[] args, bool version, string? icon)
    {
        var (options, error) = CommandLine.Parse(args);
        Assert.Null(error);
        Assert.Equal(version, options!.ShowVersion);
        Assert.Equal(icon, options.WriteIconPath);
    }

    [Fact]
    public void WriteIcon_WithoutAFile_IsAClearError() =>
        Assert.Contains("--write-icon needs a file name", CommandLine.Parse(new[] { "--write-icon" }).Error);

    /// <summary>
    /// The pattern is anchored at both ends, so a suffix such as "+abc" after the three numbers
    /// fails the test.
    /// </summary>
    [Fact]
    public void Version_IsTheBuildsVersion_WithoutTheSourceRevision() =>
        Assert.Matches(@"^\d+\.\d+\.\d+$", Program.Version);
}
