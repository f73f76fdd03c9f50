using Zarn.Game.Menu;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The statistics card of the profile panel.
public sealed partial class ZarnScene
{
    private void BuildProfileStatistics(SceneObject panel, System.Numerics.Vector2 at)
    {
        var card = MenuKit.CardBox(panel, "Statistics", at, Ui.V(560, 480)).SceneObject;
        Ui.Text(card, "Title", "Statistics", Ui.V(0, -205), Ui.V(500, 46), 34f, MenuKit.Gold).Bold = true;
        var view = card.AddComponent(new StatisticsView { Table = Table });
        string[] rows = ["Matches", "Wins", "Losses", "Win rate", "Best streak", "Current streak", "Coins won", "Coins spent"];
        for (var i = 0; i < rows.Length; i++)
        {
            var y = -150f + i * 38f;
            Ui.Text(card, rows[i].Replace(" ", "") + "Label", rows[i], Ui.V(-110, y), Ui.V(260, 34), 24f, Ui.Ink, TextAlign.Left);
            view.Values[rows[i]] = Ui.Text(card, rows[i].Replace(" ", ""), "0", Ui.V(150, y), Ui.V(160, 34), 24f, MenuKit.Gold,
                TextAlign.Right);
            view.Values[rows[i]].Bold = true;
        }
        foreach (var seats in PlayerStatistics.SeatCounts)
        {
            var y = 160f + (seats - 2) * 30f;
            view.BySeats[seats] = Ui.Text(card, $"Seats{seats}", "", Ui.V(0, y), Ui.V(500, 30), 21f, Ui.Muted);
        }
    }
}

/// Shows the player's statistics each time the profile opens.
public sealed class StatisticsView : Component
{
    public Zarn.Game.Table.Gameplaycontroll? Table { get; set; }

    public Dictionary<string, Label> Values { get; } = new();

    public Dictionary<int, Label> BySeats { get; } = new();

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        if (Table == null)
        {
            return;
        }
        var s = Table.Statistics;
        Set("Matches", CoinText.Number(s.Matches));
        Set("Wins", CoinText.Number(s.Wins));
        Set("Losses", CoinText.Number(s.Losses));
        Set("Win rate", s.Matches == 0 ? "-" : s.WinRatePercent + "%");
        Set("Best streak", CoinText.Number(s.BestStreak));
        Set("Current streak", CoinText.Number(s.CurrentStreak));
        Set("Coins won", CoinText.Number(s.CoinsWon));
        Set("Coins spent", CoinText.Number(s.CoinsSpent));
        foreach (var (seats, label) in BySeats)
        {
            label.Text = $"{seats} players: {CoinText.Number(s.Played(seats))} played, {CoinText.Number(s.Won(seats))} won, " +
                $"{CoinText.Number(s.Lost(seats))} lost";
        }
    }

    private void Set(string row, string text)
    {
        if (Values.TryGetValue(row, out var label))
        {
            label.Text = text;
        }
    }
}
