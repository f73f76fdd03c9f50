using Zarn.Game.Menu;
using Zarn.Game.Table;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Tests.Table;

public sealed class DeckColoursTests
{
    [Theory]
    [InlineData(0, "")]
    [InlineData(1, ":four")]
    public void The_chosen_deck_colours_dress_a_new_match_s_cards_indicators_and_suit_panel(int setting, string suffix)
    {
        var f = new TableFixture();
        f.Prefs.SetInt(PrefKeys.DeckColours, setting);
        f.StartMatch(3);
        foreach (var card in f.AllCards())
        {
            var face = Gameplaycontroll.FaceImage(card).RequireComponent<Image>().Picture!;
            Assert.Equal("card:" + card.Name + suffix, face.Recipe);
            Assert.Equal(card.Name, face.Name);
        }
        Assert.Equal(52, f.AllCards().Count());
        foreach (var indicator in new[] { f.T.heart_Image!, f.T.daimond_Image!, f.T.spade_Image!, f.T.club_Image! })
        {
            Assert.EndsWith(indicator.Tag.ToUpperInvariant() + suffix, indicator.RequireComponent<Image>().Picture!.Recipe);
        }
        var row = f.T.anytoanypnl!.GetChild(0);
        for (var i = 0; i < row.ChildCount; i++)
        {
            var label = row.GetChild(i).GetChild(0);
            Assert.Equal("suit:" + label.Name + suffix, label.RequireComponent<Image>().Picture!.Recipe);
        }
    }
}
