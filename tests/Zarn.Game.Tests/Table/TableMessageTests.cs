/*
 * Checks the words and marks by which the table explains itself: notices, the timer's mark on a
 * card, the result panels and the look of the last-card button. Each situation is built with
 * InForce and GiveHand after StartMatch, then set going by TurnStart, a drag or a full ring. The
 * notice shows one message at a time and expires, so tests read it right after the event or search
 * its History. The hands are chosen so that the play under test is forced; changing a card can
 * change who plays what.
 */
using System.Numerics;
using Zarn.Game.Scene;
using Zarn.Game.Table;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Tests.Table;

/// The table says what happened: refusals with their reason, the missed call, the timer's play and the result.
public sealed class TableMessageTests
{
    /// <summary>
    /// The message on show now, which is empty again once the notice has run out.
    /// </summary>
    private static string Notice(TableFixture f) => f.T.table_notice!.Message;

    [Theory]
    [InlineData("9_H", "2_S", "Play a heart, a 9 or a jack")]
    [InlineData("1_D", "2_S", "Play a diamond, an ace or a jack")]
    [InlineData("8_C", "2_S", "Play a club, an 8 or a jack")]
    [InlineData("12_S", "2_H", "Play a spade, a queen or a jack")]
    public void A_card_that_does_not_fit_springs_back_and_the_table_says_what_would(string inForce, string tried, string reason)
    {
        var f = new TableFixture();
        f.StartMatch(2);
        f.InForce(inForce);
        // The tried card matches neither the rank nor the suit in force. The other two keep the
        // hand from being down to its last card.
        f.GiveHand(0, tried, "5_C", "11_D");
        f.TurnStart(0);
        var card = f.Card(tried);
        var origin = card.AnchoredPosition;
        var face = Gameplaycontroll.FaceImage(card);
        var start = HeadlessHostExtensions.Centre(face);
        f.Host.Press(start);
        f.Host.Step();
        // The drag is spelled out step by step because the reason and the face's offset have to be
        // read while the pointer is still down. Six moves of 20 add up to 120 upwards, the same
        // distance as PlayByDrag.
        for (var i = 1; i <= 6; i++)
        {
            f.Host.Move(start + new Vector2(0, -20 * i));
            f.Host.Step();
        }
        Assert.Equal(reason, Notice(f));
        Assert.True(face.VisualOffset.Y < -10f, "the face gives under the pointer");
        f.Host.Release(start + new Vector2(0, -120));
        f.Host.Step();
        f.Seconds(0.5f);
        // Half a second is enough for the face to spring back. The card itself never left its
        // place in the hand, and the turn is still the human's.
        Assert.Equal(Vector2.Zero, face.VisualOffset);
        Assert.Equal(origin, card.AnchoredPosition);
        Assert.Same(f.Hand(0), card.Parent);
        Assert.Equal(0, f.T.Turn_Change);
    }

    [Fact]
    public void A_drag_while_a_computer_is_on_turn_is_told_to_wait()
    {
        var f = new TableFixture();
        f.StartMatch(2);
        f.InForce("9_H");
        f.GiveHand(0, "4_H", "5_C");
        // Neither spade fits 9_H, so seat 1 has no card in hand to play at once while the human
        // drags.
        f.GiveHand(1, "2_S", "6_S");
        f.TurnStart(1);
        f.Step();
        f.PlayByDrag("4_H");
        Assert.Equal(Gameplaycontroll.WaitForTurn, Notice(f));
        Assert.Same(f.Hand(0), f.Card("4_H").Parent);
        // The notice goes after a few seconds.
        f.Seconds(TableNotice.DefaultSeconds + 0.1f);
        Assert.Equal("", Notice(f));
    }

    [Fact]
    public void A_missed_call_says_so_and_the_two_penalty_cards_fly_in_from_the_pile()
    {
        var f = new TableFixture();
        f.StartMatch(2);
        f.InForce("9_H");
        f.GiveHand(0, "4_H", "5_C");
        // None of these fits 4_H, so seat 1 has no answer in hand and the pile is not changed by a
        // planned play.
        f.GiveHand(1, "2_S", "3_S", "6_S");
        f.TurnStart(0);
        f.PlayByDrag("4_H");
        // One card is left after 4_H, and two penalty cards make three. The hand count is the
        // telling half of the condition, as Turn_Change is already 0 when the drag is made.
        f.WaitFor(() => f.T.Turn_Change == 0 && f.Hand(0).ChildCount == 3, 12f, "the penalty");
        Assert.Equal(Gameplaycontroll.MissedCall, Notice(f));
        // The penalty cards come first among the hand's children, ahead of the remaining 5_C.
        var penalty = f.Hand(0).Children.Take(2).ToArray();
        f.Host.Step();
        // Drawn from the pile's place: the first card's drawing is on its way, up and left of the hand.
        Assert.True(penalty[0].VisualOffset.Length() > 50f, $"offset {penalty[0].VisualOffset}");
        f.Seconds(1.2f);
        // A zero offset means the drawing has arrived at the place the card already holds in the
        // hand.
        Assert.All(penalty, c => Assert.Equal(Vector2.Zero, c.VisualOffset));
        Assert.Equal(3, f.Hand(0).ChildCount);
    }

    [Fact]
    public void A_card_the_timer_plays_for_the_human_is_named_and_marked_until_the_next_card_lands()
    {
        var f = new TableFixture();
        f.StartMatch(2);
        f.InForce("9_C");
        // Of these cards only 4_C fits 9_C, so the timer has a single card to play, and seat 1 can
        // answer it with 4_S on rank.
        f.GiveHand(0, "2_H", "4_C", "5_D");
        f.GiveHand(1, "4_S", "8_D");
        f.TurnStart(0);
        f.WaitFor(() => f.OnDiscard("4_C"), 12f);
        var card = f.Card("4_C");
        Assert.Same(card, f.T.TimerPlayedCard);
        Assert.Equal("Time ran low: the timer played your 4 of clubs", Notice(f));
        Assert.True(card.Find("TimerMark")!.ActiveSelf);
        // The computer answers with the four of spades; the mark belongs to the card in force only.
        f.WaitFor(() => f.OnDiscard("4_S"), 6f);
        // The mark is cleared when 4_S comes into force, which may be a little after it lands on
        // the pile.
        f.WaitFor(() => f.T.whichcolor == "S", 1f);
        Assert.False(card.Find("TimerMark")!.ActiveSelf);
        Assert.Null(f.T.TimerPlayedCard);
    }

    [Fact]
    public void When_the_timer_plays_again_before_another_card_lands_only_the_new_card_is_marked()
    {
        var f = new TableFixture();
        f.StartMatch(2);
        f.InForce("9_H");
        f.GiveHand(0, "4_H", "5_H", "3_C");
        f.GiveHand(1, "2_S", "6_S");
        // Seat 1 fits nothing and draws a card that does not fit either, so no card lands between the two plays.
        f.OnTopOfStock("10_S");
        f.TurnStart(0);
        f.WaitFor(() => f.OnDiscard("4_H"), 12f);
        f.WaitFor(() => f.Hand(1).ChildCount == 3, 8f, "seat 1's draw");
        f.WaitFor(() => f.OnDiscard("5_H"), 16f, "the timer's second play");
        Assert.Same(f.Card("5_H"), f.T.TimerPlayedCard);
        Assert.True(f.Card("5_H").Find("TimerMark")!.ActiveSelf);
        // No card of seat 1 came between the two plays, so the second play itself has to take the
        // mark off 4_H.
        Assert.False(f.Card("4_H").Find("TimerMark")!.ActiveSelf);
    }

    public enum Hit { HumanAceSkipsComputer, ComputerAceSkipsHuman, HumanSevenOnComputer, ComputerSevenOnHuman, HumanTimesOut }

    // Who an ace skips, who a seven makes draw, and the card a time-out costs the human are each said in words,
    // with the seat's name when it is a computer's.
    [Theory]
    [InlineData(Hit.HumanAceSkipsComputer, "Ace: {1} misses a turn")]
    [InlineData(Hit.ComputerAceSkipsHuman, "Ace: you miss your turn")]
    [InlineData(Hit.HumanSevenOnComputer, "Seven: {1} draws 2 cards")]
    [InlineData(Hit.ComputerSevenOnHuman, "Seven: you draw 2 cards")]
    [InlineData(Hit.HumanTimesOut, "Time ran out: you take 1 card")]
    public void The_table_says_who_an_effect_or_a_time_out_hits(Hit hit, string words)
    {
        var f = new TableFixture();
        f.StartMatch(2);
        f.InForce("5_H");
        // Used for the time-out case, the one where the hand is counted afterwards.
        var cardsBefore = 0;
        switch (hit)
        {
            case Hit.HumanAceSkipsComputer or Hit.HumanSevenOnComputer:
                f.GiveHand(0, hit == Hit.HumanAceSkipsComputer ? "1_H" : "7_H", "2_C", "3_C");
                // Seat 1 holds no seven here, nor does the human in the computer's case, so the
                // seven's draw cannot be answered with another.
                f.GiveHand(1, "9_S", "10_S");
                f.TurnStart(0);
                f.PlayByDrag(hit == Hit.HumanAceSkipsComputer ? "1_H" : "7_H");
                break;
            case Hit.ComputerAceSkipsHuman or Hit.ComputerSevenOnHuman:
                f.GiveHand(1, hit == Hit.ComputerAceSkipsHuman ? "1_H" : "7_H", "9_S", "10_S");
                f.GiveHand(0, "2_C", "3_C");
                f.TurnStart(1);
                break;
            case Hit.HumanTimesOut:
                f.GiveHand(0, "2_C", "3_C", "4_D");
                f.T.Ring(0).FillAmount = 1f;
                cardsBefore = 3;
                break;
        }
        // Computers' names are not constants, so the {1} in the attribute text is filled in from
        // the table; lines without it stay as they are.
        var expected = words.Replace("{1}", f.T.SeatName(1));
        // History is searched instead of the current message, because a later notice may already
        // have replaced the expected one.
        f.WaitFor(() => f.T.table_notice!.History.Contains(expected), 14f, expected);
        if (hit == Hit.HumanTimesOut)
        {
            Assert.Equal(1, f.T.Turn_Change);
            // The notice comes before the card: the hand grows from 3 to 4 shortly after the turn
            // has passed.
            f.WaitFor(() => f.Hand(0).ChildCount == cardsBefore + 1, 1.5f, "the card the time-out costs");
        }
    }

    [Fact]
    public void The_timers_own_line_is_not_replaced_by_the_effect_of_the_card_it_played()
    {
        var f = new TableFixture();
        f.StartMatch(2);
        f.InForce("5_H");
        f.GiveHand(0, "1_H", "2_C", "3_C");
        f.GiveHand(1, "9_S", "10_S");
        f.TurnStart(0);
        f.WaitFor(() => f.OnDiscard("1_H"), 12f);
        // Gives the ace's effect time to happen. Its own line, that seat 1 misses a turn, must not
        // push out the timer's.
        f.Seconds(0.5f);
        Assert.Equal("Time ran low: the timer played your ace of hearts", Notice(f));
    }

    [Fact]
    public void Neither_the_last_card_banner_nor_the_suit_panel_covers_the_line_of_the_tables_notices()
    {
        var f = new TableFixture();
        f.StartMatch(2);
        f.InForce("9_H");
        f.GiveHand(0, "4_H", "5_C");
        f.GiveHand(1, "2_S", "3_S", "6_S");
        f.TurnStart(0);
        f.PlayByDrag("4_H");
        // The banner and the notice are raised by hand so that both are on screen in the same
        // frame.
        f.T.LastCard();
        f.T.table_notice!.Show(Gameplaycontroll.NothingFitsYouDraw);
        f.Host.Step();
        var banner = f.T.last_card_logo!;
        var bubble = f.T.table_notice.Bubble!;
        Assert.True(banner.ActiveInHierarchy && bubble.ActiveInHierarchy);
        // Position is the centre and y grows downwards, so a centre of 100 with a height of 40
        // spans 80 to 120.
        static (float Top, float Bottom) Rows(Zarn.Platform.Scene.SceneObject o) => (o.Position.Y - o.Height / 2, o.Position.Y + o.Height / 2);
        var (bannerTop, bannerBottom) = Rows(banner);
        var (bubbleTop, bubbleBottom) = Rows(bubble);
        // Either one may be the upper; touching edges count as apart.
        Assert.True(bannerBottom <= bubbleTop || bubbleBottom <= bannerTop,
            $"the banner spans y {bannerTop}..{bannerBottom}, the notice {bubbleTop}..{bubbleBottom}");
        // The suit panel, where a refused move while choosing says "Choose a suit first".
        f.T.anytoanypnl!.SetActive(true);
        f.Host.Step();
        var (panelTop, panelBottom) = Rows(f.T.anytoanypnl);
        // Stricter than for the banner: the panel has to end above the notice, not merely clear of
        // it.
        Assert.True(panelBottom <= bubbleTop, $"the suit panel spans y {panelTop}..{panelBottom}, the notice {bubbleTop}..{bubbleBottom}");
    }

    [Fact]
    public void A_card_played_by_drag_carries_no_timer_mark()
    {
        var f = new TableFixture();
        f.StartMatch(2);
        f.InForce("9_C");
        f.GiveHand(0, "2_H", "4_C", "5_D");
        f.TurnStart(0);
        f.PlayByDrag("4_C");
        // Leaves time for the card to land, so that a mark set on landing would be seen.
        f.Seconds(0.5f);
        Assert.Null(f.T.TimerPlayedCard);
        Assert.False(f.Card("4_C").Find("TimerMark")!.ActiveSelf);
    }

    /// <summary>
    /// Reads the labels by name from the panel's Box. The picture may be null, while a missing
    /// label or child fails the test.
    /// </summary>
    private static (string Title, string Line, string CardText, Picture? Card) Result(SceneObjectRef panel)
    {
        var box = panel.O.Find("Box")!;
        return (box.Find("Title")!.RequireComponent<Label>().Text, box.Find("Line")!.RequireComponent<Label>().Text,
            box.Find("FinalCardText")!.RequireComponent<Label>().Text, box.Find("FinalCard")!.RequireComponent<Image>().Picture);
    }

    private readonly record struct SceneObjectRef(Zarn.Platform.Scene.SceneObject O);

    [Fact]
    public void The_winning_panel_gives_the_net_coins_and_shows_the_final_card()
    {
        var f = new TableFixture(coins: 10_000);
        f.StartMatch(2);
        f.InForce("9_H");
        f.GiveHand(0, "4_H");
        // The call is marked as made, so the last card wins without a missed-call penalty.
        f.T.Button_press = true;
        f.TurnStart(0);
        f.PlayByDrag("4_H");
        f.WaitFor(() => f.T.Winning_Pnl_Offline!.ActiveSelf, 5f);
        var (title, line, cardText, picture) = Result(new(f.T.Winning_Pnl_Offline!));
        Assert.Equal("You win!", title);
        // The prize is 200 and the fee was 100, so the net gain is 100.
        Assert.Equal("+200 coins, +100 after the entry fee", line);
        Assert.Equal("You went out with the 4 of hearts", cardText);
        Assert.Equal("4_H", picture!.Name);
    }

    [Fact]
    public void The_losing_panel_names_the_winner_and_the_card_it_went_out_with()
    {
        var f = new TableFixture();
        f.StartMatch(3);
        f.InForce("9_H");
        // A single card that fits 9_H on rank, so seat 2 goes out on its first play.
        f.GiveHand(2, "9_S");
        f.GiveHand(1, "2_C", "3_C");
        f.TurnStart(2);
        f.WaitFor(() => f.T.Lose_Pnl_Offline!.ActiveSelf, 5f);
        var name = f.T.SeatName(2);
        // An empty name would still let the interpolated comparisons below match, so it is ruled
        // out first.
        Assert.NotEqual("", name);
        var (title, line, cardText, picture) = Result(new(f.T.Lose_Pnl_Offline!));
        Assert.Equal($"{name} wins", title);
        Assert.Equal("You lose: -100 coins, the entry fee", line);
        Assert.Equal($"{name} went out with the 9 of spades", cardText);
        Assert.Equal("9_S", picture!.Name);
    }

    [Fact]
    public void The_last_card_button_looks_pressable_only_while_a_press_would_make_the_call()
    {
        var f = new TableFixture();
        f.StartMatch(2);
        var hint = f.Scene.TableScreen.LastCardButton.RequireComponent<LastCardHint>();
        f.InForce("9_H");
        f.GiveHand(0, "4_H", "5_C");
        f.GiveHand(1, "2_S", "3_S", "6_S");
        f.TurnStart(0);
        f.Step();
        // With two cards in hand there is no call to make. Playing 4_H leaves one card and opens
        // the chance, and the press that makes the call closes it again.
        Assert.False(hint.LooksPressable);
        f.PlayByDrag("4_H");
        f.Step();
        Assert.True(hint.LooksPressable);
        Assert.True(f.T.LastCallWouldCount);
        f.Host.Click(f.Scene.TableScreen.LastCardButton);
        f.Step();
        Assert.True(f.T.Button_press);
        Assert.False(hint.LooksPressable);
    }
}

/// <summary>
/// Shorthands for the host: a point for pointer events aimed at an object, and a single step.
/// </summary>
internal static class HeadlessHostExtensions
{
    public static Vector2 Centre(Zarn.Platform.Scene.SceneObject o) => Zarn.Platform.Hosting.HeadlessHost.CenterOf(o);

    public static void Step(this TableFixture f) => f.Host.Step();
}
