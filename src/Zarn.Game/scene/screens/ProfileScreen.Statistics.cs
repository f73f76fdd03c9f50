using Zarn.Game.Menu;
using Zarn.Game.Table;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

// The statistics card of the profile panel.
internal static partial class ProfileScreen
{
    /// The statistics card of the profile panel, at the given point of the panel; it shows the table's record of
    /// matches each time the profile opens.
    public static void BuildStatistics(SceneObject panel, System.Numerics.Vector2 at, Gameplaycontroll table)
    {
        var card = MenuKit.CardBox(panel, "Statistics", at, Ui.V(560, 480)).SceneObject;
        Ui.Text(card, "Title", "Statistics", Ui.V(0, -205), Ui.V(500, 46), 34f, MenuKit.Gold).Bold = true;
        var view = card.AddComponent(new StatisticsView { Table = table });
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
