using MechMorph.TestSupport;

namespace MechMorph.Tests.Support;

/// <summary>The gate of a test that draws text: skipped, with what is missing, when the system lacks its fonts.</summary>
public static class Fonts
{
    /// <summary>A plain label: any test that draws text needs at least this.</summary>
    public const string Plain = "Battle King 250";

    public static void Require(string sample = Plain)
    {
        var check = TestFonts.For(sample);
        Assert.SkipUnless(check.Available, check.Reason);
    }
}
