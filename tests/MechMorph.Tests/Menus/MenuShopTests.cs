/*
 * Opens the character shop from the running menu and checks what the two share: which screen is
 * up, the coin balance and the chosen character. Every test saves IS_FIRST_TIME as 1 so that the
 * name prompt stays away, and sets coins or owned characters before MenuFixture builds the scene.
 * Clicks go to buttons by name, and a step lets the screens catch up before the shop's labels are
 * read.
 */
using MechMorph.Engine.UI;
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
        // The price is not written into the test: the balance left only has to be below 5000 and
        // match the label.
        int left = m.Prefs.GetInt(CommonInfo.COINS);
        Assert.True(left < 5000);
        Assert.Equal(left.ToString(), m.LabelOf("CoinText").Text);
    }

    [Fact]
    public void Browsing_MarksOnlyTheSelectedCharacter_AndSelectParadesTheNewOneAtOnce()
    {
        var m = new MenuFixture(p =>
        {
            p.SetInt(CommonInfo.IS_FIRST_TIME, 1);
            // Ownership is saved under the character's name, with 1 for owned.
            foreach (var name in new[] { "Titan", "Viper", "Blaze", "Frost" }) p.SetInt(name, 1); // all owned
        });
        m.Click("DailyCloseWindowButton");
        Assert.True(m.Click("ShopButton"));
        var statuses = new List<string>();
        // Four reads and four clicks go once round the four characters and end on the first again,
        // so the next click lands on index 1 (5 clicks, 5 mod 4 = 1).
        for (int i = 0; i < 4; i++)
        {
            m.H.Step();
            statuses.Add(m.LabelOf("ShopCharacterName").Text + " " + m.LabelOf("ShopCharacterStatus").Text);
            m.Click("ShopNextCharacterButton");
        }
        // The status is the last word of each entry, so only that word is compared.
        Assert.Equal(new[] { "SELECTED", "OWNED", "OWNED", "OWNED" }, statuses.Select(s => s.Split(' ')[^1]));
        Assert.Equal(0, m.Prefs.GetInt(CommonInfo.CURRENT_CHAR_INDEX)); // browsing picks nothing

        m.Click("ShopNextCharacterButton"); // the second character
        m.H.Step();
        Assert.True(m.Click("ShopSelectButton"));
        m.H.Step();
        Assert.Equal(1, m.Prefs.GetInt(CommonInfo.CURRENT_CHAR_INDEX));
        // The name is taken as the first word of the entry, which works for a one-word name.
        string second = statuses[1].Split(' ')[0];
        Assert.StartsWith(second + "  ·", m.Find("ShowcaseChip").Transform.Find("text")!.Object.GetComponent<Label>()!.Text);

        // The shop has to open on the saved pick, not on the first character.
        Assert.True(m.Click("ShopButton"));
        m.H.Step();
        Assert.Equal(second + " SELECTED", m.LabelOf("ShopCharacterName").Text + " " + m.LabelOf("ShopCharacterStatus").Text);
        m.Click("ShopNextCharacterButton");
        Assert.True(m.Click("ShopBackButton")); // leaving without picking keeps the pick
        m.H.Step();
        Assert.Equal(1, m.Prefs.GetInt(CommonInfo.CURRENT_CHAR_INDEX));
    }

    /// <summary>
    /// A negative saved balance shows as 0 in both places, and 1234 shows without a thousands
    /// separator.
    /// </summary>
    [Theory]
    [InlineData(-250, "0")]
    [InlineData(0, "0")]
    [InlineData(1234, "1234")]
    public void CoinDisplays_OnTheMainScreenAndInTheShop_ShowTheSameBalance(int saved, string shown)
    {
        var m = new MenuFixture(p =>
        {
            p.SetInt(CommonInfo.IS_FIRST_TIME, 1);
            p.SetInt(CommonInfo.COINS, saved);
        });
        m.Click("DailyCloseWindowButton");
        Assert.Equal(shown, m.LabelOf("CoinText").Text);
        m.Click("ShopButton");
        m.H.Step();
        Assert.Equal(shown, m.Find("ShopCoins").Transform.Find("Amount")!.Object.GetComponent<Label>()!.Text);
    }
}
