using MechMorph.Game.Content.Menu;
using MechMorph.Engine.Core;
using MechMorph.Game.Menus;

namespace MechMorph.Game.Menus;

/// <summary>
/// Opens and closes the shop view: the panel, the display stand and the shop's own show of the
/// character on display (its model and looping sound).
/// </summary>
public sealed class ShopPanelView : Component
{
    public CharacterManager? shop;
    public SceneObject? stand;
    /// <summary>Called after the view has closed (the menu shows its main page again).</summary>
    public Action? closed;
    /// <summary>Hidden while the shop is open (the menu's main screen, the backdrop's robots).</summary>
    public List<SceneObject> hideWhileOpen = new();

    public bool IsOpen => Object.ActiveSelf;

    // The showcase character is put away while the shop is open, and back as it was after.
    private bool menuCharWasShown;

    public void Open()
    {
        Object.SetActive(true);
        stand?.SetActive(true);
        foreach (var o in hideWhileOpen) if (o.Exists()) o.SetActive(false);
        menuCharWasShown = shop?.menuChar != null && shop.menuChar.ActiveSelf;
        shop?.HideMenuCharacter();
        shop?.BackOrSelectButtonClick(true);
    }

    public void Close()
    {
        shop?.BackOrSelectButtonClick(false);
        Object.SetActive(false);
        stand?.SetActive(false);
        foreach (var o in hideWhileOpen) if (o.Exists()) o.SetActive(true);
        if (menuCharWasShown) shop?.ShowMenuCharacter();
        closed?.Invoke();
    }
}
