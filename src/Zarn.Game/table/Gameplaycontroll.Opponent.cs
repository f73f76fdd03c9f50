using Zarn.Game.Table.Rules;

namespace Zarn.Game.Table;

/// The computer opponents' choice of a card, made by the table's computer strategy among the playable cards the
/// turn start marked; the chosen card takes the first place of `dropable_card` and is played.
public sealed partial class Gameplaycontroll
{
    public void autodropinvoke()
    {
        if (dropable_card.Count == 0)
        {
            return;
        }
        var view = ViewFor(Turn_Change);
        var chosen = ComputerSkill.ChooseCard(view);
        if (chosen == null && DrawsInstead(view))
        {
            return;
        }
        var index = chosen is { } card ? IndexOfPlayable(card) : -1;
        if (index < 0)
        {
            // A strategy that names no playable card gets the table's own choice.
            index = EasyStrategy.ChooseIndex(dropable_card, c => CardOf(c) ?? default, Force);
        }
        dropable_card[0] = dropable_card[index];
        PlayChosen();
    }

    private int IndexOfPlayable(Card card)
    {
        for (var i = 0; i < dropable_card.Count; i++)
        {
            if (CardOf(dropable_card[i]) == card)
            {
                return i;
            }
        }
        return -1;
    }

    private void PlayChosen()
    {
        var card = dropable_card[0];
        CardLogic(card)!.autocarddrop(card);
    }
}
