/*
 * Checks the ranking board, which sorts 29 random opponents and the player into 30 rows.
 * MenuFixture's seed fixes the opponents, so a test can deal the same ones again with Rng.Reseed
 * and ProcessRanking after changing the player's saved keys. A place appears in three forms that
 * must agree: the index in rankings, the row in rankingPanels and the number shown, which is the
 * index plus one.
 */
using MechMorph.Engine.Core;
using MechMorph.Engine.UI;
using MechMorph.Game.Common;
using MechMorph.Game.Menus;

namespace MechMorph.Tests.Menus;

[Collection("Match")]
public class RankingTests
{
    /// <summary>
    /// Child names must match the scene exactly, odd spelling included; a missing child throws
    /// here.
    /// </summary>
    private static string Cell(SceneObject row, string child) => row.Transform.Find(child)!.Object.GetComponent<Label>()!.Text;

    [Fact]
    public void Board_PutsAFreshPlayerLast()
    {
        var m = new MenuFixture();
        var last = m.Menu.rankingPanels[29];
        Assert.True(last.ActiveSelf);
        // "WinsText " is looked up with its trailing space. The last three cells are kills, wins
        // and their total.
        Assert.Equal(new[] { "30", "no name", "0", "0", "0" },
            new[] { Cell(last, "SRText"), Cell(last, "NameText"), Cell(last, "KillsText"), Cell(last, "WinsText "), Cell(last, "TottelText") });
        Assert.Equal("level : 30", m.LabelOf("PlayerRankingText").Text);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Board_RowsAreSortedNumberedAndWithinTheOpponentRanges(int seed)
    {
        var m = new MenuFixture(seed: seed);
        var rows = m.Menu.rankings;
        Assert.Equal(30, rows.Count);
        for (int i = 0; i < 30; i++)
        {
            Assert.Equal((i + 1).ToString(), Cell(m.Menu.rankingPanels[i], "SRText"));
            Assert.Equal(rows[i].playerName, Cell(m.Menu.rankingPanels[i], "NameText"));
            if (i > 0) Assert.True(rows[i - 1].TotalPoints >= rows[i].TotalPoints);
        }
        // Drops the player, who has the default name and no kills. An opponent has at least 40, so
        // it would stay in even if it shared that name.
        var opponents = rows.Where(r => r.playerName != "no name" || r.totalKills >= 40).ToList();
        Assert.Equal(29, opponents.Count);
        Assert.All(opponents, r =>
        {
            Assert.InRange(r.totalKills, 40, 4999);
            Assert.InRange(r.totalWins, 0, r.totalKills - 1);
            Assert.Equal(r.totalKills + r.totalWins, r.TotalPoints);
        });
        // An opponent's name is not dealt twice from one pool entry, and the pool holds Sniper
        // twice, so that is the one name that may repeat.
        var repeated = opponents.GroupBy(r => r.playerName).Where(g => g.Count() > 1).Select(g => g.Key);
        Assert.All(repeated, n => Assert.Equal("Sniper", n));
    }

    [Fact]
    public void Board_PlacesThePlayerAboveAnOpponentWithEqualPoints_EvenWithThePoolsName()
    {
        // A first board with this seed shows the opponents; the second, with the same seed, has a
        // player named like the fifth opponent and with exactly its points (the menu draws nothing from
        // the generator before its board, so a reseed deals the same opponents).
        var m = new MenuFixture(seed: 9);
        var fifth = m.Menu.rankings[4];
        m.Prefs.SetString(CommonInfo.CURRENT_PLAYER_NAME, fifth.playerName);
        // Kills of the total minus 5, plus 5 wins, equal the fifth opponent's points: a total of
        // 3000 would give 2995 + 5.
        m.Prefs.SetInt(CommonInfo.KILLS, fifth.TotalPoints - 5);
        m.Prefs.SetInt(CommonInfo.WINS, 5);
        m.Runtime.Rng.Reseed(9);
        m.Menu.ProcessRanking();
        // The name alone matches the opponent as well; the 5 wins tell the player apart.
        var player = m.Menu.rankings.Single(r => r.playerName == fifth.playerName && r.totalWins == 5);
        // On a tie the player comes first, so the opponent has to be the very next entry.
        int place = m.Menu.rankings.IndexOf(player);
        Assert.Equal(fifth.playerName, m.Menu.rankings[place + 1].playerName);
        Assert.Equal(player.TotalPoints, m.Menu.rankings[place + 1].TotalPoints);
        Assert.Equal("level : " + (place + 1), m.LabelOf("PlayerRankingText").Text);
    }

    [Fact]
    public void RankingButton_OpensTheBoardScrolledToThePlayersRow()
    {
        var m = new MenuFixture(p => p.SetInt(CommonInfo.IS_FIRST_TIME, 1));
        Assert.True(m.Click("RankingButton"));
        Assert.True(m.Shown("RankingPanel"));
        var list = m.Find("RankingList").GetComponent<ScrollList>()!;
        m.H.Step(); // the layout gives the viewport its height
        Assert.Equal(30, m.Menu.PlayerPlace);
        Assert.Equal(list.MaxOffset, list.Offset); // the last row is the player's: scrolled to the end
        Assert.True(list.MaxOffset > 0);
    }

    [Fact]
    public void NamePool_HoldsSixtyNames_WithOnlySniperTwice()
    {
        Assert.Equal(60, RankingNames.Pool.Count);
        // 59 distinct names out of 60 leave room for a single doubled one.
        Assert.Equal(59, RankingNames.Pool.Distinct().Count());
        Assert.Equal(2, RankingNames.Pool.Count(n => n == "Sniper"));
        Assert.Contains(RankingNames.Pool, n => n.Any(char.IsSurrogate)); // characters beyond the first plane
    }

    [Fact]
    public void GetRandomName_TakesTheNameOutOnlyWhenAsked()
    {
        var m = new MenuFixture();
        // A pool of two makes the effect easy to count: still two names after false, one fewer
        // after true.
        m.Menu.rankingNames = new List<string> { "A", "B" };
        string kept = m.Menu.GetRandomName(false);
        Assert.Equal(2, m.Menu.rankingNames.Count);
        string taken = m.Menu.GetRandomName(true);
        Assert.DoesNotContain(taken, m.Menu.rankingNames);
        Assert.Contains(kept, new[] { "A", "B" });
        m.Menu.rankingNames.Clear();
        Assert.Equal("", m.Menu.GetRandomName(true)); // an empty pool gives an empty name, no crash
    }
}
