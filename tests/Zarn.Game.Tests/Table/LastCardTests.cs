/*
 * Checks the call a player owes on reaching one card, and what silence costs: two stock cards at
 * the player's next turn start. Each test starts a match, sets the card in force and the hands so
 * that one play leaves a single card, and then runs the clock to the moment it checks. Around this
 * stand the banner and markers, a computer seat's last card, a card played by the timer, and the
 * stock card drawn on a time-out.
 */
namespace Zarn.Game.Tests.Table;

public sealed class LastCardTests
{
    /// <summary>
    /// 4_H fits the 9_H in force and leaves 5_C alone in the hand. None of the other seat's three
    /// cards fits 4_H, so it cannot simply play on from the hand given here.
    /// </summary>
    private static TableFixture DownToOne(bool call)
    {
        var f = new TableFixture();
        f.StartMatch(2);
        f.InForce("9_H");
        f.GiveHand(0, "4_H", "5_C");
        f.GiveHand(1, "2_S", "3_S", "6_S");
        f.TurnStart(0);
        f.PlayByDrag("4_H");
        if (call)
        {
            f.Host.Click(f.Scene.TableScreen.LastCardButton);
        }
        return f;
    }

    // The banner says whose last card it is, and asks for the call when the timer left the player one card.
    private static string BannerText(TableFixture f) =>
        f.T.last_card_logo!.Find("Text")!.RequireComponent<Zarn.Platform.Widgets.Label>().Text;

    [Fact]
    public void The_call_shows_the_banner_for_two_seconds_and_spares_the_penalty_for_the_rest_of_the_match()
    {
        var f = DownToOne(call: true);
        f.Host.Step(2);
        // The call is made: nothing points at the dimmed button any more.
        Assert.False(f.T.lastcard_Hand!.ActiveSelf);
        Assert.True(f.T.Button_press);
        Assert.True(f.T.last_card_logo!.ActiveSelf);
        Assert.Equal("LAST CARD!", BannerText(f));
        // The two checks close in on the two seconds from both sides: lit after 1.9, gone after
        // 2.1.
        f.Seconds(1.9f);
        Assert.True(f.T.last_card_logo.ActiveSelf);
        f.Seconds(0.2f);
        Assert.False(f.T.last_card_logo.ActiveSelf);
        f.WaitFor(() => f.T.HumanTurnLive, 12f);
        // 5_C alone means that no penalty card was added at the turn start.
        Assert.Equal(["5_C"], f.HandNames(0));
        // A later drop to one card needs no new call.
        f.GiveHand(0, "8_C");
        f.TurnStart(0);
        Assert.Single(f.HandNames(0));
    }

    [Fact]
    public void Without_the_call_two_cards_join_the_front_of_the_hand_at_the_next_turn_start_and_are_marked()
    {
        var f = DownToOne(call: false);
        f.Host.Step(2);
        Assert.True(f.T.lastcard_Hand!.ActiveSelf, "nothing points at the button while the call is due");
        // Stops in the gap where the turn has come back to the human but is not live yet: the
        // other seat has finished with the pile and the penalty cards are still in it, so their
        // names can be read.
        f.WaitFor(() => f.T.Turn_Change == 0 && !f.T.HumanTurnLive, 12f);
        // The pile's first child goes first; once it has left, the pile's second child (the third before).
        var pile = f.T.deck_parents!;
        var (first, third) = (pile.GetChild(0).Name, pile.GetChild(2).Name);
        f.WaitFor(() => f.T.HumanTurnLive, 12f);
        var names = f.HandNames(0);
        // Each penalty card goes to the front of the hand, so the one taken last stands first.
        Assert.Equal([third, first, "5_C"], names);
        Assert.False(f.T.Button_press);
        foreach (var c in f.Hand(0).Children)
        {
            Assert.True(f.Logic(c).isDragble12);
            Assert.True(Zarn.Game.Table.Gameplaycontroll.FaceImage(c).ActiveSelf);
            // Holds both ways: a card that fits must be in the list, and one that does not must be
            // missing from it.
            Assert.Equal(f.T.IsPlayable(c), f.T.dropable_card.Contains(c));
        }
        // The stock list and the pile must agree: a card that went to the hand may not stay in the
        // list.
        Assert.All(f.T.cardlist, c => Assert.Same(f.T.deck_parents, c.Parent));
    }

    [Fact]
    public void The_button_does_nothing_while_the_human_holds_two_cards_and_the_later_silent_last_card_still_costs_two()
    {
        var f = new TableFixture();
        f.StartMatch(2);
        f.GiveHand(0, "4_H", "5_C");
        f.T.LastCard();
        Assert.False(f.T.Button_press);
        Assert.False(f.T.last_card_logo!.ActiveSelf);
        Assert.Equal("Call last card when you hold one card", f.T.table_notice!.Message);
        // The early press was no call: down to one card and silent, the player takes the penalty.
        f.InForce("9_H");
        f.GiveHand(1, "2_S", "3_S", "6_S");
        f.TurnStart(0);
        f.PlayByDrag("4_H");
        f.WaitFor(() => f.T.HumanTurnLive, 12f);
        // 5_C and the two penalty cards.
        Assert.Equal(3, f.Hand(0).ChildCount);
    }

    [Fact]
    public void A_human_who_receives_cards_before_the_turn_start_takes_no_penalty()
    {
        var f = new TableFixture();
        f.StartMatch(2);
        f.InForce("9_H");
        f.GiveHand(0, "5_C", "2_D");
        f.TurnStart(0);
        f.GiveHand(0, "5_C");
        f.T.Turn_Change = 0;
        // With the turn set to seat 0, plus2 adds two cards to 5_C, and the time after it lets
        // them arrive. The hand is then no longer down to one when the turn starts; a penalty on
        // top would make five.
        f.T.StartRoutine(f.T.plus2(), "plus2");
        f.Seconds(1.2f);
        f.TurnStart(0);
        Assert.Equal(3, f.Hand(0).ChildCount);
        Assert.Contains("5_C", f.HandNames(0));
    }

    [Fact]
    public void A_computer_seat_down_to_one_card_shows_its_marker_and_the_banner_until_it_holds_three()
    {
        var f = new TableFixture();
        f.StartMatch(3);
        f.InForce("9_H");
        f.GiveHand(1, "4_H", "2_S");
        f.TurnStart(1);
        f.Seconds(2.05f);
        Assert.True(f.T.LastCardMarker(1).ActiveSelf);
        Assert.True(f.T.last_card_logo!.ActiveSelf);
        Assert.Equal(f.T.SeatName(1) + ": LAST CARD!", BannerText(f));
        f.GiveHand(1, "2_S", "3_S", "5_S");
        f.T.Turn_Change = 1;
        // No step is run after this call, so the marker must go out within it, now that the seat
        // holds three cards.
        f.T.rulesapplyornot("5");
        Assert.False(f.T.LastCardMarker(1).ActiveSelf);
    }

    [Fact]
    public void An_auto_played_card_that_leaves_one_shows_the_human_marker_and_the_penalty_still_applies()
    {
        var f = new TableFixture();
        f.StartMatch(2);
        f.InForce("9_H");
        f.GiveHand(0, "4_H", "5_C");
        f.GiveHand(1, "2_S", "3_S", "6_S");
        f.TurnStart(0);
        // No key or pointer is used: the timer runs down and plays the only card that fits.
        f.WaitFor(() => f.OnDiscard("4_H"), 10f);
        Assert.True(f.T.LastCardMarker(0).ActiveSelf);
        Assert.False(f.T.Button_press);
        Assert.Equal("One card left: call LAST CARD", BannerText(f));
        f.WaitFor(() => f.T.HumanTurnLive, 12f);
        Assert.Equal(3, f.Hand(0).ChildCount);
    }

    [Fact]
    public void A_time_out_gives_the_seat_on_turn_one_random_stock_card_a_second_later()
    {
        var f = new TableFixture();
        f.StartMatch(2);
        f.InForce("9_H");
        // Neither card fits 9_H, so the timer has none to play and the time-out has to draw.
        f.GiveHand(0, "2_C", "3_D");
        f.TurnStart(0);
        var stock = f.T.cardlist.Count;
        // Nearly empty, so the next step runs the time out.
        f.T.Ring(0).FillAmount = 0.005f;
        f.Host.Step();
        // The card leaves the stock and the turn passes on at once, but the hand gets it only
        // about a second later: still two cards after 0.9 seconds, three after 1.1.
        Assert.Equal(stock - 1, f.T.cardlist.Count);
        Assert.Equal(1, f.T.Turn_Change);
        f.Seconds(0.9f);
        Assert.Equal(2, f.Hand(0).ChildCount);
        f.Seconds(0.2f);
        Assert.Equal(3, f.Hand(0).ChildCount);
    }
}
