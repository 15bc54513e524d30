/*
 * Drives the built shop panel from opening through a purchase to closing, as a player would, in
 * one headless scene. Opening must swap the menu character for the stand, and closing must undo
 * that, call the callback and leave the bought character's index in the preferences.
 */
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.UI;
using MechMorph.Game.Common;
using MechMorph.Game.Content.Menu;
using MechMorph.Tests.Support;

namespace MechMorph.Tests.Shop;

[Collection("Match")]
public class ShopPanelTests
{
    [Fact]
    public void OpeningAndClosing_SwapsTheShowcaseForTheStand_AndBuyingUpdatesTheCard()
    {
        MechMorph.Game.GameStatics.Reset();
        var h = new Headless();
        // Enough for the second character with some left over: 600 - 500 = 100, which the "Amount"
        // label must show after the purchase.
        h.Runtime.Prefs.SetInt(CommonInfo.COINS, 600);
        var menuChar = h.Scene.Create("MenuChar");
        var canvas = UiBuild.Canvas(h.Scene, "Canvas");
        bool closed = false;
        var shop = ShopPanel.Build(h.Scene, canvas.Object, Vector3.Zero, menuChar, () => closed = true);
        h.Step(2);
        // Set active by hand, so that the check after Open proves that opening hides it.
        menuChar.SetActive(true);

        shop.View.Open();
        h.Run(0.25f);
        Assert.True(shop.Stand.ActiveSelf);
        Assert.False(menuChar.ActiveSelf);
        Assert.True(shop.Manager.characters[0].model!.ActiveInHierarchy);

        Label Text(string name) => shop.View.Object.Transform.FindDeep(name)!.Object.GetComponent<Label>()!;
        Button ButtonNamed(string name) => shop.View.Object.Transform.FindDeep(name)!.Object.GetComponent<Button>()!;
        Assert.True(ButtonNamed("ShopNextCharacterButton").Click());
        h.Step();
        Assert.Equal("LOCKED", Text("ShopCharacterStatus").Text);
        Assert.True(ButtonNamed("ShopBuyButton").Click());
        h.Step();
        Assert.Equal("SELECTED", Text("ShopCharacterStatus").Text);
        Assert.Equal("100", Text("Amount").Text);

        shop.View.Close();
        Assert.True(closed);
        Assert.False(shop.Stand.ActiveSelf);
        Assert.True(menuChar.ActiveSelf);
        Assert.Equal(1, h.Runtime.Prefs.GetInt(CommonInfo.CURRENT_CHAR_INDEX));
    }
}
