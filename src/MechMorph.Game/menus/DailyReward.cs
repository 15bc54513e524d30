using MechMorph.Engine.Graphics2D;

namespace MechMorph.Game.Menus;

/// <summary>One day of the daily-reward calendar: an amount of something, with its picture.</summary>
public class Reward
{
    /// <summary>Name of what is won, shown beside the amount ("coins").</summary>
    public string unit = "";
    /// <summary>The amount; added to the saved coins when claimed.</summary>
    public int reward;
    public Sprite? sprite;

    public override string ToString() => reward + " " + unit;
}
