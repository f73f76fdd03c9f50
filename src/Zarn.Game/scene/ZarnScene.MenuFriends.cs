using Zarn.Game.Online;
using Zarn.Game.Social;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Services;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The Friends page, which is also the Friends tab of the leaders: the player's own code, adding a friend by
/// theirs, and the friends ranked by coins with the player among them, each shown online or not, with an
/// Invite button for the online ones.
public sealed partial class ZarnScene
{
    public const int FriendRowsPerPage = 6;

    private readonly List<FriendRowParts> _friendRows = [];
    private Label _friendCode = null!, _friendMessage = null!, _friendPageText = null!, _friendYouRank = null!;
    private InputField _friendCodeField = null!;
    private int _friendPage;
    private string? _friendProblem;

    /// The friends client on the shared object: check-ins, the list, the invitations.
    public FriendsClient Friends { get; private set; } = null!;

    /// The rows of the friends ranking as shown: the friends and the player ("You"), richest first.
    public IReadOnlyList<(int Rank, Friend Who, bool IsYou)> FriendRanking { get; private set; } = [];

    private sealed record FriendRowParts(SceneObject Row, Label Rank, Image Avatar, Label Name, Image Dot, Label Presence, Label Coins, SceneObject Invite,
        SceneObject Remove);

    private SceneObject FriendsLeaderPage()
    {
        SceneObject page = null!;
        page = MenuKit.Page(MenuPanels, "Friend_pnl_38", "Friends", () => Back(page, Menu.storebackbtn));
        var card = MenuKit.CardBox(page, "Card", Ui.V(0, 100), Ui.V(1100, 430)).SceneObject;

        Ui.Text(card, "CodeCaption", "Your code", Ui.V(-440, -178), Ui.V(160, 40), 24f, Ui.Muted, TextAlign.Left);
        _friendCode = Ui.Text(card, "YourCode", "-", Ui.V(-255, -178), Ui.V(200, 40), 30f, MenuKit.Gold);
        _friendCode.Bold = true;
        Ui.Button(card, "CopyCode", "Copy", Ui.V(-100, -178), Ui.V(100, 42), CopyFriendCode, Ui.Secondary, 22f);
        _friendCodeField = Ui.Field(card, "FriendCodeField", "Friend's code", Ui.V(200, -178), Ui.V(260, 48), limit: 9);
        Ui.Button(card, "AddFriend", "Add friend", Ui.V(430, -178), Ui.V(180, 48), AddFriendByCode, Ui.Primary, 24f);
        _friendMessage = Ui.Text(card, "Message", "", Ui.V(0, -134), Ui.V(1020, 32), 22f, Ui.Muted);

        for (var i = 0; i < FriendRowsPerPage; i++)
        {
            var row = Ui.Box(card, "Row" + i, Ui.V(0, -92 + i * 46), Ui.V(1020, 40), Color.FromBytes(255, 255, 255, i % 2 == 0 ? 24 : 12), Art.Round(10));
            row.RaycastTarget = false;
            var o = row.SceneObject;
            var rank = Ui.Text(o, "Rank", "", Ui.V(-470, 0), Ui.V(60, 36), 24f, MenuKit.Gold);
            rank.Bold = true;
            var face = Ui.Box(o, "Avatar", Ui.V(-410, 0), Ui.V(36, 36), Color.White, Art.Avatar(0));
            face.RaycastTarget = false;
            var name = Ui.Text(o, "Name", "", Ui.V(-230, 0), Ui.V(300, 36), 24f, Ui.Ink, TextAlign.Left);
            var dot = Ui.Box(o, "Dot", Ui.V(-40, 0), Ui.V(16, 16), Ui.Muted, Art.Circle());
            dot.RaycastTarget = false;
            var presence = Ui.Text(o, "Presence", "", Ui.V(40, 0), Ui.V(130, 36), 22f, Ui.Muted, TextAlign.Left);
            var coins = Ui.Text(o, "Coins", "", Ui.V(200, 0), Ui.V(150, 36), 24f, MenuKit.Gold, TextAlign.Right);
            coins.GroupDigits = true;
            var index = i;
            var invite = Ui.Button(o, "Invite", "Invite", Ui.V(375, 0), Ui.V(130, 34), () => InviteFriendInRow(index), Ui.Primary, 20f).SceneObject;
            var remove = Ui.IconButton(o, "Remove", "close", Ui.V(480, 0), 34f, () => AskRemoveFriendInRow(index), Ui.Danger).SceneObject;
            _friendRows.Add(new FriendRowParts(o, rank, face, name, dot, presence, coins, invite, remove));
        }

        Ui.Button(card, "Previous", "Previous", Ui.V(-400, 183), Ui.V(150, 38), () => ShowFriendPage(_friendPage - 1), Ui.Secondary, 22f);
        _friendPageText = Ui.Text(card, "PageText", "", Ui.V(-260, 183), Ui.V(110, 36), 22f, Ui.Muted);
        Ui.Button(card, "Next", "Next", Ui.V(-120, 183), Ui.V(150, 38), () => ShowFriendPage(_friendPage + 1), Ui.Secondary, 22f);
        _friendYouRank = Ui.Text(card, "YouRank", "", Ui.V(260, 183), Ui.V(460, 36), 24f, Ui.Ink, TextAlign.Right);
        _friendYouRank.Bold = true;

        BuildRemoveFriendDialog(page);
        page.AddComponent(new LeaderRefresh { Refresh = OpenFriendsPage });
        return page;
    }

    private void OpenFriendsPage()
    {
        if (Services.Social is null)
        {
            _friendMessage.Text = "Friends need the game server, which is not set up.";
            return;
        }

        if (Friends.Latest is null)
        {
            _friendMessage.Text = "Loading your friends...";
        }

        Friends.CheckInSoon();
        ShowFriends();
    }

    /// Shows the friends client's last list: the code, the ranking with the player in it, and any problem.
    private void ShowFriends()
    {
        var list = Friends.Latest;
        _friendCode.Text = list is null ? "-" : SocialWire.Show(list.Code);
        ShowProfileCode(list?.Code);
        var you = new Friend(list?.Code ?? "", "You", AvatarIndex(), Menu.Wallet.Balance, true);
        var everyone = (list?.Friends ?? []).Select(f => (Who: f, IsYou: false)).Append((Who: you, IsYou: true))
            .OrderByDescending(e => e.Who.Coins).ThenBy(e => e.IsYou).ToList();
        var ranking = new List<(int, Friend, bool)>();
        for (var i = 0; i < everyone.Count; i++)
        {
            var rank = i > 0 && everyone[i - 1].Who.Coins == everyone[i].Who.Coins ? ranking[^1].Item1 : i + 1;
            ranking.Add((rank, everyone[i].Who, everyone[i].IsYou));
        }

        FriendRanking = ranking;
        var mine = ranking.First(r => r.Item3);
        _friendYouRank.Text = $"Your rank among friends: {mine.Item1} of {ranking.Count}";
        if (Friends.Problem is null && _friendProblem is not null && _friendMessage.Text == _friendProblem)
        {
            // The problem shown last is over.
            _friendMessage.Text = "";
            _friendProblem = null;
        }

        if (Friends.Problem is { } problem)
        {
            _friendMessage.Text = _friendProblem = problem;
        }
        else if (list is not null && list.Friends.Count == 0 && _friendMessage.Text is "" or "Loading your friends...")
        {
            _friendMessage.Text = "No friends yet: give your code to a friend, or add theirs above.";
        }
        else if (list is not null && _friendMessage.Text is "Loading your friends..." or "No friends yet: give your code to a friend, or add theirs above.")
        {
            _friendMessage.Text = "";
        }

        ShowFriendPage(_friendPage);
    }

    private void ShowFriendPage(int page)
    {
        var pages = Math.Max(1, (FriendRanking.Count + FriendRowsPerPage - 1) / FriendRowsPerPage);
        _friendPage = Math.Clamp(page, 0, pages - 1);
        for (var i = 0; i < _friendRows.Count; i++)
        {
            var index = _friendPage * FriendRowsPerPage + i;
            var parts = _friendRows[i];
            var shown = index < FriendRanking.Count;
            parts.Row.SetActive(shown);
            if (!shown)
            {
                continue;
            }

            var (rank, who, isYou) = FriendRanking[index];
            parts.Rank.Text = rank.ToString(System.Globalization.CultureInfo.InvariantCulture);
            parts.Avatar.Picture = Art.Avatar(Math.Clamp(who.Avatar, 0, Art.AvatarCount - 1));
            parts.Name.Text = who.Name;
            parts.Name.Bold = isYou;
            parts.Dot.Color = who.Online ? Ui.Primary : Ui.Muted;
            parts.Presence.Text = isYou ? "" : who.Online ? "Online" : "Offline";
            parts.Dot.SceneObject.SetActive(!isYou);
            parts.Presence.Color = who.Online ? Ui.Ink : Ui.Muted;
            parts.Coins.Text = who.Coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
            parts.Invite.SetActive(!isYou && who.Online);
            parts.Remove.SetActive(!isYou);
        }

        _friendPageText.Text = $"{_friendPage + 1} / {pages}";
    }

    private void CopyFriendCode()
    {
        if (Friends.Latest is { Code.Length: > 0 } list)
        {
            Engine.Device.Clipboard.SetText(SocialWire.Show(list.Code));
            _friendMessage.Text = "Your code is copied: send it to a friend, who adds you with it.";
        }
    }

    private void AddFriendByCode()
    {
        if (Services.Social is not { } social)
        {
            _friendMessage.Text = "Friends need the game server, which is not set up.";
            return;
        }

        if (SocialWire.NormalizeCode(_friendCodeField.Text) is not { } code)
        {
            _friendMessage.Text = $"A player code has {SocialWire.CodeLength} letters and digits, like K7Q4-MXP9.";
            return;
        }

        _friendMessage.Text = "Adding " + SocialWire.Show(code) + "...";
        social.AddFriend(code).OnDone(outcome =>
        {
            if (outcome.IsCompleted)
            {
                _friendMessage.Text = outcome.Result.Name + " is now your friend, and you are theirs.";
                _friendCodeField.Text = "";
                Friends.CheckInSoon();
            }
            else
            {
                _friendMessage.Text = FriendsClient.Words(outcome.Error);
            }
        });
    }
}
