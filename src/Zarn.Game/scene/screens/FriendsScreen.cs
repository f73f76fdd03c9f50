/*
 * Builds the Friends page and fills it from the friends client's latest list. Build creates a
 * fixed set of row widgets once; ShowFriends merges the player into the list, ranks everyone into
 * _ranking, settles the message line and calls ShowPage, which writes one page of the ranking into
 * those rows. Row buttons know only their row number, so FriendInRow turns it back into a friend
 * using _page and _ranking. Adding a friend goes to the social service, and a success asks the
 * client to check in soon rather than editing the list here.
 */
using Zarn.Game.Menu;
using Zarn.Game.Online;
using Zarn.Game.Social;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Services;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The Friends page's parts: the page ("Friend_pnl_38"), the question before a friend is removed, Show, which
/// shows the friends client's last list, and Ranking, the rows of the ranking as shown.
public sealed record FriendsScreenParts(SceneObject Page, SceneObject RemoveDialog, Action Show,
    Func<IReadOnlyList<(int Rank, Friend Who, bool IsYou)>> Ranking);

/// Where the Friends page leads: back with the page, the player's code for the profile, an invitation to an
/// online friend, and the clipboard.
public sealed record FriendsScreenLinks(Action<SceneObject> Back, Action<string?> ShowCode, Action<Friend> Invite, Action<string> Copy);

/// The Friends page, which is also the Friends tab of the leaders: the player's own code, adding a friend by
/// theirs, and the friends ranked by coins with the player among them, each shown online or not, with an Invite
/// button for the online ones and a way to remove them after a question.
internal sealed partial class FriendsScreen
{
    /// <summary>
    /// The layout depends on this count: rows are 46 apart starting at -92, so the sixth sits at
    /// 138, and a seventh would land at 184, on top of the paging controls at 183.
    /// </summary>
    public const int RowsPerPage = 6;

    private readonly GameServices _services;
    private readonly Func<FriendsClient> _friends;
    private readonly Func<int> _avatar;
    private readonly Wallet _wallet;
    private readonly FriendsScreenLinks _links;
    private readonly List<FriendRowParts> _rows = [];
    private Label _code = null!, _message = null!, _pageText = null!, _youRank = null!;
    private InputField _codeField = null!;
    private int _page;
    /// <summary>
    /// The client problem last put in the message line, kept so that ShowFriends can tell its own
    /// text from a message written by another action.
    /// </summary>
    private string? _problem;
    /// <summary>
    /// Replaced as a whole by ShowFriends, never edited in place. Empty until its first run, and
    /// from then on it holds at least the player.
    /// </summary>
    private IReadOnlyList<(int Rank, Friend Who, bool IsYou)> _ranking = [];

    private sealed record FriendRowParts(SceneObject Row, Label Rank, Image Avatar, Label Name, Image Dot, Label Presence, Label Coins, SceneObject Invite,
        SceneObject Remove);

    private FriendsScreen(GameServices services, Func<FriendsClient> friends, Func<int> avatar, Wallet wallet, FriendsScreenLinks links)
    {
        _services = services;
        _friends = friends;
        _avatar = avatar;
        _wallet = wallet;
        _links = links;
    }

    private FriendsClient Friends => _friends();

    /// Builds the page, hidden, under parent (the menu's panels). friends is read when used: the client is made
    /// after the menu.
    public static FriendsScreenParts Build(SceneObject parent, GameServices services, Func<FriendsClient> friends, Func<int> avatar, Wallet wallet,
        FriendsScreenLinks links)
    {
        var screen = new FriendsScreen(services, friends, avatar, wallet, links);
        var page = screen.BuildPage(parent);
        // The remove dialog exists only once BuildPage has run, so the order here matters. The
        // ranking is handed out as a function because the field is replaced on each refresh;
        // passing its value would freeze the empty starting list.
        return new FriendsScreenParts(page, screen._removeDialog, screen.ShowFriends, () => screen._ranking);
    }

    private SceneObject BuildPage(SceneObject parent)
    {
        // Assigned in two steps because the back action captures the variable and reads it only
        // when it runs, after the page has been stored.
        SceneObject page = null!;
        page = MenuKit.Page(parent, "Friend_pnl_38", "Friends", () => _links.Back(page));
        var card = MenuKit.CardBox(page, "Card", Ui.V(0, 100), Ui.V(1100, 430)).SceneObject;

        Ui.Text(card, "CodeCaption", "Your code", Ui.V(-440, -178), Ui.V(160, 40), 24f, Ui.Muted, TextAlign.Left);
        _code = Ui.Text(card, "YourCode", "-", Ui.V(-255, -178), Ui.V(200, 40), 30f, MenuKit.Gold);
        _code.Bold = true;
        Ui.Button(card, "CopyCode", "Copy", Ui.V(-100, -178), Ui.V(100, 42), CopyCode, Ui.Secondary, 22f);
        // Nine characters leave room for a code typed with its dash, as in K7Q4-MXP9.
        _codeField = Ui.Field(card, "FriendCodeField", "Friend's code", Ui.V(200, -178), Ui.V(260, 48), limit: 9);
        Ui.Button(card, "AddFriend", "Add friend", Ui.V(430, -178), Ui.V(180, 48), AddByCode, Ui.Primary, 24f);
        _message = Ui.Text(card, "Message", "", Ui.V(0, -134), Ui.V(1020, 32), 22f, Ui.Muted);

        for (var i = 0; i < RowsPerPage; i++)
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
            // A copy for each pass: the lambdas would otherwise share the loop variable, and every
            // button would report row 6 after the loop ended.
            var index = i;
            var invite = Ui.Button(o, "Invite", "Invite", Ui.V(375, 0), Ui.V(130, 34), () => InviteInRow(index), Ui.Primary, 20f).SceneObject;
            var remove = Ui.IconButton(o, "Remove", "close", Ui.V(480, 0), 34f, () => AskRemoveInRow(index), Ui.Danger).SceneObject;
            _rows.Add(new FriendRowParts(o, rank, face, name, dot, presence, coins, invite, remove));
        }

        Ui.Button(card, "Previous", "Previous", Ui.V(-400, 183), Ui.V(150, 38), () => ShowPage(_page - 1), Ui.Secondary, 22f);
        _pageText = Ui.Text(card, "PageText", "", Ui.V(-260, 183), Ui.V(110, 36), 22f, Ui.Muted);
        Ui.Button(card, "Next", "Next", Ui.V(-120, 183), Ui.V(150, 38), () => ShowPage(_page + 1), Ui.Secondary, 22f);
        _youRank = Ui.Text(card, "YouRank", "", Ui.V(260, 183), Ui.V(460, 36), 24f, Ui.Ink, TextAlign.Right);
        _youRank.Bold = true;

        // Made before Build returns the parts, which include the dialog.
        BuildRemoveDialog(page);
        page.AddComponent(new LeaderRefresh { Refresh = Open });
        return page;
    }

    /// <summary>
    /// The page's refresh action. Without a social service it stops at the message and leaves the
    /// rows untouched. Otherwise it asks for a check-in and shows the list already held, so the
    /// page need not wait for the answer.
    /// </summary>
    private void Open()
    {
        if (_services.Social is null)
        {
            _message.Text = "Friends need the game server, which is not set up.";
            return;
        }

        if (Friends.Latest is null)
        {
            _message.Text = "Loading your friends...";
        }

        Friends.CheckInSoon();
        ShowFriends();
    }

    // Shows the friends client's last list: the code, the ranking with the player in it, and any problem.
    private void ShowFriends()
    {
        var list = Friends.Latest;
        _code.Text = list is null ? "-" : SocialWire.Show(list.Code);
        _links.ShowCode(list?.Code);
        // The player's own entry takes avatar and coins from the local sources at this moment, not
        // from the list, and counts as online. It is added even when no list has arrived, with an
        // empty code.
        var you = new Friend(list?.Code ?? "", "You", _avatar(), _wallet.Balance, true);
        // Most coins first; on equal coins the player comes after the friends, since false sorts
        // before true.
        var everyone = (list?.Friends ?? []).Select(f => (Who: f, IsYou: false)).Append((Who: you, IsYou: true))
            .OrderByDescending(e => e.Who.Coins).ThenBy(e => e.IsYou).ToList();
        var ranking = new List<(int, Friend, bool)>();
        for (var i = 0; i < everyone.Count; i++)
        {
            // Equal coins share a rank and the next lower total skips ahead: 500, 300, 300, 100
            // gives ranks 1, 2, 2, 4. Only the entry just before needs checking because the list
            // is sorted by coins.
            var rank = i > 0 && everyone[i - 1].Who.Coins == everyone[i].Who.Coins ? ranking[^1].Item1 : i + 1;
            ranking.Add((rank, everyone[i].Who, everyone[i].IsYou));
        }

        _ranking = ranking;
        // First cannot fail here, as the player was appended above.
        var mine = ranking.First(r => r.Item3);
        _youRank.Text = $"Your rank among friends: {mine.Item1} of {ranking.Count}";
        // Clears the line only while it still shows that problem; a newer text, such as the result
        // of adding a friend, stays.
        if (Friends.Problem is null && _problem is not null && _message.Text == _problem)
        {
            // The problem shown last is over.
            _message.Text = "";
            _problem = null;
        }

        // A current problem overrides whatever the line says. The branches after it replace only
        // an empty line or this page's own loading and no-friends texts, so a refresh does not
        // wipe out the outcome of an action.
        if (Friends.Problem is { } problem)
        {
            _message.Text = _problem = problem;
        }
        else if (list is not null && list.Friends.Count == 0 && _message.Text is "" or "Loading your friends...")
        {
            _message.Text = "No friends yet: give your code to a friend, or add theirs above.";
        }
        else if (list is not null && _message.Text is "Loading your friends..." or "No friends yet: give your code to a friend, or add theirs above.")
        {
            _message.Text = "";
        }

        // Stays on the current page; ShowPage moves back if the list has become shorter.
        ShowPage(_page);
    }

    /// <summary>
    /// Shows the given zero-based page, or the nearest one that exists, which lets the paging
    /// buttons pass _page - 1 or _page + 1 unchecked.
    /// </summary>
    private void ShowPage(int page)
    {
        // Rounds up, with at least one page: 13 entries give (13 + 5) / 6 = 3 pages, and an empty
        // ranking gives 1.
        var pages = Math.Max(1, (_ranking.Count + RowsPerPage - 1) / RowsPerPage);
        _page = Math.Clamp(page, 0, pages - 1);
        for (var i = 0; i < _rows.Count; i++)
        {
            var index = _page * RowsPerPage + i;
            var parts = _rows[i];
            var shown = index < _ranking.Count;
            parts.Row.SetActive(shown);
            if (!shown)
            {
                // A hidden row keeps its old texts; they are rewritten before it is shown again.
                continue;
            }

            var (rank, who, isYou) = _ranking[index];
            parts.Rank.Text = rank.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // An avatar number outside the known pictures falls back to the nearest valid one.
            parts.Avatar.Picture = Art.Avatar(Math.Clamp(who.Avatar, 0, Art.AvatarCount - 1));
            parts.Name.Text = who.Name;
            parts.Name.Bold = isYou;
            parts.Dot.Color = who.Online ? Ui.Primary : Ui.Muted;
            parts.Presence.Text = isYou ? "" : who.Online ? "Online" : "Offline";
            parts.Dot.SceneObject.SetActive(!isYou);
            parts.Presence.Color = who.Online ? Ui.Ink : Ui.Muted;
            parts.Coins.Text = who.Coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The player's own row offers neither inviting nor removing, and an offline friend can
            // only be removed.
            parts.Invite.SetActive(!isYou && who.Online);
            parts.Remove.SetActive(!isYou);
        }

        _pageText.Text = $"{_page + 1} / {pages}";
    }

    // The friend (not the player) shown in a row of the page, or null.
    private Friend? FriendInRow(int row)
    {
        var index = _page * RowsPerPage + row;
        // On the second page _page is 1, so row 2 means entry 8. The false in the pattern rejects
        // the player's own entry.
        return index < _ranking.Count && _ranking[index] is (_, var friend, false) ? friend : null;
    }

    private void InviteInRow(int row)
    {
        // Checks presence again at the click, against the ranking as it is now.
        if (FriendInRow(row) is { Online: true } friend)
        {
            _links.Invite(friend);
        }
    }

    private void CopyCode()
    {
        // With no list yet, or an empty code, the click does nothing.
        if (Friends.Latest is { Code.Length: > 0 } list)
        {
            _links.Copy(SocialWire.Show(list.Code));
            _message.Text = "Your code is copied: send it to a friend, who adds you with it.";
        }
    }

    private void AddByCode()
    {
        if (_services.Social is not { } social)
        {
            _message.Text = "Friends need the game server, which is not set up.";
            return;
        }

        // Text that cannot be read as a code stops here, before any request is sent.
        if (SocialWire.NormalizeCode(_codeField.Text) is not { } code)
        {
            _message.Text = $"A player code has {SocialWire.CodeLength} letters and digits, like K7Q4-MXP9.";
            return;
        }

        _message.Text = "Adding " + SocialWire.Show(code) + "...";
        social.AddFriend(code).OnDone(outcome =>
        {
            if (outcome.IsCompleted)
            {
                _message.Text = outcome.Result.Name + " is now your friend, and you are theirs.";
                // The field is emptied only on success; after a failure the typed code stays for
                // another try.
                _codeField.Text = "";
                Friends.CheckInSoon();
            }
            else
            {
                _message.Text = FriendsClient.Words(outcome.Error);
            }
        });
    }
}
