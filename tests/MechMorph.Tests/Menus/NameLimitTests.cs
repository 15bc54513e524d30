/*
 * Follows a player name from the input field to the screen. Paste tests drive one focused field
 * from NameField and check its two limits, text elements and code points; display tests check
 * PlayerNames.ForDisplay and the label's own ellipsis. The remaining tests save extreme values
 * directly, to show that cutting a name for display leaves the saved one alone and that totals
 * stop at the int limits.
 */
using System.Numerics;
using MechMorph.Engine.Graphics2D;
using MechMorph.Engine.UI;
using MechMorph.Game.Common;
using MechMorph.Game.Content.Menu;
using MechMorph.Tests.UI;

namespace MechMorph.Tests.Menus;

/// <summary>Long and strange names: capped on the way in, shown cut inside their boxes, totals that do not wrap.</summary>
[Collection("Match")]
public class NameLimitTests
{
    /// <summary>
    /// Builds a name field with both limits set: NameLimit through UiBuild, and MaxCodePoints
    /// separately. The field is focused at the end so that the paste key reaches it.
    /// </summary>
    private static (UiRig Rig, InputField Field) NameField()
    {
        var rig = new UiRig();
        var field = UiBuild.InputField(rig.Root, "Name", "", ProfilePanel.NameLimit);
        field.CodePointLimit = PlayerNames.MaxCodePoints;
        field.Rect.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(600, 80));
        rig.Step();
        field.Focus();
        return (rig, field);
    }

    /// <summary>
    /// Runes count a surrogate pair as one, where the string's length counts two.
    /// </summary>
    private static int CodePoints(string s) => s.EnumerateRunes().Count();

    /// <summary>
    /// Each clip strains a limit in its own way: plain letters the element count, piled marks and
    /// joined emoji the code points, as one element can hold many.
    /// </summary>
    public static TheoryData<string, string> HugePastes => new()
    {
        { "40,000 letters", new string('x', 40_000) },
        { "a letter under 5,000 stacked accents, then letters", "a" + new string('\u0301', 5000) + "bcd" },
        { "one letter per accent pile, many piles", string.Concat(Enumerable.Repeat("e" + new string('\u0308', 30), 200)) },
        { "emoji sequences", string.Concat(Enumerable.Repeat("👩‍👩‍👧‍👦", 5000)) },
    };

    [Theory]
    [MemberData(nameof(HugePastes))]
    public void Paste_KeepsWithinBothLimits_InWholeElements(string name, string clip)
    {
        var (rig, field) = NameField();
        field.Text = "Ab";
        field.MoveCaret(2);

        rig.Ui.Clipboard.SetText(clip);
        rig.Keys(UiKey.Paste);

        Assert.StartsWith("Ab", field.Text);
        // The lower bound of 2 is the existing "Ab": a clip whose first element is over the limit
        // may add nothing.
        Assert.InRange(TextElements.Count(field.Text), 2, PlayerNames.MaxElements);
        Assert.InRange(CodePoints(field.Text), 2, PlayerNames.MaxCodePoints);
        Assert.True(clip.StartsWith(field.Text[2..], StringComparison.Ordinal), name); // a start of the paste, cut between elements
        Assert.Equal(field.Text.Length, field.CaretIndex);
    }

    [Fact]
    public void Paste_IntoTheMiddle_CountsTheTextOnBothSides()
    {
        var (rig, field) = NameField();
        field.Text = new string('a', 10) + new string('z', 5);
        field.MoveCaret(10);

        rig.Ui.Clipboard.SetText(new string('m', 100));
        rig.Keys(UiKey.Paste);

        // Of the 20 elements allowed, 10 + 5 are taken, so 5 of the 100 pasted letters fit.
        Assert.Equal(new string('a', 10) + new string('m', 5) + new string('z', 5), field.Text);
    }

    [Theory]
    [InlineData("Ana", "Ana")]
    [InlineData("exactly twenty chars", "exactly twenty chars")]
    [InlineData("twenty-one characters", "twenty-one characters…")]
    public void ForDisplay_CutsLongNamesWithAnEllipsis(string name, string shownStart)
    {
        string shown = PlayerNames.ForDisplay(name);
        // A trailing ellipsis in shownStart only picks the case. The 21 characters are then cut to
        // the first 20 plus the ellipsis, while exactly 20 stay whole.
        if (shownStart.EndsWith('…')) Assert.Equal(name[..PlayerNames.MaxElements] + "…", shown);
        else Assert.Equal(shownStart, shown);
    }

    [Fact]
    public void ForDisplay_BoundsStackedMarks_AndKeepsWholeElements()
    {
        string zalgo = "Z" + new string('\u0336', 5000) + "oe";
        string shown = PlayerNames.ForDisplay(zalgo);
        Assert.Equal("Z…", shown); // the first element alone is over the code-point bound: its letter is shown bare
        string family = string.Concat(Enumerable.Repeat("👨‍👩‍👧", 15)); // 5 code points each: 75 in 15 elements
        // 15 elements are within the element limit, so it is the code-point limit that cuts here.
        shown = PlayerNames.ForDisplay(family);
        Assert.EndsWith("…", shown);
        // The 1 taken off is the ellipsis; what remains must be a multiple of 5, or a family was
        // split.
        Assert.InRange(CodePoints(shown) - 1, 1, PlayerNames.MaxCodePoints);
        Assert.Equal(0, (CodePoints(shown) - 1) % 5);
    }

    [Fact]
    public void EllipsisLabel_FitsItsBox_AndShortTextIsUntouched()
    {
        var rig = new UiRig();
        var label = UiBuild.Label(rig.Root, "Name", new string('W', 200), 30, TextAlign.Left);
        label.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(300, 50));
        label.Wrap = false;
        label.Ellipsis = true;
        rig.Step();
        var measurer = new ApproximateTextMeasurer();

        string shown = label.ShownText(measurer);

        Assert.EndsWith("…", shown);
        Assert.True(measurer.Measure(shown, new TextStyle { Size = 30 }).X <= 300);
        // One more W must bring the width over 270, so the cut may leave only little room unused.
        Assert.True(measurer.Measure("W" + shown, new TextStyle { Size = 30 }).X > 300 - 30, "cut far shorter than the box");
        label.Text = "Ana";
        Assert.Equal("Ana", label.ShownText(measurer));
    }

    [Fact]
    public void ProfileAndRanking_ShowAHandEditedHugeNameCut_WithTheSavedNameLeftAsItIs()
    {
        string huge = new string('N', 16_000);
        // Saved directly, the name skips the input field's limits, so the display code has to cut
        // it.
        var m = new MenuFixture(saved: p => p.SetString(CommonInfo.CURRENT_PLAYER_NAME, huge));

        var row = m.Menu.rankingPanels.First(r => r.Transform.Find("NameText")!.Object.GetComponent<Label>()!.Text.StartsWith('N'));
        var cell = row.Transform.Find("NameText")!.Object.GetComponent<Label>()!;
        Assert.Equal(PlayerNames.ForDisplay(huge), cell.Text);
        Assert.True(cell.Ellipsis);
        Assert.All(m.Menu.playerNamesTexts, l => Assert.Equal(PlayerNames.ForDisplay(huge), l.Text));
        Assert.Equal(huge, m.Prefs.GetString(CommonInfo.CURRENT_PLAYER_NAME));
    }

    [Theory]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue, 1)]
    [InlineData(int.MinValue, -1)]
    public void RankingTotal_HoldsAtTheLimit_InsteadOfWrapping(int kills, int wins)
    {
        var m = new MenuFixture(saved: p =>
        {
            p.SetInt(CommonInfo.KILLS, kills);
            p.SetInt(CommonInfo.WINS, wins);
        });

        var player = m.Menu.rankings.Single(r => r.totalKills == kills && r.totalWins == wins);
        // Plain int addition would wrap int.MaxValue + 1 to int.MinValue and send the best player
        // to the last place. The total is held at the limit instead, which gives place 1, or place
        // 30 for the lowest total.
        Assert.Equal(kills > 0 ? int.MaxValue : int.MinValue, player.TotalPoints);
        Assert.Equal(kills > 0 ? 1 : 30, m.Menu.PlayerPlace);
    }

    [Fact]
    public void AddingCounters_StopAtTheLimit()
    {
        var prefs = new MechMorph.Engine.Storage.MemoryPreferenceStore();
        prefs.SetInt(CommonInfo.KILLS, int.MaxValue - 1);
        SavedCounters.Add(prefs, CommonInfo.KILLS, 1);
        // The first call reaches int.MaxValue; this one has to leave it there.
        SavedCounters.Add(prefs, CommonInfo.KILLS, 1);
        Assert.Equal(int.MaxValue, prefs.GetInt(CommonInfo.KILLS));
    }
}
