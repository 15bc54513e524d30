using MechMorph.Game.Bot;
using MechMorph.Game.Common;
using MechMorph.Game.MatchUi;
using MechMorph.Tests.Support;

namespace MechMorph.Tests.Bot;

/// <summary>The bot puts the controls card away at the start of a match, with its button, as a player would.</summary>
[Collection("Match")]
public class BotControlsCardTests
{
    [Theory]
    [InlineData(true)]  // the bot there before the match loads (--autoplay)
    [InlineData(false)] // the bot added once the match is up
    public void AMatchTheBotPlays_HasTheControlsCardPutAway(bool botFirst)
    {
        var h = TestGame.Prepare(level: 0, seed: 4);
        if (botFirst) MatchBot.Of(h.Runtime);
        h.Runtime.Scenes.LoadNow(SceneNames.Gameplay);
        if (!botFirst) { h.Step(2); MatchBot.Of(h.Runtime); }
        h.Run(1f);
        var card = h.Runtime.FindByName("ControlsCard", includeInactive: true)!;
        Assert.False(card.ActiveSelf);
        Assert.Equal(1, h.Runtime.Prefs.GetInt(ControlsCard.ShownKey));
    }
}
