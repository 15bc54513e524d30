using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Graphics2D;
using MechMorph.Engine.UI;
using MechMorph.Game.Content.Levels;
using MechMorph.Game.Content.Pictures;
using MechMorph.Game.Match;

namespace MechMorph.Game.Content.Menu;

/// <summary>
/// The level-select screen: a grid of level cards (background, lock, stars, label), the open-world
/// button and a way back. Its <see cref="LevelManager"/> lays the cards out the first time it opens;
/// the scene builder hands it the loading panel.
/// </summary>
public static class LevelSelectPanel
{
    private const int WideColumns = 5, TallColumns = 2;
    private static readonly Vector2 CardSize = new(320, 180);
    private const float Gap = 28, GridTop = 150, Side = 40;

    public static LevelManager Build(SceneObject root, MenuKit kit, Action back)
    {
        var screen = UiBuild.Image(root, "LevelSelectPanel", new Rgba(6, 8, 14, 200));
        screen.Rect.Fill();
        var card = UiBuild.Panel(screen.Object, "Card");
        card.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(1840, 800));
        int count = LevelThemes.Levels.Length;
        // Five cards a row on a wide window, two in a portrait one; the card shrinks where it still does not fit.
        card.Rect.FitInParent = true;
        var grid = new GridShape();
        card.Rect.Reflow = (r, area) => r.Size = CardSizeFor(grid.Choose(area), count);
        var title = MenuKit.Text(card.Object, "Title", "SELECT LEVEL", 60, new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(900, 84), bold: true);
        title.ShadowOffset = new Vector2(0, 4);
        var backButton = kit.Button(card.Object, "LevelBackButton", "‹ Back", back, UiTheme.Neutral);
        backButton.Rect.Place(Vector2.Zero, new Vector2(32, 32), new Vector2(220, 84));

        var manager = screen.Object.Add<LevelManager>();
        manager.bgImages = GameSprites.LevelBackgrounds.ToList();

        for (int i = 0; i < count; i++)
        {
            int index = i;
            var levelCard = LevelCard(card.Object, kit, i, CardPosition(i, WideColumns));
            levelCard.UiRect().Reflow = (r, _) => r.Position = CardPosition(index, grid.Columns);
            manager.levelButtons.Add(levelCard);
        }

        var open = kit.Button(card.Object, "OpenWorldButton", "OPEN WORLD", manager.OpenWorld);
        open.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, BelowGrid(WideColumns, count)), new Vector2(520, 110));
        open.Rect.Reflow = (r, _) => r.Position = new Vector2(0, BelowGrid(grid.Columns, count));
        MenuKit.LabelOf(open).FontSize = 44;
        var hint = MenuKit.Text(card.Object, "OpenWorldHint", "Endless waves across every zone", 28, new Vector2(0.5f, 0), new Vector2(0, BelowGrid(WideColumns, count) + 122), new Vector2(800, 44));
        hint.Rect.Reflow = (r, _) => r.Position = new Vector2(0, BelowGrid(grid.Columns, count) + 122);
        hint.Color = UiTheme.MutedText;

        // Escape goes back; the keyboard starts on the first level's card.
        screen.Object.Add(new UiPanel { CancelButton = backButton, FirstFocus = manager.levelButtons[0].GetComponent<Button>() });
        screen.Object.SetActive(false);
        return manager;
    }

    /// <summary>The column count the panel's layout chose; its children, laid out after it in the same pass, follow it.</summary>
    private sealed class GridShape
    {
        public int Columns = WideColumns;

        public int Choose(Vector2 area) => Columns = area.X < area.Y ? TallColumns : WideColumns;
    }

    private static float GridWidth(int cols) => cols * CardSize.X + (cols - 1) * Gap;
    private static int Rows(int cols, int count) => (count + cols - 1) / cols;
    private static float BelowGrid(int cols, int count) => GridTop + Rows(cols, count) * (CardSize.Y + Gap) + 30;

    /// <summary>The panel around the grid: the title and back button above it, the open-world button and hint below.</summary>
    private static Vector2 CardSizeFor(int cols, int count) =>
        new(MathF.Max(GridWidth(cols) + 2 * Side, cols == WideColumns ? 1840 : 1000), BelowGrid(cols, count) + 190);

    private static Vector2 CardPosition(int index, int cols) =>
        new(-GridWidth(cols) / 2 + index % cols * (CardSize.X + Gap), GridTop + index / cols * (CardSize.Y + Gap));

    /// <summary>One level's card, with the children the level select looks up by name.</summary>
    private static SceneObject LevelCard(SceneObject grid, MenuKit kit, int index, Vector2 topLeft)
    {
        var img = UiBuild.Image(grid, "Level" + index, Rgba.White, UiTheme.ControlRadius);
        img.Rect.AnchorMin = img.Rect.AnchorMax = new Vector2(0.5f, 0);
        img.Rect.Pivot = Vector2.Zero;
        img.Rect.Position = topLeft;
        img.Rect.Size = CardSize;
        img.BorderWidth = 3;
        img.BorderColor = new Rgba(255, 255, 255, 60);
        var button = img.Object.Add(new Button { TargetGraphic = img });
        button.OnClick.AddPersistentListener(kit.Click);

        var textBG = UiBuild.Image(img.Object, "levelTextBG", new Rgba(10, 12, 18, 200), 14);
        textBG.RaycastTarget = false;
        textBG.Rect.Place(new Vector2(0, 0), new Vector2(12, 12), new Vector2(170, 50));
        var text = UiBuild.Label(textBG.Object, "text", "", 30);
        text.Bold = true;
        text.Rect.Fill(4);

        // The level's name from the level list, under its number: shown and hidden with the number.
        var nameBG = UiBuild.Image(textBG.Object, "levelNameBG", new Rgba(10, 12, 18, 200), 12);
        nameBG.RaycastTarget = false;
        nameBG.Rect.Place(new Vector2(0, 0), new Vector2(0, 56), new Vector2(296, 34));
        var name = UiBuild.Label(nameBG.Object, "levelName", LevelThemes.Levels[index].Name, 22);
        name.Bold = true;
        name.Rect.Fill(2);

        var stars = UiBuild.Image(img.Object, "starsBG", new Rgba(10, 12, 18, 200), 20);
        stars.RaycastTarget = false;
        stars.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(180, 64));
        for (int s = 0; s < 3; s++)
        {
            var at = new Vector2(-56 + s * 56, 0);
            MenuKit.Icon(stars.Object, "slot" + (s + 1), Icons.StarEmpty, 50).Rect.Position = at;
            MenuKit.Icon(stars.Object, (s + 1).ToString(), Icons.StarFilled, 50).Rect.Position = at;
        }

        var lockCover = UiBuild.Image(img.Object, "lock", new Rgba(8, 10, 16, 170), UiTheme.ControlRadius);
        lockCover.RaycastTarget = false;
        lockCover.Rect.Fill();
        MenuKit.Icon(lockCover.Object, "LockIcon", Icons.Lock, 84).Rect.Position = new Vector2(0, -8);
        return img.Object;
    }
}
