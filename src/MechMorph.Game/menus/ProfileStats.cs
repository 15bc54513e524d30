using System.Globalization;
using MechMorph.Engine.Core;
using MechMorph.Engine.UI;
using MechMorph.Game.Common;

namespace MechMorph.Game.Menus;

/// <summary>Shows the saved kills and wins on the profile each time it opens.</summary>
public class ProfileStats : Component
{
    internal Label? killsText;
    internal Label? winsText;

    protected override void OnEnabled()
    {
        var prefs = Runtime.Prefs;
        if (killsText != null) killsText.Text = prefs.GetInt(CommonInfo.KILLS, 0).ToString(CultureInfo.InvariantCulture);
        if (winsText != null) winsText.Text = prefs.GetInt(CommonInfo.WINS, 0).ToString(CultureInfo.InvariantCulture);
    }
}
