using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Graphics2D;
using MechMorph.Engine.UI;
using MechMorph.Game.Content.Pictures;
using MechMorph.Game.Menus;

namespace MechMorph.Game.Content.Menu;

/// <summary>
/// The ranking board: a header, a scrolling list of the 30 rows (each with the labels the menu
/// controller fills) and the player's own place at the bottom.
/// </summary>
public static class RankingPanel
{
    private const float RowHeight = 66;
    private const float ListWidth = 1160;
    // Column centres and widths across a row: place, name, kills, wins, total.
    private static readonly (string Child, string Header, float X, float Width, TextAlign Align)[] Columns =
    {
        ("SRText", "#", 20, 80, TextAlign.Center),
        ("NameText", "PILOT", 120, 520, TextAlign.Left),
        ("KillsText", "KILLS", 660, 150, TextAlign.Right),
        ("WinsText ", "WINS", 830, 130, TextAlign.Right),
        ("TottelText", "TOTAL", 980, 150, TextAlign.Right),
    };

    /// <summary>Builds the hidden board; returns the operation that opens it scrolled to the player's own row.</summary>
    public static Action Build(SceneObject root, MenuKit kit, MainMenuManager menu)
    {
        var (screen, card) = kit.Modal(root, "RankingPanel", new Vector2(1280, 900), "RANKING", "CloseRankingButton");
        MenuKit.Icon(card, "Trophy", Icons.Trophy, 72).Rect.Place(new Vector2(0.5f, 0), new Vector2(-230, 34), new Vector2(72, 72));

        var header = card.AddChild("Header");
        header.Add(new UiRect()).Place(new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(ListWidth, 48));
        foreach (var c in Columns)
        {
            var h = MenuKit.Text(header, c.Header + "Header", c.Header, 24, Vector2.Zero, new Vector2(c.X, 0), new Vector2(c.Width, 48), c.Align, bold: true);
            h.Color = UiTheme.MutedText;
        }

        var list = UiBuild.ScrollList(card, "RankingList");
        list.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 184), new Vector2(ListWidth + 20, 600));
        var rows = new SceneObject[MainMenuManager.RankingRows];
        for (int i = 0; i < rows.Length; i++) rows[i] = Row(list.Content!.Object, i);
        menu.rankingPanels = rows;

        var placeCaption = MenuKit.Text(card, "PlaceCaption", "YOUR PLACE", 30, new Vector2(0.5f, 1), new Vector2(-160, -44), new Vector2(300, 70), TextAlign.Right);
        placeCaption.Color = UiTheme.MutedText;
        var place = MenuKit.Text(card, "PlayerRankingText", "", 44, new Vector2(0.5f, 1), new Vector2(180, -44), new Vector2(360, 70), TextAlign.Left, bold: true);
        place.Color = UiTheme.Accent;
        menu.playerRankingText = place;

        var stack = list.Content!.Object.GetComponent<VerticalStack>()!;
        return () =>
        {
            screen.SetActive(true);
            // Two rows above the player's stay in view, so the neighbours above show too.
            stack.Arrange();
            list.Offset = MathF.Max(0, (menu.PlayerPlace - 3) * (RowHeight + stack.Spacing));
        };
    }

    private static SceneObject Row(SceneObject content, int index)
    {
        var row = UiBuild.Image(content, "Row" + (index + 1), UiTheme.Well, 12);
        row.RaycastTarget = false; // drags fall through to the list
        row.Rect.Size = new Vector2(ListWidth, RowHeight);
        foreach (var c in Columns)
        {
            var label = MenuKit.Text(row.Object, c.Child, "", 30, new Vector2(0, 0.5f), new Vector2(c.X, 0), new Vector2(c.Width, RowHeight), c.Align, bold: c.Child == "SRText");
            label.Wrap = false;
            label.AutoSize = true; // ten-digit totals shrink to fit before any ellipsis
            label.MinFontSize = 18;
            label.Clip = true;
            label.Ellipsis = true; // a long name ends in "…" inside its column rather than being cut mid-letter
        }
        row.Object.SetActive(false);
        return row.Object;
    }
}
