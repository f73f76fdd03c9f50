using System.Numerics;
using Zarn.Game.Online;
using Zarn.Game.Scene;
using Zarn.Game.Table;
using Zarn.Game.Table.Rules;
using Zarn.Platform.Hosting;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Tests.Online;

/// An online match from the panel to the table: the advert rule before it, the slots as it begins, and the
/// cards moving as the offline table moves them. Time is stepped at 60 frames a second.
public sealed class OnlineMatchFlowTests
{
    private readonly OnlineScene _online = new();
    private ScriptedRoomChannel Channel => _online.Channel;
    private HeadlessHost Host => _online.Host;
    private TableScreen Screen => _online.Scene.TableScreen;

    private void Run(float seconds) => Host.Step((int)Math.Round(seconds * 60f));

    private static SeatView Person(int seat, string name, int cards) => new(seat, name, seat + 2, false, RoomWire.Presence.Here, cards, false);

    private static SeatView Computer(int seat, int cards) => new(seat, "Ruby", 4, true, RoomWire.Presence.Computer, cards, false);

    private static MatchEventView Event(long version, string kind, int seat, string? card, long atMs) => new(version, kind, seat, card, 1, atMs);

    private static RoomView View(long version, string phase, SeatView?[] players, long nowMs, MatchView? match = null) =>
        new("room1", RoomWire.Kinds.Quick, null, 3, phase, 0, false, players, phase == RoomWire.Phases.Lobby ? 15_000 : 0, nowMs, version, match);

    private static MatchView Match(long serial, IReadOnlyList<string> hand, IReadOnlyList<string> discard, int stock, params MatchEventView[] events) =>
        new("room1", serial, hand, discard[^1], discard[^1][^1..], discard[^1][..discard[^1].IndexOf('_')], 1, 0, 0, -1, 0, -1, stock, discard, events);

    /// How far a card lies from being turned on by the landing turn from the card under it, in degrees.
    private static float TurnApart(SceneObject card, SceneObject under)
    {
        var off = (((card.EulerAngles.Z - under.EulerAngles.Z - CardMotion.LandingTurn) % 360f) + 360f) % 360f;
        return Math.Min(off, 360f - off);
    }

    private void OpenQuickMatch()
    {
        _online.Scene.Menu.Playwithfriend("2 Online Multiplayer");
        Host.Step();
    }

    private void FindMatch()
    {
        Host.Click(_online.Scene.ModePanels[0].Find("FindMatch")!);
        Host.Step();
    }

    [Fact]
    public void The_advert_due_before_a_match_comes_before_the_seat_is_asked_for_and_the_count_goes_on_from_offline()
    {
        _online.Adverts.LastInterstitial.FinishLoad();
        OpenQuickMatch();

        // The first match since launch has an advert before it: no seat is asked for while it shows.
        FindMatch();
        Assert.Equal(1, _online.Adverts.LastInterstitial.Shows);
        Assert.DoesNotContain(Channel.Requests, r => r.Method == RoomWire.QuickMatch);
        FindMatch();
        Assert.DoesNotContain(Channel.Requests, r => r.Method == RoomWire.QuickMatch);
        _online.Adverts.Interstitials[0].RaiseClosed();
        Host.Step();
        Assert.Single(Channel.Requests, r => r.Method == RoomWire.QuickMatch);
        // The advert's close asked for the seat only: the offline table dealt no deck of its own.
        Assert.Equal(0, Screen.DrawPile.ChildCount);

        // The second, third and fourth start at once; the fifth waits for an advert again.
        _online.Adverts.LastInterstitial.FinishLoad();
        for (var match = 2; match <= 4; match++)
        {
            FindMatch();
            Assert.Equal(match, Channel.Requests.Count(r => r.Method == RoomWire.QuickMatch));
        }
        FindMatch();
        Assert.Equal(4, Channel.Requests.Count(r => r.Method == RoomWire.QuickMatch));
        Assert.Equal(1, _online.Adverts.LastInterstitial.Shows);
    }

    [Fact]
    public void After_an_offline_two_seat_match_a_three_seat_room_shows_each_opponent_in_its_own_place()
    {
        // The two-seat layout moves seat 1 to seat 2's place; the online table lays out on the same badges.
        var table = _online.Scene.Table;
        _online.Scene.Menu.total_coins!.RequireComponent<Label>().Text = "1000";
        Host.Step();
        table.Howmanyplayer(2);
        table.Offline_Start();
        Assert.True(Host.RunUntil(() => table.isfillbarstart, 20f), "the offline match never started");
        table.Home();
        Host.Step();

        OpenQuickMatch();
        FindMatch();
        Channel.Last(RoomWire.QuickMatch).Done(new RoomReply(true, null, View(2, RoomWire.Phases.Lobby, [Person(0, "Ada", 0), null, null], 0)));
        Host.Step(2);
        var match = Match(1, ["5_S", "9_D"], ["5_H"], 30) with { Turn = 0, TurnStartsMs = 15_000, TurnEndsMs = 26_000 };
        Channel.Push(View(3, RoomWire.Phases.Playing, [Person(0, "Ada", 2), Computer(1, 5), Computer(2, 5)], 15_000, match));
        Host.Step(2);
        Run(OnlineLobby.SeatedHold);
        Assert.True(Screen.Root.ActiveInHierarchy);
        Assert.True(Screen.Badges[1].ActiveSelf && Screen.Badges[2].ActiveSelf);
        Assert.Equal(table.playerposition[1], Screen.Badges[1].Position);
        Assert.Equal(table.playerCardposition[1], Screen.Hands[1].Position);
        Assert.True(Vector3.Distance(Screen.Badges[1].Position, Screen.Badges[2].Position) > 100f, "two opponents on one place");
    }

    [Fact]
    public void The_slots_show_the_computer_seats_once_the_match_begins_then_the_table_takes_over_on_the_servers_time()
    {
        OpenQuickMatch();
        FindMatch();
        Channel.Last(RoomWire.QuickMatch).Done(new RoomReply(true, null, View(2, RoomWire.Phases.Lobby, [Person(0, "Ada", 0), Person(1, "Bo", 0), null], 0)));
        Host.Step(2);
        string Name(int slot) => _online.Scene.PlayerSlots[slot].Find("Name")!.GetComponent<Label>()!.Text;
        Assert.Equal(["You", "Bo", OnlineLobby.WaitingText], [Name(0), Name(1), Name(2)]);

        var match = Match(1, ["5_S", "9_D"], ["5_H"], 30) with { Turn = 0, TurnStartsMs = 15_000, TurnEndsMs = 26_000 };
        Channel.Push(View(3, RoomWire.Phases.Playing, [Person(0, "Ada", 2), Person(1, "Bo", 5), Computer(2, 5)], 15_000, match));
        Host.Step(2);
        Assert.Equal(["You", "Bo", OnlineLobby.ComputerText], [Name(0), Name(1), Name(2)]);
        Assert.Equal("Everybody is seated: dealing…", _online.Scene.Lobby.Status!.Text);
        Assert.False(Screen.Root.ActiveSelf);

        Run(OnlineLobby.SeatedHold);
        Assert.True(Screen.Root.ActiveInHierarchy);
        Assert.Equal("Ruby", Screen.Badges[2].GetChild(1).GetChild(0).GetComponent<Label>()!.Text);
        // The table's clock counts the hold: a second of the eleven-second turn has already run.
        Assert.InRange(_online.Scene.OnlineTable.NowMs(), 16_000, 16_100);
    }

    [Fact]
    public void A_seat_that_completes_the_table_shows_the_full_slots_before_the_deal_too()
    {
        OpenQuickMatch();
        FindMatch();
        var match = Match(1, ["5_S", "9_D"], ["5_H"], 30, Event(2, "dealt", -1, null, 15_000)) with { Turn = 0 };
        var view = View(2, RoomWire.Phases.Playing, [Computer(0, 5), Person(1, "Ada", 5), Person(2, "Bo", 5)], 15_000, match) with { YourSeat = 2 };
        Channel.Last(RoomWire.QuickMatch).Done(new RoomReply(true, null, view));
        Host.Step();
        string Name(int slot) => _online.Scene.PlayerSlots[slot].Find("Name")!.GetComponent<Label>()!.Text;
        Assert.Equal(["You", OnlineLobby.ComputerText, "Ada"], [Name(0), Name(1), Name(2)]);
        Assert.False(Screen.Root.ActiveSelf);
        Run(OnlineLobby.SeatedHold);
        Assert.True(Screen.Root.ActiveInHierarchy);
    }

    [Fact]
    public void Played_and_drawn_cards_fly_as_offline_and_land_turned_on_from_the_card_under_them()
    {
        var hand = new[] { "5_S", "9_D" };
        Channel.Push(View(5, RoomWire.Phases.Playing, [Person(0, "Ada", 2), Person(1, "Bo", 5), Computer(2, 5)], 10_000,
            Match(3, hand, ["4_H", "5_H"], 30)));
        Host.Step(2);
        var pile = Screen.DiscardPile;
        var under = pile.GetChild(1);
        Assert.Equal(0f, TurnApart(pile.GetChild(1), pile.GetChild(0)), 2);

        // Bo plays the 9 of hearts: it leaves Bo's hand and is on the pile 0.15 s later, turned on by 50 degrees.
        Channel.Push(View(6, RoomWire.Phases.Playing, [Person(0, "Ada", 2), Person(1, "Bo", 4), Computer(2, 5)], 10_500,
            Match(4, hand, ["4_H", "5_H", "9_H"], 30, Event(6, "played", 1, "9_H", 10_500))));
        var nine = pile.Find("9_H")!;
        // A flight takes its first step as it sets off, as the offline table's flights do.
        var way = Vector3.Distance(Screen.Hands[1].Position, pile.Position);
        Assert.InRange(Vector3.Distance(nine.Position, Screen.Hands[1].Position), 0.01f, way * 0.15f);
        Assert.True(nine.LayoutIgnored);
        Host.Step(4);
        Assert.True(Vector3.Distance(nine.Position, pile.Position) > 1f);
        Run(dragsea.PlayFlightSeconds);
        Assert.True(Vector3.Distance(nine.Position, pile.Position) < 0.01f);
        Assert.Equal(0f, TurnApart(nine, under), 2);

        // The player draws the 7 of clubs: a one-second flight from the draw pile, then it takes its place in
        // the hand order the server keeps (clubs before diamonds and spades).
        Channel.Push(View(7, RoomWire.Phases.Playing, [Person(0, "Ada", 3), Person(1, "Bo", 4), Computer(2, 5)], 11_000,
            Match(5, ["7_C", "9_D", "5_S"], ["4_H", "5_H", "9_H"], 29, Event(7, "drew", 0, "7_C", 11_000))));
        var seven = Screen.Hands[0].Find("7_C")!;
        var drawWay = Vector3.Distance(Screen.DrawPile.Position, Screen.Hands[0].Position);
        Assert.InRange(Vector3.Distance(seven.Position, Screen.DrawPile.Position), 0f, drawWay * 0.05f);
        Run(dragsea.DrawFlightSeconds * 0.5f);
        Assert.True(seven.LayoutIgnored);
        Run(dragsea.DrawFlightSeconds * 0.5f + 0.05f);
        Assert.False(seven.LayoutIgnored);
        Assert.Equal(["7_C", "9_D", "5_S"], Screen.Hands[0].Children.Select(c => c.Name));
    }

    [Fact]
    public void The_cards_of_a_seven_reach_the_opponent_a_second_apart_and_the_deal_comes_one_card_at_a_time()
    {
        Channel.Push(View(5, RoomWire.Phases.Playing, [Person(0, "Ada", 2), Person(1, "Bo", 5), Computer(2, 5)], 10_000,
            Match(3, ["5_S", "9_D"], ["5_H"], 30)));
        Host.Step(2);
        Channel.Push(View(6, RoomWire.Phases.Playing, [Person(0, "Ada", 2), Person(1, "Bo", 7), Computer(2, 5)], 10_000,
            Match(4, ["5_S", "9_D"], ["5_H"], 28, Event(6, "drawtwo", 1, null, 10_000), Event(6, "drawtwo", 1, null, 10_000))));
        var bo = Screen.Hands[1];
        Assert.Equal(7, bo.ChildCount);
        var (first, second) = (bo.GetChild(5), bo.GetChild(6));
        Run(Gameplaycontroll.DealFlightSeconds + 0.05f);
        Assert.False(first.LayoutIgnored);
        Assert.True(second.LayoutIgnored);
        Assert.True(Vector3.Distance(second.Position, Screen.DrawPile.Position) < 1f);
        Run(Gameplaycontroll.DrawTwoSpacing);
        Assert.False(second.LayoutIgnored);
    }

    [Fact]
    public void A_match_shown_from_its_deal_deals_round_the_table_face_down_and_turns_the_players_cards_up_at_the_end()
    {
        var hand = new[] { "2_H", "3_H", "4_C", "6_D", "8_S" };
        Channel.Push(View(2, RoomWire.Phases.Playing, [Person(0, "Ada", 5), Person(1, "Bo", 5), Computer(2, 5)], 20_000,
            Match(1, hand, ["9_C"], 36, Event(2, "dealt", -1, null, 20_000), Event(2, "turnedup", -1, "9_C", 20_000))
                with
            { Turn = 0, TurnStartsMs = 28_600, TurnEndsMs = 39_600 }));
        Host.Step();
        var mine = Screen.Hands[0];
        var ring = Screen.Badges[0].GetChild(3).GetComponent<Image>()!;
        Assert.Equal(Gameplaycontroll.RingIdle, ring.Color);
        Assert.All(mine.Children, c => Assert.True(c.LayoutIgnored && c.GetChild(0).ActiveSelf && !c.GetChild(1).ActiveSelf));

        // One card every 0.4 s after a second's wait, the player's seat first, then Bo, then Ruby.
        Run(Gameplaycontroll.DealWait + Gameplaycontroll.DealFlightSeconds + 0.05f);
        Assert.False(mine.GetChild(0).LayoutIgnored);
        Assert.True(Screen.Hands[1].GetChild(0).LayoutIgnored);
        Run(Gameplaycontroll.DealInterval);
        Assert.False(Screen.Hands[1].GetChild(0).LayoutIgnored);
        Assert.True(mine.GetChild(1).LayoutIgnored);
        Assert.False(mine.GetChild(0).GetChild(1).ActiveSelf);

        // Fifteen cards dealt by 1 + 14 x 0.4 s; the faces show and the first card is turned up half a second later.
        Run(14 * Gameplaycontroll.DealInterval - Gameplaycontroll.DealInterval + 0.1f);
        Assert.All(mine.Children, c => Assert.True(c.GetChild(1).ActiveSelf));
        // The first turn's ring is red from the turn-up, and full until the turn starts two seconds later.
        Assert.Equal((Gameplaycontroll.RingOnTurn, 1f), (ring.Color, ring.FillAmount));
        var turned = Screen.DiscardPile.GetChild(0);
        Assert.True(turned.LayoutIgnored && turned.GetChild(0).ActiveSelf && !turned.GetChild(1).ActiveSelf);
        Run(Gameplaycontroll.TurnUpWait + Gameplaycontroll.DealFlightSeconds);
        Assert.False(turned.LayoutIgnored);
        Assert.True(turned.GetChild(1).ActiveSelf);
        Assert.True(Vector3.Distance(Screen.DiscardPile.GetChild(0).Position, Screen.DiscardPile.Position) < 0.01f);
    }

    [Fact]
    public void The_hand_is_shown_as_it_was_dealt_and_grouped_by_suit_two_seconds_after_the_turn_up()
    {
        var dealt = new[] { "8_S", "4_C", "2_H", "6_D", "3_H" };
        var grouped = dealt.Select(Card.Parse).ToList();
        HandOrder.StartOfMatch(grouped);
        var hand = grouped.Select(c => c.Name).ToArray();
        Assert.NotEqual(dealt, hand);
        var events = new List<MatchEventView> { Event(2, "dealt", -1, null, 20_000) };
        events.AddRange(dealt.Select(c => Event(2, "dealtcard", 0, c, 20_000)));
        events.Add(Event(2, "turnedup", -1, "9_C", 20_000));
        Channel.Push(View(2, RoomWire.Phases.Playing, [Person(0, "Ada", 5), Person(1, "Bo", 5), Computer(2, 5)], 20_000,
            Match(1, hand, ["9_C"], 36, [.. events]) with { Turn = 0, TurnStartsMs = 28_600, TurnEndsMs = 39_600 }));
        Host.Step();
        var mine = Screen.Hands[0];
        string[] Shown() => [.. mine.Children.Select(c => c.Name)];
        Assert.Equal(dealt, Shown());

        // The first card dealt to the player is the first to land.
        Run(Gameplaycontroll.DealWait + Gameplaycontroll.DealFlightSeconds + 0.05f);
        Assert.False(mine.Find(dealt[0])!.LayoutIgnored);
        Assert.True(mine.Find(dealt[1])!.LayoutIgnored);

        // The deal ends with the turn-up at 1 + 14 x 0.4 s; the hand, face up, stays as dealt until two seconds later.
        var turnUp = Gameplaycontroll.DealWait + (14 * Gameplaycontroll.DealInterval);
        Run(turnUp + Gameplaycontroll.GroupingWait - 0.1f - Gameplaycontroll.DealWait - Gameplaycontroll.DealFlightSeconds - 0.05f);
        Assert.Equal(dealt, Shown());
        Assert.All(mine.Children, c => Assert.True(c.GetChild(1).ActiveSelf && !c.LayoutIgnored));
        Run(0.2f);
        Assert.Equal(hand, Shown());

        // A view after the grouping keeps the grouped order.
        Channel.Push(View(3, RoomWire.Phases.Playing, [Person(0, "Ada", 5), Person(1, "Bo", 5), Computer(2, 5)], 28_900,
            Match(2, hand, ["9_C"], 36, [.. events]) with { Turn = 0, TurnStartsMs = 28_600, TurnEndsMs = 39_600 }));
        Host.Step();
        Assert.Equal(hand, Shown());
    }

    [Fact]
    public void The_penalty_cards_of_a_missed_call_are_in_the_hand_at_once_and_glide_there_from_the_draw_pile()
    {
        Channel.Push(View(5, RoomWire.Phases.Playing, [Person(0, "Ada", 1), Person(1, "Bo", 1), Computer(2, 5)], 10_000,
            Match(3, ["5_S"], ["5_H"], 30)));
        Host.Step(2);
        var pointer = _online.Scene.TableScreen.LastCardHand;
        Assert.True(Screen.LastCardButton.ActiveInHierarchy && pointer.ActiveInHierarchy);
        Channel.Push(View(6, RoomWire.Phases.Playing, [Person(0, "Ada", 3), Person(1, "Bo", 3), Computer(2, 5)], 10_000,
            Match(4, ["9_C", "4_D", "5_S"], ["5_H"], 26, Event(6, "missedcall", 0, "9_C", 10_000), Event(6, "missedcall", 0, "4_D", 10_000),
                Event(6, "missedcall", 1, null, 10_000), Event(6, "missedcall", 1, null, 10_000))));
        Host.Step();
        var mine = Screen.Hands[0];
        var bo = Screen.Hands[1];
        var pile = Screen.DrawPile.Position;
        var cards = new[] { mine.Find("9_C")!, mine.Find("4_D")!, bo.GetChild(1), bo.GetChild(2) };
        // Where each is drawn, as a share of the way from the draw pile to its place in the hand.
        float Way(SceneObject c)
        {
            var place = new Vector2(c.Position.X, c.Position.Y);
            var from = new Vector2(pile.X, pile.Y);
            return 1f - (Vector2.Distance(place + c.VisualOffset, place) / Vector2.Distance(from, place));
        }

        // The call was missed: the hand pointing at the button goes, and the button stays, dimmed.
        Assert.False(pointer.ActiveSelf);
        Assert.True(Screen.LastCardButton.ActiveSelf);

        // In the hand's row at once, laid out with the rest: only their drawing moves.
        Assert.Equal(["9_C", "4_D", "5_S"], mine.Children.Select(c => c.Name));
        Assert.All(cards, c => Assert.False(c.LayoutIgnored));
        Assert.All(cards, c => Assert.InRange(Way(c), -0.05f, 0.1f));

        // Half-way through its time, a gliding card has come three quarters of the way (it eases out); the second
        // card of each seat set off 0.15 s after the first.
        Run((Gameplaycontroll.PenaltyFlightSeconds / 2f) - (1f / 60f));
        Assert.All(new[] { cards[0], cards[2] }, c => Assert.InRange(Way(c), 0.7f, 0.8f));
        Assert.All(new[] { cards[1], cards[3] }, c => Assert.InRange(Way(c), 0.4f, 0.48f));
        Run(Gameplaycontroll.PenaltyFlightSeconds);
        Assert.All(cards, c => Assert.Equal(Vector2.Zero, c.VisualOffset));
    }

    [Fact]
    public void The_connection_reads_connected_reconnecting_or_lost_on_the_panel_and_at_the_table()
    {
        OpenQuickMatch();
        var panel = _online.Scene.Lobby.Connection!;
        var table = _online.Scene.OnlineTable.ConnectionLabel!;
        (string, Zarn.Platform.Mathx.Color) Read(Label label) => (label.Text, label.Color);
        var steps = new (RoomConnection State, string Panel)[]
        {
            (RoomConnection.Connecting, "Connecting…"),
            (RoomConnection.Online, "Connected"),
            (RoomConnection.Reconnecting, "Reconnecting…"),
            (RoomConnection.Offline, "Connection lost"),
        };
        foreach (var (state, text) in steps)
        {
            Channel.State = state;
            Host.Step();
            Assert.Equal((text, state == RoomConnection.Online ? ConnectionText.Up : ConnectionText.Down), Read(panel));
        }

        Channel.State = RoomConnection.Online;
        Channel.Push(View(5, RoomWire.Phases.Playing, [Person(0, "Ada", 2), Person(1, "Bo", 5), Computer(2, 5)], 10_000, Match(3, ["5_S", "9_D"], ["5_H"], 30)));
        Host.Step();
        Assert.True(table.SceneObject.ActiveInHierarchy);
        Assert.Equal(("Online", ConnectionText.Up), Read(table));
        Channel.State = RoomConnection.Reconnecting;
        Host.Step();
        Assert.Equal(("Reconnecting…", ConnectionText.Down), Read(table));
        Channel.State = RoomConnection.Offline;
        Host.Step();
        Assert.Equal(("Connection lost", ConnectionText.Down), Read(table));
    }
}
