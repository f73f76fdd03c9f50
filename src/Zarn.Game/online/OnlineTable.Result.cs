using Zarn.Game.Scene;

namespace Zarn.Game.Online;

/// The result panel of an online match: who won, the card they went out with, and the coins.
public sealed partial class OnlineTable
{
    /// Whether the match was won for this player: by the player, or in 2 VS 2 by either partner.
    public static bool WonBy(RoomView view, MatchView match) =>
        match.Winner >= 0 && (match.Winner == view.YourSeat
            || (view.Kind == RoomWire.Kinds.Team && RoomWire.TeamOf(match.Winner) == RoomWire.TeamOf(view.YourSeat)));

    public bool FillResult(ResultView panel)
    {
        if (!Active || View is not { Match: { } match } view)
        {
            return false;
        }
        var won = WonBy(view, match);
        var mine = match.Winner == view.YourSeat;
        var teams = view.Kind == RoomWire.Kinds.Team;
        var winner = match.Winner >= 0 ? view.Players[match.Winner] : null;
        panel.Title!.Text = teams
            ? (won ? "Your team wins!" : "The other team wins")
            : won ? "You win!" : winner != null ? winner.Name + " wins" : "You lose";
        panel.Coins!.Text = won
            ? $"+{RoomWire.Winnings} coins, +{RoomWire.Winnings - RoomWire.EntryFee} after the entry fee"
            : $"You lose: -{RoomWire.EntryFee} coins, the entry fee";
        var last = match.Events.LastOrDefault(e => e.Kind == "played" && e.Seat == match.Winner)?.Card;
        if (last != null && panel.FinalCard != null)
        {
            panel.FinalCard.Picture = CardFace(last);
            panel.FinalCard.SceneObject.SetActive(true);
            var who = mine ? "You" : teams && won ? "Your partner " + (winner?.Name ?? "") : winner?.Name ?? "";
            panel.FinalCardText!.Text = who + " went out with the " + Zarn.Game.Table.Gameplaycontroll.CardWords(last);
        }
        else
        {
            panel.FinalCard?.SceneObject.SetActive(false);
        }
        return true;
    }
}
