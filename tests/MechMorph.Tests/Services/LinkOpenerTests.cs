using MechMorph.Engine.Core;
using MechMorph.Engine.Services;

namespace MechMorph.Tests.Services;

public class LinkOpenerTests
{
    [Theory]
    [InlineData("https://example.com/game?id=1", true)]
    [InlineData("http://example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com", false)]
    [InlineData("example.com", false)]
    [InlineData("https://example.com/a b", false)]
    [InlineData("https://example.com/\n; rm -rf ~", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Open_AcceptsOnlyPlainWebAddresses(string? address, bool opened)
    {
        var calls = new List<(string Program, string Arg)>();
        var opener = new LinkOpener(new Log(), (p, a) => { calls.Add((p, a)); return true; });
        Assert.Equal(opened, opener.Open(address));
        // The return value is not enough: a refused address must also not have reached the
        // launcher, and an accepted one must reach it exactly once.
        Assert.Equal(opened ? 1 : 0, calls.Count);
        if (opened) Assert.StartsWith("http", calls[0].Arg); // one argument, never a shell line
    }

    /// <summary>
    /// The prefix is 20 characters, so adding MaxLength letters gives MaxLength + 20, over the
    /// limit whatever its value. The address is otherwise well formed, which leaves length as the
    /// reason for refusal.
    /// </summary>
    [Fact]
    public void Open_RefusesOverlongAddress() =>
        Assert.False(new LinkOpener(new Log(), (_, _) => true).Open("https://example.com/" + new string('a', LinkOpener.MaxLength)));
}
