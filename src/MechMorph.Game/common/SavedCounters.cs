using MechMorph.Engine.Storage;

namespace MechMorph.Game.Common;

/// <summary>Saved counters that only add (kills, wins, coins, renames): held at the integer's limits instead of wrapping round.</summary>
public static class SavedCounters
{
    /// <summary>Adds <paramref name="amount"/> to the saved value (0 when absent) and returns the new value.</summary>
    public static int Add(IPreferenceStore prefs, string key, int amount)
    {
        int value = Sum(prefs.GetInt(key, 0), amount);
        prefs.SetInt(key, value);
        return value;
    }

    public static int Sum(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
