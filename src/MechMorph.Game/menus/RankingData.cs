namespace MechMorph.Game.Menus;

/// <summary>One row of the ranking board.</summary>
public class RankingData
{
    public string playerName = "";
    public int totalKills;
    public int totalWins;
    /// <summary>Kills plus wins; the board is sorted by it, highest first.</summary>
    public int TotalPoints;
}
