using Zarn.Game.Menu;
using Zarn.Game.Table;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// Fills a result panel when it opens: who won, the card that ended the match and what the match did to
/// the coins, entry fee included.
public sealed class ResultView : Component
{
    public Gameplaycontroll? Table { get; set; }

    public bool Won { get; set; }

    public Label? Title { get; set; }

    public Label? Coins { get; set; }

    public Image? FinalCard { get; set; }

    public Label? FinalCardText { get; set; }

    /// Another table (an online match) that fills the panel itself; true when it did.
    public Func<ResultView, bool>? FillInstead { get; set; }

    protected override void OnEnable()
    {
        if (FillInstead?.Invoke(this) == true)
        {
            return;
        }
        var table = Table;
        if (table == null)
        {
            return;
        }
        var fee = table.evilcontroller?.entry_fees ?? 0;
        if (Won)
        {
            Title!.Text = table.TeamPlay ? "Your team wins!" : "You win!";
            Coins!.Text = $"{CoinText.WithSign(Gameplaycontroll.Winnings)} coins, {CoinText.WithSign(Gameplaycontroll.Winnings - fee)} after the entry fee";
        }
        else
        {
            var name = table.WinnerSeat > 0 ? table.SeatName(table.WinnerSeat) : "";
            Title!.Text = table.TeamPlay ? "The other team wins" : name.Length > 0 ? $"{name} wins" : "You lose";
            Coins!.Text = $"You lose: {CoinText.WithSign(-fee)} coins, the entry fee";
        }
        if (table.CupMatch)
        {
            Coins!.Text = table.CupNote;
        }
        var final = table.FinalCard;
        if (final is { IsDestroyed: false } && Gameplaycontroll.FaceImage(final).GetComponent<Image>() is { } face)
        {
            FinalCard!.Picture = face.Picture;
            FinalCard.SceneObject.SetActive(true);
            var who = table.WinnerSeat == 0 ? "You" : table.TeamPlay && table.WinnerSeat == 2 ? "Your partner" : table.SeatName(table.WinnerSeat);
            FinalCardText!.Text = $"{who} went out with the {Gameplaycontroll.CardWords(final.Name)}";
        }
        else
        {
            FinalCard!.SceneObject.SetActive(false);
            FinalCardText!.Text = "";
        }
    }
}
