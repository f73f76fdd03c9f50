using Zarn.Game.Online;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The two online mode panels' parts: "Online_play" (a match with strangers) and "Play_with_Friend" (a room by
/// code).
public sealed record OnlineScreenParts(SceneObject MatchPanel, SceneObject FriendPanel);

/// The two online mode panels and the online info over them. Their lines, fields and buttons are the lobby
/// controller's own, filled in here.
internal static class OnlineScreens
{
    // The first row of both panels sits just under the advert banner (its strip ends 172 from the top).
    private const float TopRowY = -146;

    /// Builds the two panels under parent (the menu's panels); leave is each panel's back button, with the
    /// panel's name.
    public static OnlineScreenParts BuildPanels(SceneObject parent, OnlineLobby lobby, Action<string> leave)
    {
        var match = MenuKit.Page(parent, "Online_play", "Online match", () => leave("Online_play"));
        SeatRow(lobby, match, TopRowY);
        Ui.Button(match, "FindMatch", "FIND A MATCH", Ui.V(0, -62), Ui.V(360, 88), () => lobby.FindMatch(), Ui.Primary, 36f, Ui.Bottom);

        var friend = MenuKit.Page(parent, "Play_with_Friend", "Play with Friend", () => leave("Play_with_Friend"));
        lobby.FriendSeatRow = SeatRow(lobby, friend, TopRowY);
        var note = MenuKit.CardBox(friend, "TeamNote", Ui.V(0, TopRowY), Ui.V(900, 72)).SceneObject;
        Ui.Text(note, "Title", "2 VS 2 online: your first friend to join is your partner", Ui.V(0, -14), Ui.V(860, 32), 24f).Bold = true;
        Ui.Text(note, "About", "Partners sit opposite · computers take the empty seats · entry 100 coins, a team win pays each partner 200",
            Ui.V(0, 18), Ui.V(860, 26), 17f, Ui.Muted).ShrinkToFit = true;
        lobby.TeamNote = note;
        note.SetActive(false);
        var row = MenuKit.CardBox(friend, "Room", Ui.V(0, -46), Ui.V(900, 70)).SceneObject;
        Ui.Button(row, "CreateRoom", "CREATE ROOM", Ui.V(-300, 0), Ui.V(240, 54), () => lobby.CreateRoom(), Ui.Primary, 26f);
        lobby.CodeLabel = Ui.Text(row, "Code", "", Ui.V(-20, 0), Ui.V(300, 50), 30f, MenuKit.Gold);
        lobby.CodeLabel.Bold = true;
        Ui.Button(row, "Share", "Share invitation", Ui.V(300, 0), Ui.V(240, 54), () => lobby.ShareCode(), Ui.Secondary, 24f);
        // Clear above the player slots, which start 65 below the middle of the screen.
        var join = MenuKit.CardBox(friend, "Join", Ui.V(0, 28), Ui.V(900, 62)).SceneObject;
        Ui.Text(join, "Hint", "Friend's code", Ui.V(-330, 0), Ui.V(200, 40), 24f, Ui.Muted);
        lobby.CodeField = Ui.Field(join, "CodeField", "e.g. K7Q4MX", Ui.V(0, 0), Ui.V(300, 48), limit: 8);
        Ui.Button(join, "JoinRoom", "JOIN", Ui.V(300, 0), Ui.V(200, 50), () => lobby.JoinRoom(), Ui.Primary, 28f);
        lobby.StartButton = Ui.Button(friend, "StartRoom", "START", Ui.V(0, -62), Ui.V(300, 88), () => lobby.StartRoom(), Ui.Primary, 40f, Ui.Bottom).SceneObject;
        lobby.StartButton.SetActive(false);
        return new OnlineScreenParts(match, friend);
    }

    /// The lobby's lines and the leave button, under parent (the menu's panels), shown over whichever online panel
    /// is open.
    public static void BuildInfo(SceneObject parent, OnlineLobby lobby, OnlineScreenParts panels)
    {
        var info = Ui.Fill(parent, "OnlineInfo");
        lobby.Status = Ui.Text(info, "Status", "", Ui.V(0, -96), Ui.V(1000, 30), 22f);
        lobby.Connection = Ui.Text(info, "Connection", "", Ui.V(-190, 48), Ui.V(300, 30), 22f, Ui.Muted, TextAlign.Right, Ui.TopRight);
        lobby.Connection.Bold = true;
        lobby.LeaveButtons = Ui.Button(info, "LeaveTable", "Leave table", Ui.V(-140, -62), Ui.V(220, 70), () => lobby.LeaveRoom(), Ui.Danger, 24f, Ui.BottomRight).SceneObject;
        lobby.LeaveButtons.SetActive(false);
        parent.AddComponent(new VisibleWhileAnyShown { Target = info, Watched = () => [panels.MatchPanel, panels.FriendPanel] });
        info.AddComponent(new ShownHook { Shown = lobby.PanelOpened });
        info.SetActive(false);
    }

    private static SceneObject SeatRow(OnlineLobby lobby, SceneObject panel, float y)
    {
        var card = MenuKit.CardBox(panel, "Seats", Ui.V(0, y), Ui.V(900, 72)).SceneObject;
        Ui.Text(card, "Hint", "Players", Ui.V(-340, -12), Ui.V(160, 32), 26f).Bold = true;
        Ui.Text(card, "Fee", "Entry 100 coins · a win pays 200", Ui.V(-320, 18), Ui.V(260, 24), 16f, Ui.Muted);
        for (var i = 0; i < 3; i++)
        {
            var seats = i + 2;
            var b = Ui.Button(card, "Seats" + seats, $"{seats} players", Ui.V(-60 + i * 200, 0), Ui.V(180, 56), () => lobby.ChooseSeats(seats), Ui.Secondary, 26f);
            lobby.SeatChoices.Add(b.SceneObject.RequireComponent<Image>());
        }
        return card;
    }
}
