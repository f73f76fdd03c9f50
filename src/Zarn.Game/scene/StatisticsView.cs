using Zarn.Game.Menu;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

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
