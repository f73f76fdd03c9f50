using System.Globalization;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Services;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// One leaderboard shown on a card: a status line, a page of rows (rank, avatar, name, coins), paging, and the
/// player's own line at the bottom. The global and region pages each have one.
public sealed class LeaderList
{
    private readonly List<(Label Rank, Image Avatar, Label Name, Label Coins)> _rows = [];
    private readonly Label _pageText;
    private readonly Label _youRank;
    private readonly Label _youCoins;
    private int _page;

    public LeaderList(SceneObject card, int rowsPerPage)
    {
        Status = Ui.Text(card, "Status", "", Ui.V(0, -180), Ui.V(680, 36), 24f, Ui.Muted);
        for (var i = 0; i < rowsPerPage; i++)
        {
            var row = Ui.Box(card, "Row" + i, Ui.V(0, -142 + i * 34), Ui.V(680, 30), Color.FromBytes(255, 255, 255, i % 2 == 0 ? 24 : 12), Art.Round(10));
            row.RaycastTarget = false;
            var rank = Ui.Text(row.SceneObject, "Rank", "", Ui.V(-290, 0), Ui.V(80, 30), 24f, MenuKit.Gold);
            rank.Bold = true;
            var face = Ui.Box(row.SceneObject, "Avatar", Ui.V(-222, 0), Ui.V(30, 30), Color.White, Art.Avatar(0));
            face.RaycastTarget = false;
            var name = Ui.Text(row.SceneObject, "Name", "", Ui.V(-20, 0), Ui.V(360, 30), 24f, Ui.Ink, TextAlign.Left);
            var coins = Ui.Text(row.SceneObject, "Coins", "", Ui.V(250, 0), Ui.V(160, 30), 24f, MenuKit.Gold, TextAlign.Right);
            coins.GroupDigits = true;
            _rows.Add((rank, face, name, coins));
        }

        Ui.Button(card, "Previous", "Previous", Ui.V(-250, 138), Ui.V(150, 38), () => ShowPage(_page - 1), Ui.Secondary, 22f);
        _pageText = Ui.Text(card, "PageText", "", Ui.V(0, 138), Ui.V(200, 36), 22f, Ui.Muted);
        Ui.Button(card, "Next", "Next", Ui.V(250, 138), Ui.V(150, 38), () => ShowPage(_page + 1), Ui.Secondary, 22f);

        var you = Ui.Box(card, "You", Ui.V(0, 182), Ui.V(680, 46), Color.FromBytes(255, 255, 255, 40), Art.Round(14)).SceneObject;
        _youRank = Ui.Text(you, "Rank", "", Ui.V(-290, 0), Ui.V(80, 40), 26f, MenuKit.Gold);
        _youRank.Bold = true;
        Ui.Text(you, "Name", "You", Ui.V(-40, 0), Ui.V(380, 40), 26f, Ui.Ink, TextAlign.Left).Bold = true;
        _youCoins = Ui.Text(you, "Coins", "", Ui.V(250, 0), Ui.V(160, 40), 26f, MenuKit.Gold, TextAlign.Right);
        _youCoins.GroupDigits = true;
        ShowPage(0);
    }

    public Label Status { get; }

    /// The board shown, or null before one arrived.
    public LeaderBoard? Board { get; private set; }

    public void Show(LeaderBoard? board)
    {
        Board = board;
        ShowPage(0);
    }

    private void ShowPage(int page)
    {
        var top = Board?.Top ?? [];
        var pages = Math.Max(1, (top.Count + _rows.Count - 1) / _rows.Count);
        _page = Math.Clamp(page, 0, pages - 1);
        for (var i = 0; i < _rows.Count; i++)
        {
            var index = _page * _rows.Count + i;
            var (rank, face, name, coins) = _rows[i];
            var entry = index < top.Count ? top[index] : null;
            rank.Text = entry is null ? "" : entry.Rank.ToString(CultureInfo.InvariantCulture);
            name.Text = entry?.Name ?? "";
            coins.Text = entry is null ? "" : entry.Coins.ToString(CultureInfo.InvariantCulture);
            face.SceneObject.SetActive(entry is not null);
            if (entry is not null)
            {
                face.Picture = Art.Avatar(Math.Clamp(entry.Avatar, 0, Art.AvatarCount - 1));
            }
        }

        _pageText.Text = $"{_page + 1} / {pages}";
        var you = Board?.You;
        _youRank.Text = you is null ? "-" : you.Rank.ToString(CultureInfo.InvariantCulture);
        _youCoins.Text = you is null ? "" : you.Coins.ToString(CultureInfo.InvariantCulture);
    }
}
