/*
 * Checks the order in which DataDirectory.Resolve picks the save folder: a non-empty override,
 * then an absolute XDG_DATA_HOME, then HOME. Variables come through a lookup function, so the
 * tests leave the process's real environment alone.
 */
using MechMorph.Engine.Storage;

namespace MechMorph.Tests.Storage;

public sealed class DataDirectoryTests
{
    [Theory]
    [InlineData("/srv/games/mm", "/xdg", "/home/ana", "/srv/games/mm")]
    [InlineData(null, "/xdg/data", "/home/ana", "/xdg/data/mechmorph")]
    [InlineData("", "/xdg/data", "/home/ana", "/xdg/data/mechmorph")]
    [InlineData(null, "", "/home/ana", "/home/ana/.local/share/mechmorph")]
    [InlineData(null, null, "/home/ana", "/home/ana/.local/share/mechmorph")]
    [InlineData(null, "relative/data", "/home/ana", "/home/ana/.local/share/mechmorph")] // a relative XDG_DATA_HOME is ignored
    public void Resolve_PicksOverrideThenXdgThenHome(string? overrideDir, string? xdg, string? home, string expected)
    {
        // The expected paths are Unix ones, so on Windows the cases pass unchecked.
        if (OperatingSystem.IsWindows()) return;
        string? Env(string name) => name switch { "XDG_DATA_HOME" => xdg, "HOME" => home, _ => null };

        Assert.Equal(expected, DataDirectory.Resolve(overrideDir, Env));
    }

    [Fact]
    public void Resolve_ReturnsFullPath_WhenOverrideIsRelative()
    {
        // The lookup knows no variables, so the override alone decides.
        string resolved = DataDirectory.Resolve("saves", _ => null);

        Assert.True(Path.IsPathFullyQualified(resolved));
        Assert.Equal(Path.GetFullPath("saves"), resolved);
    }
}
