using MechMorph.Game.Content.Menu;
using MechMorph.Engine.Core;
using MechMorph.Engine.UI;
using MechMorph.Game.Menus;

namespace MechMorph.Game.Menus;

/// <summary>
/// Keeps the shop panel's texts in step with the shop: the character's name, whether it is owned,
/// the coin balance and the page dots. Texts are rebuilt only when something they show has changed.
/// </summary>
public sealed class ShopPanelInfo : Component
{
    public CharacterManager? shop;
    public Label? nameLabel;
    public Label? statusLabel;
    public SceneObject? lockIcon;
    public Label? coinsLabel;
    public Image[] dots = Array.Empty<Image>();
    public UiRect? buyButton;
    public SceneObject? watchAdButton;
    /// <summary>Reference units between the centres of the buy and watch-ad buttons when both show.</summary>
    public float pairSpacing = 500f;

    private int shownIndex = -1, shownCoins = -1, shownSelection = -1;
    private bool shownUnlocked, shownWatch;

    protected override void OnFrame()
    {
        if (shop == null || !shop.Exists() || shop.characters.Count == 0) return;
        int index = Math.Clamp(shop.currentCharIndex, 0, shop.characters.Count - 1);
        var c = shop.characters[index];
        bool unlocked = shop.IsUnlocked(c);
        int coins = CoinBalance.Shown(Runtime);
        bool watch = watchAdButton != null && watchAdButton.ActiveSelf;
        int selection = SavedSelection();
        if (index == shownIndex && unlocked == shownUnlocked && coins == shownCoins && watch == shownWatch && selection == shownSelection) return;
        shownSelection = selection;

        shownWatch = watch;
        // The buy button stands alone in the middle when no ad is offered beside it.
        if (buyButton != null) buyButton.Position = new System.Numerics.Vector2(watch ? -pairSpacing / 2 : 0, buyButton.Position.Y);

        shownIndex = index;
        shownUnlocked = unlocked;
        shownCoins = coins;
        if (nameLabel != null) nameLabel.Text = c.charName.ToUpperInvariant();
        if (statusLabel != null)
        {
            statusLabel.Text = unlocked ? (index == selection ? "SELECTED" : "OWNED") : "LOCKED";
            statusLabel.Color = unlocked ? UiTheme.Reward : UiTheme.MutedText;
        }
        lockIcon?.SetActive(!unlocked);
        if (coinsLabel != null) coinsLabel.Text = coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (int i = 0; i < dots.Length; i++)
            dots[i].Color = i == index ? UiTheme.Accent : new Engine.Graphics2D.Rgba(255, 255, 255, 60);
    }

    private int SavedSelection() => Runtime.Prefs.GetInt(Common.CommonInfo.CURRENT_CHAR_INDEX, 0);
}
