/*
 * Builds the hidden pilot card on top of the shared modal from MenuKit and hands its widgets to
 * the menu controller, which owns the data they display. Name and avatar widgets go into the same
 * lists the main screen's profile chip joined, while the kill and win labels go to a ProfileStats
 * component on the panel. The rename and avatar buttons get only the click sound here; the
 * controller receives their objects. MainMenuScene calls Build before it adds the controller to
 * the scene, so these fields are filled by then.
 */
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Graphics2D;
using MechMorph.Engine.UI;
using MechMorph.Game.Content.Pictures;
using MechMorph.Game.Common;
using MechMorph.Game.Menus;

namespace MechMorph.Game.Content.Menu;

/// <summary>
/// The profile panel: the avatar and name with the kills and wins, the name entry with the free and
/// the paid rename buttons, and the avatar grid. Wired into the menu controller's profile fields.
/// </summary>
public static class ProfilePanel
{
    /// <summary>Most text elements a name may hold (an emoji or an accented letter counts as one).</summary>
    public const int NameLimit = PlayerNames.MaxElements;
    /// <summary>
    /// Six 112-unit tiles at a pitch of 126 span x 440 to 1182, which leaves 58 units to the right
    /// edge of the 1240-wide card. A seventh column would not fit.
    /// </summary>
    private const int AvatarColumns = 6;

    public static SceneObject Build(SceneObject root, MenuKit kit, MainMenuManager menu)
    {
        // Modal returns the layer already hidden, with its close button and a UiPanel attached;
        // the focus setup further down relies on that UiPanel.
        var (screen, card) = kit.Modal(root, "PlayerInfoPanel", new Vector2(1240, 800), "PILOT PROFILE", "CloseProfileButton");
        menu.playerInfoPanel = screen;

        // Left column: who the player is.
        var frame = UiBuild.Image(card, "AvatarFrame", UiTheme.Well, 28);
        frame.Rect.Place(Vector2.Zero, new Vector2(60, 140), new Vector2(300, 300));
        frame.BorderWidth = 4;
        frame.BorderColor = UiTheme.Accent.WithAlpha(180);
        var avatar = UiBuild.Image(frame.Object, "Avatar", Rgba.White, 24);
        avatar.Rect.Fill(12);
        avatar.RaycastTarget = false;
        menu.avatarIconImages.Add(avatar);
        var name = MenuKit.Text(card, "ProfileName", "", 40, Vector2.Zero, new Vector2(40, 456), new Vector2(340, 60), bold: true);
        name.AutoSize = true;
        name.MinFontSize = 20;
        name.Wrap = false;
        name.Ellipsis = true;
        menu.playerNamesTexts.Add(name);

        // Sits on the full-screen layer rather than the card, so it is on the very object that is
        // switched on to show the panel.
        var stats = screen.Add<ProfileStats>();
        // Two boxes 140 wide with a gap of 20 fill x 60 to 360, exactly the width of the avatar
        // frame above.
        stats.killsText = Stat(card, "Kills", Icons.Skull, "KILLS", new Vector2(60, 540));
        stats.winsText = Stat(card, "Wins", Icons.Trophy, "WINS", new Vector2(220, 540));

        // Right column: the name entry and the avatar grid.
        var nameTitle = MenuKit.Text(card, "NameTitle", "Pilot name", 32, Vector2.Zero, new Vector2(440, 140), new Vector2(600, 48), TextAlign.Left);
        nameTitle.Color = UiTheme.MutedText;
        var input = UiBuild.InputField(card, "NameInput", "Type a name…", NameLimit);
        // A second limit beside NameLimit, because one text element can hold several code points:
        // an "e" followed by a combining accent is one element but two code points.
        input.CodePointLimit = PlayerNames.MaxCodePoints;
        input.Rect.Place(Vector2.Zero, new Vector2(440, 196), new Vector2(740, 88));
        menu.nameInput = input;
        screen.GetComponent<UiPanel>()!.FirstFocus = input;
        // Enter renames with whichever rename button is on offer.
        input.OnSubmit.AddPersistentListener(_ =>
        {
            // The pattern also covers null, so Enter does nothing when neither button is active.
            // If both were active, the free rename would win.
            if (menu.setNameButton is { ActiveSelf: true }) menu.SetNameButtonClick();
            else if (menu.setNameButtonByReward is { ActiveSelf: true }) menu.SetNameButtonRewardClick();
        });

        var free = kit.Button(card, "SetNameButton", "Save name", null);
        free.Rect.Place(Vector2.Zero, new Vector2(440, 306), new Vector2(360, 96));
        menu.setNameButton = free.Object;
        var paid = kit.Button(card, "SetNameByRewardButton", "Rename", null, UiTheme.Reward);
        // Same rectangle as the free button, so the two would overlap if both were active.
        paid.Rect.Place(Vector2.Zero, new Vector2(440, 306), new Vector2(360, 96));
        MenuKit.AdBadge(paid.Object);
        menu.setNameButtonByReward = paid.Object;
        var hint = MenuKit.Text(card, "RenameHint", "Your first name is free; later renames cost one ad.", 26, Vector2.Zero, new Vector2(820, 306), new Vector2(380, 96), TextAlign.Left);
        hint.Color = UiTheme.MutedText;

        var gridTitle = MenuKit.Text(card, "AvatarTitle", "Avatar", 32, Vector2.Zero, new Vector2(440, 430), new Vector2(600, 48), TextAlign.Left);
        gridTitle.Color = UiTheme.MutedText;
        var pictures = GameSprites.Avatars;
        // Avatar buttons are appended below in this same picture order, so keep the two sequences
        // in step when adding or reordering avatars.
        menu.playerProfileImages = pictures.ToList();
        for (int i = 0; i < pictures.Count; i++)
        {
            // Fills row by row: picture 8 gets column 2, row 1 and lands at (692, 612). Two rows
            // end at y 724; a third would end at 850, below the 800-high card.
            int col = i % AvatarColumns, row = i / AvatarColumns;
            var b = kit.Button(card, "Avatar" + i, "", null, UiTheme.Neutral);
            b.Rect.Place(Vector2.Zero, new Vector2(440 + col * 126, 486 + row * 126), new Vector2(112, 112));
            var icon = UiBuild.Image(b.Object, "icon", Rgba.White, 12);
            icon.Rect.Fill(6);
            // Lets the pointer reach the button beneath, which the icon covers almost entirely.
            icon.RaycastTarget = false;
            menu.avatarButtons.Add(b.Object);
        }
        return screen;
    }

    /// <summary>
    /// Builds one captioned counter at a position measured from the card's top left, and returns
    /// only the number label, since that is the part ProfileStats needs to hold.
    /// </summary>
    private static Label Stat(SceneObject card, string name, Picture icon, string caption, Vector2 at)
    {
        var box = UiBuild.Image(card, name + "Stat", UiTheme.Well, UiTheme.ControlRadius);
        box.Rect.Place(Vector2.Zero, at, new Vector2(140, 170));
        box.RaycastTarget = false;
        MenuKit.Icon(box.Object, "Icon", icon, 52).Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(52, 52));
        var value = MenuKit.Text(box.Object, name + "Text", "0", 44, new Vector2(0.5f, 0), new Vector2(0, 68), new Vector2(136, 56), bold: true);
        value.AutoSize = true;
        value.Wrap = false;
        var label = MenuKit.Text(box.Object, "Caption", caption, 22, new Vector2(0.5f, 0), new Vector2(0, 124), new Vector2(136, 32));
        label.Color = UiTheme.MutedText;
        return value;
    }
}
