using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Services;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The global leaderboard: the server's richest fifty, a page of them at a time, and the player's own rank.
public sealed partial class ZarnScene
{
    public const int LeaderRowsPerPage = 8;
    private readonly List<(Label Rank, Label Name, Label Coins)> _leaderRows = [];
    private Label _leaderStatus = null!;
    private Label _leaderPageText = null!;
    private Label _leaderYouRank = null!;
    private Label _leaderYouCoins = null!;
    private LeaderBoard? _leaders;
    private int _leaderPage;

    /// The leaderboard last shown, or null before one arrived.
    public LeaderBoard? Leaders => _leaders;

    private SceneObject LeaderPage()
    {
        SceneObject page = null!;
        page = MenuKit.Page(MenuPanels, "Global_pnl_38", "Global", () => Back(page, Menu.storebackbtn));
        var card = MenuKit.CardBox(page, "Card", Ui.V(0, 100), Ui.V(760, 420)).SceneObject;
        _leaderStatus = Ui.Text(card, "Status", "", Ui.V(0, -180), Ui.V(680, 36), 24f, Ui.Muted);
        for (var i = 0; i < LeaderRowsPerPage; i++)
        {
            var row = Ui.Box(card, "Row" + i, Ui.V(0, -142 + i * 34), Ui.V(680, 30), Color.FromBytes(255, 255, 255, i % 2 == 0 ? 24 : 12), Art.Round(10));
            row.RaycastTarget = false;
            var rank = Ui.Text(row.SceneObject, "Rank", "", Ui.V(-290, 0), Ui.V(80, 30), 24f, MenuKit.Gold);
            rank.Bold = true;
            var name = Ui.Text(row.SceneObject, "Name", "", Ui.V(-40, 0), Ui.V(380, 30), 24f, Ui.Ink, TextAlign.Left);
            var coins = Ui.Text(row.SceneObject, "Coins", "", Ui.V(250, 0), Ui.V(160, 30), 24f, MenuKit.Gold, TextAlign.Right);
            coins.GroupDigits = true;
            _leaderRows.Add((rank, name, coins));
        }

        Ui.Button(card, "Previous", "Previous", Ui.V(-250, 138), Ui.V(150, 38), () => ShowLeaderPage(_leaderPage - 1), Ui.Secondary, 22f);
        _leaderPageText = Ui.Text(card, "PageText", "", Ui.V(0, 138), Ui.V(200, 36), 22f, Ui.Muted);
        Ui.Button(card, "Next", "Next", Ui.V(250, 138), Ui.V(150, 38), () => ShowLeaderPage(_leaderPage + 1), Ui.Secondary, 22f);

        var you = Ui.Box(card, "You", Ui.V(0, 182), Ui.V(680, 46), Color.FromBytes(255, 255, 255, 40), Art.Round(14)).SceneObject;
        _leaderYouRank = Ui.Text(you, "Rank", "", Ui.V(-290, 0), Ui.V(80, 40), 26f, MenuKit.Gold);
        _leaderYouRank.Bold = true;
        Ui.Text(you, "Name", "You", Ui.V(-40, 0), Ui.V(380, 40), 26f, Ui.Ink, TextAlign.Left).Bold = true;
        _leaderYouCoins = Ui.Text(you, "Coins", "", Ui.V(250, 0), Ui.V(160, 40), 26f, MenuKit.Gold, TextAlign.Right);
        _leaderYouCoins.GroupDigits = true;
        page.AddComponent(new LeaderRefresh { Refresh = RefreshLeaders });
        ShowLeaderPage(0);
        return page;
    }

    /// Asks the server for the leaderboard and shows it when it comes; says so plainly when it cannot.
    public void RefreshLeaders()
    {
        if (Services.LeaderBoard is not { } board)
        {
            _leaderStatus.Text = "The leaderboard needs the game server, which is not set up.";
            return;
        }

        _leaderStatus.Text = "Loading the leaderboard...";
        board.ReadLeaders().OnDone(outcome =>
        {
            if (outcome.IsCompleted)
            {
                _leaders = outcome.Result;
                _leaderStatus.Text = _leaders.Top.Count == 0 ? "Nobody is on the leaderboard yet." : "The richest players everywhere";
                ShowLeaderPage(0);
            }
            else
            {
                _leaderStatus.Text = "The leaderboard could not be reached. Try again later.";
            }
        });
    }

    private void ShowLeaderPage(int page)
    {
        var top = _leaders?.Top ?? [];
        var pages = Math.Max(1, (top.Count + LeaderRowsPerPage - 1) / LeaderRowsPerPage);
        _leaderPage = Math.Clamp(page, 0, pages - 1);
        for (var i = 0; i < _leaderRows.Count; i++)
        {
            var index = _leaderPage * LeaderRowsPerPage + i;
            var (rank, name, coins) = _leaderRows[i];
            var entry = index < top.Count ? top[index] : null;
            rank.Text = entry is null ? "" : entry.Rank.ToString(System.Globalization.CultureInfo.InvariantCulture);
            name.Text = entry?.Name ?? "";
            coins.Text = entry is null ? "" : entry.Coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        _leaderPageText.Text = $"{_leaderPage + 1} / {pages}";
        var you = _leaders?.You;
        _leaderYouRank.Text = you is null ? "-" : you.Rank.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _leaderYouCoins.Text = you is null ? "" : you.Coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
