using System.Globalization;
using MechMorph.Engine.Core;
using MechMorph.Engine.Graphics2D;
using MechMorph.Engine.UI;
using MechMorph.Game.Common;

namespace MechMorph.Game.Menus;

/// <summary>
/// The ranking board: the player's saved kills and wins among 29 opponents made up afresh at every
/// menu start, sorted by points, with the player's own place shown apart.
/// </summary>
public partial class MainMenuManager
{
    /// <summary>Rows on the board: the player and the opponents.</summary>
    public const int RankingRows = 30;

    /// <summary>The row objects, top row first; each has the labels "SRText", "NameText", "KillsText", "WinsText " and "TottelText".</summary>
    internal SceneObject[] rankingPanels = Array.Empty<SceneObject>();
    /// <summary>Shows the player's place.</summary>
    internal Label? playerRankingText;
    /// <summary>The pool of opponent names, refilled at every build of the board.</summary>
    public List<string> rankingNames = new();
    /// <summary>The board's rows, sorted, as of the last build.</summary>
    public List<RankingData> rankings = new();
    /// <summary>Row backgrounds: the player's own row stands out.</summary>
    internal Rgba rankingRowColor = UiTheme.Well;
    internal Rgba playerRowColor = UiTheme.Accent.WithAlpha(70);

    /// <summary>The player's place on the board as last built, 1 at the top; 0 before the first build.</summary>
    public int PlayerPlace { get; private set; }

    public void ProcessRanking()
    {
        rankings = new List<RankingData>();
        rankingNames = new List<string>(RankingNames.Pool);
        var prefs = Runtime.Prefs;
        var player = new RankingData
        {
            playerName = prefs.GetString(CommonInfo.CURRENT_PLAYER_NAME, "no name"),
            totalKills = prefs.GetInt(CommonInfo.KILLS, 0),
            totalWins = prefs.GetInt(CommonInfo.WINS, 0),
        };
        player.TotalPoints = SavedCounters.Sum(player.totalKills, player.totalWins);
        rankings.Add(player);
        var rng = Runtime.Rng;
        for (int i = 1; i < RankingRows; i++)
        {
            var row = new RankingData { playerName = GetRandomName(true) };
            row.totalKills = rng.Range(40, 5000);
            row.totalWins = rng.Range(0, row.totalKills);
            row.TotalPoints = SavedCounters.Sum(row.totalKills, row.totalWins);
            rankings.Add(row);
        }
        // OrderByDescending is stable: the player, added first, stays above opponents with equal points.
        rankings = rankings.OrderByDescending(r => r.TotalPoints).ToList();

        for (int i = 0; i < rankings.Count && i < rankingPanels.Length; i++)
        {
            var panel = rankingPanels[i];
            if (!panel.Exists()) continue;
            var row = rankings[i];
            panel.SetActive(true);
            SetText(panel, "SRText", i + 1);
            SetText(panel, "NameText", PlayerNames.ForDisplay(row.playerName));
            SetText(panel, "KillsText", row.totalKills);
            SetText(panel, "WinsText ", row.totalWins);
            SetText(panel, "TottelText", row.TotalPoints);
            if (panel.GetComponent<Image>() is { } background)
                background.Color = ReferenceEquals(row, player) ? playerRowColor : rankingRowColor;
        }
        PlayerPlace = rankings.IndexOf(player) + 1;
        if (playerRankingText != null) playerRankingText.Text = "level : " + PlayerPlace.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A random name from the pool, taken out of it when <paramref name="canRemove"/> is true.</summary>
    public string GetRandomName(bool canRemove)
    {
        if (rankingNames.Count == 0) return "";
        string name = rankingNames[Runtime.Rng.Range(0, rankingNames.Count)];
        if (canRemove) rankingNames.Remove(name);
        return name;
    }

    private static void SetText(SceneObject row, string child, int value) =>
        SetText(row, child, value.ToString(CultureInfo.InvariantCulture));

    private static void SetText(SceneObject row, string child, string text)
    {
        var label = row.Transform.Find(child)?.Object.GetComponent<Label>();
        if (label != null) label.Text = text;
    }
}
