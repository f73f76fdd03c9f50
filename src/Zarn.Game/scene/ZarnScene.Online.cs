using Zarn.Game.Online;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The two online mode panels ("2 Online Multiplayer" and "3 Play with Friend"), the lobby controller behind them
/// and the online table that drives the table screen from the room's views.
public sealed partial class ZarnScene
{
    public OnlineLobby Lobby { get; private set; } = null!;

    public OnlineTable OnlineTable { get; private set; } = null!;

    // The first row of both panels sits just under the advert banner (its strip ends 172 from the top).
    private const float TopRowY = -146;

    private SceneObject _onlinePanel = null!;
    private SceneObject _friendPanel = null!;

    /// Builds the two panels as the first two mode panels after the offline one.
    private void BuildOnlinePanels()
    {
        Lobby = Shared.AddComponent<OnlineLobby>();
        OnlineTable = Shared.AddComponent<OnlineTable>();

        _onlinePanel = MenuKit.Page(MenuPanels, "Online_play", "Online match", () => LeaveMode("Online_play"));
        SeatRow(_onlinePanel, TopRowY);
        Ui.Button(_onlinePanel, "FindMatch", "FIND A MATCH", Ui.V(0, -62), Ui.V(360, 88), () => Lobby.FindMatch(), Ui.Primary, 36f, Ui.Bottom);
        _modePanels.Add(_onlinePanel);

        _friendPanel = MenuKit.Page(MenuPanels, "Play_with_Friend", "Play with Friend", () => LeaveMode("Play_with_Friend"));
        Lobby.FriendSeatRow = SeatRow(_friendPanel, TopRowY);
        var note = MenuKit.CardBox(_friendPanel, "TeamNote", Ui.V(0, TopRowY), Ui.V(900, 72)).SceneObject;
        Ui.Text(note, "Title", "2 VS 2 online: your first friend to join is your partner", Ui.V(0, -14), Ui.V(860, 32), 24f).Bold = true;
        Ui.Text(note, "About", "Partners sit opposite · computers take the empty seats · entry 100 coins, a team win pays each partner 200",
            Ui.V(0, 18), Ui.V(860, 26), 17f, Ui.Muted).ShrinkToFit = true;
        Lobby.TeamNote = note;
        note.SetActive(false);
        var row = MenuKit.CardBox(_friendPanel, "Room", Ui.V(0, -46), Ui.V(900, 70)).SceneObject;
        Ui.Button(row, "CreateRoom", "CREATE ROOM", Ui.V(-300, 0), Ui.V(240, 54), () => Lobby.CreateRoom(), Ui.Primary, 26f);
        Lobby.CodeLabel = Ui.Text(row, "Code", "", Ui.V(-20, 0), Ui.V(300, 50), 30f, MenuKit.Gold);
        Lobby.CodeLabel.Bold = true;
        Ui.Button(row, "Share", "Share invitation", Ui.V(300, 0), Ui.V(240, 54), () => Lobby.ShareCode(), Ui.Secondary, 24f);
        // Clear above the player slots, which start 65 below the middle of the screen.
        var join = MenuKit.CardBox(_friendPanel, "Join", Ui.V(0, 28), Ui.V(900, 62)).SceneObject;
        Ui.Text(join, "Hint", "Friend's code", Ui.V(-330, 0), Ui.V(200, 40), 24f, Ui.Muted);
        Lobby.CodeField = Ui.Field(join, "CodeField", "e.g. K7Q4MX", Ui.V(0, 0), Ui.V(300, 48), limit: 8);
        Ui.Button(join, "JoinRoom", "JOIN", Ui.V(300, 0), Ui.V(200, 50), () => Lobby.JoinRoom(), Ui.Primary, 28f);
        Lobby.StartButton = Ui.Button(_friendPanel, "StartRoom", "START", Ui.V(0, -62), Ui.V(300, 88), () => Lobby.StartRoom(), Ui.Primary, 40f, Ui.Bottom).SceneObject;
        Lobby.StartButton.SetActive(false);
        _modePanels.Add(_friendPanel);
    }

    /// The lobby's lines and the leave button, shown over whichever online panel is open.
    private void BuildOnlineInfo()
    {
        var info = Ui.Fill(MenuPanels, "OnlineInfo");
        Lobby.Status = Ui.Text(info, "Status", "", Ui.V(0, -96), Ui.V(1000, 30), 22f);
        Lobby.Connection = Ui.Text(info, "Connection", "", Ui.V(-190, 48), Ui.V(300, 30), 22f, Ui.Muted, TextAlign.Right, Ui.TopRight);
        Lobby.Connection.Bold = true;
        Lobby.LeaveButtons = Ui.Button(info, "LeaveTable", "Leave table", Ui.V(-140, -62), Ui.V(220, 70), () => Lobby.LeaveRoom(), Ui.Danger, 24f, Ui.BottomRight).SceneObject;
        Lobby.LeaveButtons.SetActive(false);
        MenuPanels.AddComponent(new VisibleWhileAnyShown { Target = info, Watched = () => [_onlinePanel, _friendPanel] });
        info.AddComponent(new ShownHook { Shown = Lobby.PanelOpened });
        info.SetActive(false);
    }

    private SceneObject SeatRow(SceneObject panel, float y)
    {
        var card = MenuKit.CardBox(panel, "Seats", Ui.V(0, y), Ui.V(900, 72)).SceneObject;
        Ui.Text(card, "Hint", "Players", Ui.V(-340, -12), Ui.V(160, 32), 26f).Bold = true;
        Ui.Text(card, "Fee", "Entry 100 coins · a win pays 200", Ui.V(-320, 18), Ui.V(260, 24), 16f, Ui.Muted);
        for (var i = 0; i < 3; i++)
        {
            var seats = i + 2;
            var b = Ui.Button(card, "Seats" + seats, $"{seats} players", Ui.V(-60 + i * 200, 0), Ui.V(180, 56), () => Lobby.ChooseSeats(seats), Ui.Secondary, 26f);
            Lobby.SeatChoices.Add(b.SceneObject.RequireComponent<Image>());
        }
        return card;
    }

    private void WireOnline()
    {
        BuildOnlineInfo();
        var screen = TableScreen;
        Lobby.Channel = Services.Rooms;
        Lobby.Table = OnlineTable;
        Lobby.Coins = new OnlineCoins(Menu);
        Lobby.Avatar = AvatarIndex;
        Lobby.BeforeMatch = Table.AdvertBeforeOnlineMatch;
        Lobby.AdvertShowing = () => Table.interstialADs?.ActiveSelf == true;
        Lobby.AvatarPicture = Art.Avatar;
        Lobby.ComputerPicture = Art.Icon("user");
        Lobby.Slots.AddRange(_playerSlots);
        var t = OnlineTable;
        t.Channel = Services.Rooms;
        t.Screen = screen.Root;
        for (var i = 0; i < 4; i++)
        {
            t.Hands[i] = screen.Hands[i];
            t.Badges[i] = screen.Badges[i];
            t.Indicators[i] = screen.Indicators[i];
        }
        t.DrawPile = screen.DrawPile;
        t.DiscardPile = screen.DiscardPile;
        t.CardTemplate = CardTemplate;
        t.SuitPanel = screen.SuitPanel;
        t.EffectBanner = screen.EffectBanner;
        t.SkipPicture = TablePictures.Skip;
        t.DrawTwoPicture = TablePictures.DrawTwo;
        t.LastCardButton = screen.LastCardButton;
        t.LastCardBanner = screen.LastCardBanner;
        t.WinPanel = screen.WinPanel;
        t.LosePanel = screen.LosePanel;
        t.HumanArea = screen.HumanArea;
        t.AvatarPicture = Art.Avatar;
        t.CardFace = Art.CardFace;
        // Beside the back button, over the sky: clear of the table and of the advert banner.
        t.ConnectionLabel = Ui.Text(screen.Root, "OnlineConnection", "", Ui.V(230, 40), Ui.V(260, 30), 22f, Ui.Muted, TextAlign.Left, Ui.TopLeft);
        t.ConnectionLabel.Shadow = true;
        t.ConnectionLabel.Bold = true;
        t.ConnectionLabel.SceneObject.SetActive(false);
        t.MessageLabel = Ui.Text(screen.Root, "OnlineMessage", "", Ui.V(0, 540), Ui.V(900, 34), 24f, MenuKit.Gold, anchor: Ui.Top);
        t.MessageLabel.Shadow = true;
        t.MessageLabel.SceneObject.SetActive(false);
        t.HideMenu = () =>
        {
            foreach (var panel in _modePanels)
            {
                panel.SetActive(false);
            }
            HomePanel.SetActive(false);
        };
        foreach (var panel in new[] { screen.WinPanel, screen.LosePanel })
        {
            if (panel.GetComponent<ResultView>() is { } result)
            {
                result.FillInstead = t.FillResult;
            }
        }
        t.ShowMenu = () => HomePanel.SetActive(true);
        t.OpenMode = OpenMode;
    }

    /// The player's avatar as an index of the avatar pictures: the one chosen last on the profile.
    private int AvatarIndex()
    {
        var index = Menu.Profile_name.FindIndex(p => p.Name == Menu.avatar_name);
        return index < 0 ? 0 : index;
    }
}
