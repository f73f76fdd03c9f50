using System.Numerics;
using Zarn.Game.Menu;
using Zarn.Game.Online;
using Zarn.Game.Scene;
using Zarn.Platform.Device;
using Zarn.Platform.Hosting;
using Zarn.Platform.Input;
using Zarn.Platform.Prefs;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Tests.Online;

/// The online panels and the table screen on the real scene, fed by a scripted room channel.
public sealed class OnlineScreenTests
{
    private readonly OnlineScene _online = new();
    private readonly ScriptedRoomChannel _channel;
    private readonly HeadlessHost _host;
    private readonly ZarnScene _scene;

    public OnlineScreenTests()
    {
        (_channel, _host, _scene) = (_online.Channel, _online.Host, _online.Scene);
    }

    private static SeatView Person(int seat, string name, int cards = 0, string presence = RoomWire.Presence.Here) =>
        new(seat, name, seat + 2, false, presence, cards, false);

    private static RoomView Lobby(params SeatView?[] players) =>
        new("room1", RoomWire.Kinds.Quick, null, 3, RoomWire.Phases.Lobby, 0, true, players, 15_000, 0, 2, null);

    private static MatchView Match(long serial, IReadOnlyList<string> hand, int turn, string top = "5_H", int winner = -1) =>
        new("room1", serial, hand, top, top[^1..], top[..top.IndexOf('_')], turn, 0, turn >= 0 ? 11_000 : 0, -1, 0, winner, 30, [top], []);

    private static RoomView Playing(long version, MatchView match, string phase = RoomWire.Phases.Playing, string boPresence = RoomWire.Presence.Here) =>
        new("room1", RoomWire.Kinds.Quick, null, 3, phase, 0, true,
            [Person(0, "Ada", match.Hand.Count), Person(1, "Bo", 5, boPresence), new SeatView(2, "Ruby", 4, true, RoomWire.Presence.Computer, 5, false)],
            0, 1_000, version, match);

    [Theory]
    [InlineData("2 Online Multiplayer")]
    [InlineData("3 Play with Friend")]
    public void An_online_panel_opened_after_a_four_seat_mode_shows_its_own_table_size_lit_with_a_slot_a_seat(string mode)
    {
        _scene.Menu.Playwithfriend("6 2 VS 2");
        _host.Step(2);
        Assert.Equal(4, _scene.Lobby.Slots.Count(s => s.ActiveSelf));
        _scene.Menu.Playwithfriend(mode);
        _host.Step(2);

        var panel = _scene.ModePanels.Single(p => p.ActiveSelf);
        var lit = new[] { 2, 3, 4 }.Where(n => panel.FindDeep("Seats" + n)!.RequireComponent<Image>().Color.G > 0.7f);
        Assert.Equal([2], lit);
        Assert.Equal(2, _scene.Lobby.Slots.Count(s => s.ActiveSelf));
        Assert.Equal("You", _scene.Lobby.Slots[0].Find("Name")!.RequireComponent<Label>().Text);
    }

    [Fact]
    public void Quick_match_panel_asks_for_the_seats_chosen_and_shows_who_sits_down()
    {
        _scene.Menu.Playwithfriend("2 Online Multiplayer");
        _host.Step();
        _host.Click(_scene.ModePanels[0].Find("Seats")!.Find("Seats3")!);
        _host.Click(_scene.ModePanels[0].Find("FindMatch")!);
        _host.Step();
        var ask = _channel.Last(RoomWire.QuickMatch);
        Assert.Equal(3, ask.Args[0]);

        ask.Done(new RoomReply(true, null, Lobby(Person(0, "Ada"), Person(1, "Bo"), null)));
        _host.Step(30);
        string Name(int slot) => _scene.PlayerSlots[slot].Find("Name")!.GetComponent<Label>()!.Text;
        Assert.Equal(["You", "Bo", OnlineLobby.WaitingText], [Name(0), Name(1), Name(2)]);
        Assert.False(_scene.PlayerSlots[3].ActiveSelf);
        Assert.Equal("Starting in 15 s · computers take the empty seats", _scene.Lobby.Status!.Text);

        // Leaving the waiting table takes its leave button away with it.
        var leave = _scene.MenuPanels.FindDeep("LeaveTable")!;
        Assert.True(leave.ActiveInHierarchy);
        _host.Click(leave);
        _channel.Last(RoomWire.LeaveRoom).Done(new RoomReply(true, null, null));
        _host.Step();
        Assert.False(leave.ActiveSelf);
        Assert.Equal("You left the table.", _scene.Lobby.Status!.Text);
        Assert.Equal([true, true, true], _scene.PlayerSlots.Take(3).Select(s => s.ActiveSelf));
        Assert.Equal([OnlineLobby.WaitingText, OnlineLobby.WaitingText], [Name(1), Name(2)]);
    }

    [Fact]
    public void A_panel_opened_after_the_first_try_was_refused_tries_again_and_says_nothing_of_the_old_refusal()
    {
        // The game's own resume at start-up came before this device had a record on the server.
        var first = _channel.Last(RoomWire.Resume);
        _channel.State = RoomConnection.Offline;
        first.Done(RoomReply.Refused("The server does not know this device yet: choose a user name first."));
        _host.Step();
        Assert.Equal("", _scene.Lobby.Status!.Text);

        _scene.Menu.Playwithfriend("3 Play with Friend");
        _host.Step();
        var again = _channel.Last(RoomWire.Resume);
        Assert.NotSame(first, again);
        _channel.State = RoomConnection.Online;
        again.Done(new RoomReply(true, null, null));
        _host.Step();
        Assert.Equal("Connected", _scene.Lobby.Connection!.Text);

        // Opened again while connected: nothing more is asked.
        var asked = _channel.Requests.Count;
        _scene.Menu.Playwithfriend("2 Online Multiplayer");
        _host.Step();
        Assert.Equal(asked, _channel.Requests.Count);
    }

    [Fact]
    public void The_2_VS_2_panel_opens_a_team_room_by_code_and_the_friend_panel_plays_it()
    {
        _scene.Menu.Playwithfriend("6 2 VS 2");
        _host.Step();
        _host.Click(_scene.ModePanels[4].Find("PlayOnline")!);
        _host.Step(2);
        var friend = _scene.ModePanels[1];
        Assert.True(friend.ActiveInHierarchy);
        Assert.False(_scene.ModePanels[4].ActiveSelf);
        Assert.True(friend.Find("TeamNote")!.ActiveInHierarchy);
        Assert.False(friend.Find("Seats")!.ActiveSelf);
        Assert.Equal(4, _scene.PlayerSlots.Count(s => s.ActiveSelf));

        _host.Click(friend.Find("Room")!.Find("CreateRoom")!);
        _host.Step();
        var ask = _channel.Last(RoomWire.CreateTeamRoom);
        Assert.DoesNotContain(_channel.Requests, r => r.Method == RoomWire.CreateRoom);
        var room = new RoomView("team1", RoomWire.Kinds.Team, "K7Q4MX", 4, RoomWire.Phases.Lobby, 0, true, [Person(0, "Ada"), null, null, null], 0, 0, 2, null);
        ask.Done(new RoomReply(true, null, room));
        _host.Step(2);
        Assert.Equal("Share the code: the first friend to join is your partner.", _scene.Lobby.Status!.Text);
        Assert.Equal("Room code  K7Q4MX", _scene.Lobby.CodeLabel!.Text);
        _host.Click(friend.Find("Room")!.Find("Share")!);
        Assert.Equal(OnlineLobby.TeamInvitation("K7Q4MX"), _host.Engine.Device.Clipboard.GetText());

        // The partner joins opposite; the host starts and the computers fill the other seats.
        _channel.Push(room with { Version = 3, Players = [Person(0, "Ada"), null, Person(2, "Bo"), null] });
        _host.Step(2);
        Assert.Equal("Start when everybody is here; computers take the empty seats.", _scene.Lobby.Status!.Text);
        Assert.True(friend.Find("StartRoom")!.ActiveSelf);

        // Opened from its own tile, the friend panel is the plain one again.
        _host.Click(friend.Find("Back")!);
        _host.Step(2);
        _host.Click(_scene.HomePanel.Find("GameModes")!.Find("Mode3")!);
        _host.Step(2);
        Assert.True(friend.ActiveInHierarchy);
        Assert.False(friend.Find("TeamNote")!.ActiveSelf);
        Assert.True(friend.Find("Seats")!.ActiveSelf);
    }

    [Fact]
    public void The_table_shows_the_room_and_a_dragged_card_is_asked_for_then_put_back_when_refused()
    {
        _channel.Push(Playing(5, Match(3, ["5_S", "9_D", "11_C"], turn: 0)));
        _host.Step(20);
        var screen = _scene.TableScreen;
        Assert.True(screen.Root.ActiveInHierarchy);
        Assert.Equal(["5_S", "9_D", "11_C"], screen.Hands[0].Children.Select(c => c.Name));
        Assert.All(screen.Hands[0].Children, c => Assert.True(c.GetChild(1).ActiveSelf));
        Assert.Equal(5, screen.Hands[1].ChildCount);
        Assert.Equal(5, screen.Hands[2].ChildCount);
        Assert.Equal("Bo", screen.Badges[1].GetChild(1).GetChild(0).GetComponent<Label>()!.Text);
        Assert.Equal("Ruby", screen.Badges[2].GetChild(1).GetChild(0).GetComponent<Label>()!.Text);
        Assert.Equal("5_H", screen.DiscardPile.GetChild(screen.DiscardPile.ChildCount - 1).Name);
        Assert.True(screen.Badges[0].GetChild(3).GetComponent<Image>()!.FillAmount < 1f);

        // 9_D does not fit 5_H: it does not move. 5_S does: dragged far enough, it is asked for.
        var misfit = screen.Hands[0].Find("9_D")!;
        _host.Drag(misfit.Children[1], new Vector2(0, -120));
        _host.Step(5);
        Assert.DoesNotContain(_channel.Requests, r => r.Method == RoomWire.Play);
        var card = screen.Hands[0].Find("5_S")!;
        var before = card.AnchoredPosition;
        _host.Drag(card.Children[1], new Vector2(0, -120));
        _host.Step(5);
        var play = _channel.Last(RoomWire.Play);
        Assert.Equal(["5_S", 3L], play.Args);
        play.Done(RoomReply.Refused("It is not your turn."));
        _host.Step(2);
        Assert.Equal(before, card.AnchoredPosition);
        Assert.Equal("It is not your turn.", _scene.OnlineTable.MessageLabel!.Text);
    }

    [Fact]
    public void The_last_card_button_stays_on_the_table_all_match_and_is_pressable_only_while_the_call_counts()
    {
        var screen = _scene.TableScreen;
        var button = screen.LastCardButton;
        var hint = button.RequireComponent<LastCardHint>();
        var pointer = screen.LastCardHand;
        void Expect(bool pressable, string when)
        {
            _host.Step(2);
            Assert.True(button.ActiveInHierarchy, $"{when}: the button is off the table");
            Assert.Equal((pressable, pressable), (hint.LooksPressable, pointer.ActiveInHierarchy));
            var asked = _channel.Requests.Count(r => r.Method == RoomWire.CallLastCard);
            _host.Click(button);
            _host.Step();
            Assert.Equal(asked + (pressable ? 1 : 0), _channel.Requests.Count(r => r.Method == RoomWire.CallLastCard));
        }

        _channel.Push(Playing(5, Match(3, ["5_S", "9_D", "11_C"], turn: 0)));
        Expect(false, "three cards");
        // The early press asked nothing, and says when a press would count.
        Assert.Equal("Call last card when you hold one card", _scene.OnlineTable.MessageLabel!.Text);
        _channel.Push(Playing(6, Match(4, ["5_S"], turn: 1)));
        Expect(true, "one card");
        var called = Playing(7, Match(5, ["5_S"], turn: 1));
        _channel.Push(called with { Players = [called.Players[0]! with { Called = true }, .. called.Players.Skip(1)] });
        Expect(false, "called");
        _channel.Push(Playing(8, Match(6, ["5_S", "9_C", "4_D"], turn: 0)));
        Expect(false, "a penalty later");

        _channel.Push(Playing(9, Match(7, [], turn: -1, winner: 1), RoomWire.Phases.Ended));
        _host.Step(2);
        Assert.False(button.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(RoomWire.Phases.Playing)]
    [InlineData(RoomWire.Phases.Ended)]
    public void A_room_gone_home_from_is_not_shown_again_when_the_panel_opens_and_the_next_match_is_asked_for(string phase)
    {
        var screen = _scene.TableScreen;
        _channel.Push(Playing(5, Match(3, ["5_S", "9_D"], turn: 0, winner: phase == RoomWire.Phases.Ended ? 1 : -1), phase));
        _host.Step(5);
        Assert.True(screen.Root.ActiveSelf);
        if (phase == RoomWire.Phases.Playing)
        {
            _host.Click(screen.HomeButton);
            _host.Click(_scene.LeaveDialog.FindDeep("Leave")!);
            Assert.Contains(_channel.Requests, r => r.Method == RoomWire.LeaveRoom);
        }
        else
        {
            _host.Click(screen.LosePanel.Find("Box")!.Find("Home")!);
        }
        _host.Step(2);
        Assert.False(screen.Root.ActiveSelf);

        _scene.Menu.Playwithfriend("2 Online Multiplayer");
        _host.Step(5);
        Assert.False(screen.Root.ActiveSelf, "the table of the room left came back");
        Assert.Null(_scene.Lobby.Room);
        Assert.Equal(OnlineLobby.WaitingText, _scene.PlayerSlots[1].Find("Name")!.GetComponent<Label>()!.Text);

        // A view of the old room that was already on its way changes nothing either.
        _channel.Push(Playing(6, Match(4, ["5_S"], turn: 1)));
        _host.Step(5);
        Assert.False(screen.Root.ActiveSelf);
        _host.Click(_scene.ModePanels[0].Find("FindMatch")!);
        _host.Step();
        Assert.Contains(_channel.Requests, r => r.Method == RoomWire.QuickMatch);
    }

    [Fact]
    public void A_leave_the_server_never_heard_is_asked_for_again_when_the_room_comes_back_on_a_resume()
    {
        _channel.Push(Playing(5, Match(3, ["5_S", "9_D"], turn: 0)));
        _host.Step(5);
        _host.Click(_scene.TableScreen.HomeButton);
        _host.Click(_scene.LeaveDialog.FindDeep("Leave")!);
        _channel.Last(RoomWire.LeaveRoom).Done(RoomReply.Refused("The game server is not reachable."));
        _channel.State = RoomConnection.Reconnecting;
        _host.Step(2);

        _scene.Menu.Playwithfriend("2 Online Multiplayer");
        _host.Step(2);
        _channel.Last(RoomWire.Resume).Done(new RoomReply(true, null, Playing(8, Match(5, ["5_S", "9_D"], turn: 1))));
        _host.Step(5);
        Assert.Equal(2, _channel.Requests.Count(r => r.Method == RoomWire.LeaveRoom));
        Assert.False(_scene.TableScreen.Root.ActiveSelf);
        Assert.Null(_scene.Lobby.Room);
    }

    [Fact]
    public void A_match_taken_back_while_the_game_starts_stays_on_the_screen_with_no_menu_over_or_under_it()
    {
        var starting = new OnlineScene(pastSplash: false);
        var (host, scene) = (starting.Host, starting.Scene);
        Assert.True(scene.Splash.ActiveSelf);
        starting.Channel.Last(RoomWire.Resume).Done(new RoomReply(true, null, Playing(5, Match(3, ["5_S", "9_D"], turn: 1))));
        host.Step(2);
        Assert.True(host.RunUntil(() => !scene.Splash.ActiveSelf, 10f));
        host.Step(5);

        Assert.True(scene.TableScreen.Root.ActiveSelf);
        Assert.False(scene.HomePanel.ActiveSelf, "the home screen shows through the match");
        scene.OnlineTable.Home();
        host.Step();
        Assert.True(scene.HomePanel.ActiveSelf);
    }

    [Fact]
    public void After_an_online_match_is_left_the_offline_table_has_its_last_card_button_again()
    {
        _channel.Push(Playing(5, Match(3, ["5_S", "9_D"], turn: 0)));
        _host.Step(2);
        Assert.True(_scene.TableScreen.LastCardButton.ActiveInHierarchy);
        _scene.OnlineTable.Home();
        _host.Step();

        _scene.Menu.total_coins!.RequireComponent<Label>().Text = "1000";
        _host.Step();
        _scene.Table.Howmanyplayer(2);
        _scene.Table.Offline_Start();
        Assert.True(_host.RunUntil(() => _scene.Table.isfillbarstart, 20f), "the offline match never started");
        Assert.True(_scene.TableScreen.LastCardButton.ActiveInHierarchy, "no last-card button at the offline table");
    }

    [Fact]
    public void The_table_keys_play_draw_call_and_name_the_suit_at_an_online_table()
    {
        object?[] Asked(string method) => _channel.Last(method).Args;
        _channel.Push(Playing(5, Match(3, ["9_D", "5_S", "4_C"], turn: 0)));
        _host.Step(2);

        // The turn starts with the first card that fits chosen: Enter asks for it.
        _host.Key(Key.Enter);
        Assert.Equal(["5_S", 3L], Asked(RoomWire.Play));
        _host.Type("1");
        _host.Key(Key.Enter);
        Assert.Equal(["9_D", 3L], Asked(RoomWire.Play));
        _host.Type("d");
        Assert.Equal([3L], Asked(RoomWire.Draw));

        _channel.Push(Playing(6, Match(4, ["5_S"], turn: 1)));
        _host.Step(2);
        _host.Type("l");
        Assert.Single(_channel.Requests, r => r.Method == RoomWire.CallLastCard);
        // Out of turn, Enter asks nothing and says why.
        var plays = _channel.Requests.Count(r => r.Method == RoomWire.Play);
        _host.Key(Key.Enter);
        Assert.Equal(plays, _channel.Requests.Count(r => r.Method == RoomWire.Play));
        Assert.Equal(Zarn.Game.Table.Gameplaycontroll.WaitForTurn, _scene.OnlineTable.MessageLabel!.Text);

        _channel.Push(Playing(7, Match(5, ["5_S", "2_H"], turn: 0, top: "11_C") with { ChoosingSuit = 0 }));
        _host.Step(2);
        Assert.True(_scene.TableScreen.SuitPanel.ActiveInHierarchy);
        _host.Type("h");
        Assert.Equal(["H", 5L], Asked(RoomWire.ChooseSuit));
        _host.Type("3");
        Assert.Equal(["C", 5L], Asked(RoomWire.ChooseSuit));
    }

    [Fact]
    public void A_dropped_opponent_reads_reconnecting_and_the_end_shows_the_result()
    {
        _channel.Push(Playing(5, Match(3, ["5_S"], turn: 1), boPresence: RoomWire.Presence.Reconnecting));
        _host.Step(5);
        var screen = _scene.TableScreen;
        Assert.Equal("reconnecting…", screen.Badges[1].GetChild(1).GetChild(0).GetComponent<Label>()!.Text);
        Assert.True(screen.LastCardButton.ActiveInHierarchy);
        _host.Click(screen.LastCardButton);
        _host.Step();
        Assert.Contains(_channel.Requests, r => r.Method == RoomWire.CallLastCard);

        _channel.Push(Playing(9, Match(7, [], turn: -1, winner: 0), RoomWire.Phases.Ended));
        _host.Step(5);
        Assert.True(screen.WinPanel.ActiveInHierarchy);
        Assert.False(screen.LosePanel.ActiveSelf);
        _host.Click(screen.WinPanel.Find("Box")!.Find("Home")!);
        _host.Step(2);
        Assert.False(screen.Root.ActiveSelf);
        Assert.True(_scene.HomePanel.ActiveSelf);
    }

    [Theory]
    [InlineData(2, true, "Your team wins!", "Your partner Bo went out with")]
    [InlineData(0, true, "Your team wins!", "You went out with")]
    [InlineData(1, false, "The other team wins", "Cy went out with")]
    public void A_2_VS_2_match_is_won_for_both_partners_whichever_of_them_went_out(int winner, bool won, string title, string finalCard)
    {
        var players = new SeatView?[] { Person(0, "Ada"), Person(1, "Cy", 3), Person(2, "Bo", 2), new SeatView(3, "Ruby", 4, true, RoomWire.Presence.Computer, 4, false) };
        var events = new MatchEventView[] { new(9, "played", winner, "5_S", 0, 0) };
        var match = Match(7, ["9_D"], turn: -1, top: "5_S", winner: winner) with { Events = events };
        _channel.Push(new RoomView("team1", RoomWire.Kinds.Team, null, 4, RoomWire.Phases.Ended, 0, true, players, 0, 1_000, 9, match));
        _host.Step(5);
        var screen = _scene.TableScreen;
        var panel = won ? screen.WinPanel : screen.LosePanel;
        Assert.True(panel.ActiveInHierarchy);
        Assert.False((won ? screen.LosePanel : screen.WinPanel).ActiveSelf);
        var result = panel.GetComponent<ResultView>()!;
        Assert.Equal(title, result.Title!.Text);
        Assert.StartsWith(finalCard, result.FinalCardText!.Text);
        Assert.StartsWith(won ? "+200 coins" : "You lose: -100 coins", result.Coins!.Text);
    }

    [Fact]
    public void Coins_an_online_match_moved_reach_the_wallet_once_and_are_confirmed()
    {
        _host.Step(2);
        var start = _scene.Menu.coins;
        var fee = new SettlementView("m1", SettlementView.Fee, -100);
        _channel.Settle(fee);
        _channel.Settle(fee);
        _host.Step(2);
        Assert.Equal(start - 100, _scene.Menu.coins);
        Assert.Equal(2, _channel.Acknowledged.Count);
        Assert.True(new OnlineCoins(_scene.Menu).WasApplied(fee.Id));
    }
}
