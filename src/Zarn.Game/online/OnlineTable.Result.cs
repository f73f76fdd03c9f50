using Zarn.Game.Scene;

namespace Zarn.Game.Online;

/// The result panel of an online match: who won, the card they went out with, and the coins.
public sealed partial class OnlineTable
{
    public bool FillResult(ResultView panel)
    {
        if (!Active || View is not { Match: { } match } view)
        {
            return false;
        }
        var won = match.Winner == view.YourSeat;
        var winner = match.Winner >= 0 ? view.Players[match.Winner] : null;
        panel.Title!.Text = won ? "You win!" : winner != null ? winner.Name + " wins" : "You lose";
        panel.Coins!.Text = won
            ? $"+{RoomWire.Winnings} coins, +{RoomWire.Winnings - RoomWire.EntryFee} after the entry fee"
            : $"You lose: -{RoomWire.EntryFee} coins, the entry fee";
        var last = match.Events.LastOrDefault(e => e.Kind == "played" && e.Seat == match.Winner)?.Card;
        if (last != null && panel.FinalCard != null)
        {
            panel.FinalCard.Picture = CardFace(last);
            panel.FinalCard.SceneObject.SetActive(true);
            panel.FinalCardText!.Text = (won ? "You" : winner?.Name ?? "") + " went out with the " + Zarn.Game.Table.Gameplaycontroll.CardWords(last);
        }
        else
        {
            panel.FinalCard?.SceneObject.SetActive(false);
        }
        return true;
    }
}
