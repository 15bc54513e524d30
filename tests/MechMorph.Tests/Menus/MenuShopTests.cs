using MechMorph.Game.Common;

namespace MechMorph.Tests.Menus;

/// <summary>The character shop as the menu scene hosts it.</summary>
[Collection("Match")]
public class MenuShopTests
{
    [Fact]
    public void ShopButton_SwapsTheMainScreenAndRosterForTheShop_AndBackReturns()
    {
        var m = new MenuFixture(p => p.SetInt(CommonInfo.IS_FIRST_TIME, 1));
        Assert.True(m.Click("ShopButton"));
        m.H.Step();
        Assert.True(m.Shown("ShopPanel"));
        Assert.False(m.Shown("MainScreen"));
        Assert.False(m.Find("Croc").ActiveSelf);

        Assert.True(m.Click("ShopBackButton"));
        m.H.Step();
        Assert.False(m.Shown("ShopPanel"));
        Assert.True(m.Shown("MainScreen"));
        Assert.True(m.Find("Croc").ActiveSelf);
    }

    [Fact]
    public void Purchase_RefreshesTheMenusCoinDisplay()
    {
        var m = new MenuFixture(p =>
        {
            p.SetInt(CommonInfo.IS_FIRST_TIME, 1);
            p.SetInt(CommonInfo.COINS, 5000);
        });
        Assert.Equal("5000", m.LabelOf("CoinText").Text);
        m.Click("ShopButton");
        m.H.Step();
        Assert.True(m.Click("ShopNextCharacterButton"));
        m.H.Step();
        Assert.True(m.Click("ShopBuyButton"));
        int left = m.Prefs.GetInt(CommonInfo.COINS);
        Assert.True(left < 5000);
        Assert.Equal(left.ToString(), m.LabelOf("CoinText").Text);
    }
}
