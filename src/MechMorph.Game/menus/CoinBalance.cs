using MechMorph.Engine.Core;
using MechMorph.Game.Common;

namespace MechMorph.Game.Menus;

/// <summary>
/// Reads and changes the saved coin balance. A negative saved balance (a damaged save) is reported
/// and read as 0; additions saturate instead of wrapping round past the largest int.
/// </summary>
public static class CoinBalance
{
    public static int Read(GameRuntime runtime)
    {
        int coins = runtime.Prefs.GetInt(CommonInfo.COINS, 0);
        if (coins >= 0) return coins;
        runtime.Log.Warning($"Saved coin balance {coins} is negative; it counts as 0.");
        return 0;
    }

    /// <summary>The balance as every coin display shows it: a negative saved balance reads 0, without a report (displays read it every frame).</summary>
    public static int Shown(GameRuntime runtime) => Math.Max(0, runtime.Prefs.GetInt(CommonInfo.COINS, 0));

    /// <summary>Adds <paramref name="amount"/> (may be negative) and saves; returns the new balance, never below 0.</summary>
    public static int Add(GameRuntime runtime, int amount)
    {
        long sum = (long)Read(runtime) + amount;
        int coins = (int)Math.Clamp(sum, 0, int.MaxValue);
        runtime.Prefs.SetInt(CommonInfo.COINS, coins);
        return coins;
    }

    /// <summary>Refreshes every coin display of the menu, if the menu is loaded.</summary>
    public static void RefreshDisplays()
    {
        if (MainMenuManager.instance.Exists()) MainMenuManager.instance!.UpdateCoins();
    }
}
