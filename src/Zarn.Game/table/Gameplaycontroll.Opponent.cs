using System.Globalization;

namespace Zarn.Game.Table;

/// The computer opponents' choice of a card: a seven on a seven, else an ace, else the highest rank.
public sealed partial class Gameplaycontroll
{
    public void autodropinvoke()
    {
        if (whichnumber == "7")
        {
            for (var i = 0; i < dropable_card.Count; i++)
            {
                if (RankOf(dropable_card[i].Name).SequenceEqual("7"))
                {
                    dropable_card[0] = dropable_card[i];
                    PlayChosen();
                    return;
                }
            }
        }
        var m = 0;
        foreach (var v in maxvalue_no)
        {
            m = Math.Max(m, v);
        }
        var top = m.ToString(CultureInfo.InvariantCulture);
        for (var i = 0; i < dropable_card.Count; i++)
        {
            var rank = RankOf(dropable_card[i].Name);
            if (rank.SequenceEqual(top))
            {
                dropable_card[0] = dropable_card[i];
            }
            if (rank.SequenceEqual("1"))
            {
                dropable_card[0] = dropable_card[i];
                break;
            }
        }
        if (dropable_card.Count > 0)
        {
            PlayChosen();
        }
    }

    private void PlayChosen()
    {
        var card = dropable_card[0];
        CardLogic(card)!.autocarddrop(card);
    }
}
