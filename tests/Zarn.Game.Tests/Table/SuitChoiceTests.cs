/*
 * Covers naming a suit after a jack, by a computer, by the human and by the turn timer, and the
 * lights that show the named suit. Most tests fix the card in force and the hands, start a seat's
 * turn and wait on the table's state, measuring delays from the moment the panel opens or a suit
 * is picked. Two displays are checked separately: the buttons inside the choice panel, lit when
 * their Image is enabled, and the four indicators on the table, lit through the alpha of their
 * colour.
 */
using Zarn.Platform.Widgets;

namespace Zarn.Game.Tests.Table;

public sealed class SuitChoiceTests
{
    private static Image Img(Zarn.Platform.Scene.SceneObject o) => o.RequireComponent<Image>();

    /// <summary>
    /// The buttons sit under the panel's first child, and each is identified by the name of its own
    /// first child, the suit letter. Single fails the test if a letter is missing or appears twice.
    /// </summary>
    private static Zarn.Platform.Scene.SceneObject SuitButton(TableFixture f, string letter) =>
        f.T.anytoanypnl!.GetChild(0).Children.Single(b => b.GetChild(0).Name == letter);

    [Fact]
    public void The_card_in_force_follows_rank_and_suit_and_counts_the_chain()
    {
        var f = new TableFixture();
        f.StartMatch(2);
        f.InForce("5_C");
        // Reset so that the counts below start from a known value: 5_H takes it to 1 and 7_S puts
        // it back to 0.
        f.T.How_many_time_seven = 0;
        f.T.cardcolor(f.Card("5_H"));
        Assert.Equal(("5", "H", 1), (f.T.whichnumber, f.T.whichcolor, f.T.How_many_time_seven));
        // The seat on turn holds a seven, which is what sets nextplayer_havesevenno once 7_S is in
        // force. The 9_S clears the flag although 7_D is still in that hand.
        f.GiveHand(f.T.Turn_Change, "7_D", "2_C");
        f.T.cardcolor(f.Card("7_S"));
        Assert.Equal(("7", "S", 0), (f.T.whichnumber, f.T.whichcolor, f.T.How_many_time_seven));
        Assert.True(f.T.nextplayer_havesevenno);
        f.T.cardcolor(f.Card("9_S"));
        Assert.False(f.T.nextplayer_havesevenno);
    }

    [Fact]
    public void A_computer_jack_of_diamonds_lights_diamonds_closes_the_panel_after_two_seconds_and_the_next_turn_starts_at_four()
    {
        var f = new TableFixture();
        f.StartMatch(2);
        f.InForce("5_D");
        // The jack is the card that fits 5_D, and 2_C stays behind so that playing it does not end
        // the match.
        f.GiveHand(1, "11_D", "2_C");
        f.GiveHand(0, "4_H", "9_S", "3_D", "11_H");
        f.TurnStart(1);
        // Later times are measured from here: the suit is lit after 1 second, the panel closes
        // after 2 and the human's turn starts after 4.
        var opened = f.WaitFor(() => f.T.anytoanypnl!.ActiveSelf, 3f);
        var chosen = f.WaitFor(() => Img(f.T.daimond_Image!).Color.A == 1f, 2f);
        Assert.InRange(chosen - opened, 0.98, 1.03);
        Assert.Equal(0f, Img(f.T.heart_Image!).Color.A);
        Assert.Equal(0f, Img(f.T.spade_Image!).Color.A);
        Assert.Equal(0f, Img(f.T.club_Image!).Color.A);
        Assert.True(Img(SuitButton(f, "D")).Enabled);
        var closed = f.WaitFor(() => !f.T.anytoanypnl!.ActiveSelf, 2f);
        Assert.InRange(closed - opened, 1.98, 2.03);
        var turn = f.WaitFor(() => f.T.HumanTurnLive, 3f);
        Assert.InRange(turn - opened, 3.98, 4.03);
        Assert.Equal("D", f.T.whichcolor);
        Assert.Equal("11", f.T.whichnumber);
        // With diamonds named, 3_D fits by suit and 11_H as a jack, while 4_H and 9_S fit neither
        // way.
        Assert.Equal(new[] { "3_D", "11_H" }, f.T.dropable_card.Select(c => c.Name));
    }

    private static string Prompt(TableFixture f) => f.T.anytoanypnl!.Find("Prompt")!.RequireComponent<Label>().Text;

    private static bool KeysHintShown(TableFixture f) => f.T.anytoanypnl!.Find("KeysHint")!.ActiveSelf;

    [Fact]
    public void The_panel_says_who_names_the_suit_and_opens_with_no_button_lit_from_the_last_jack()
    {
        var f = new TableFixture();
        f.StartMatch(2);
        f.InForce("5_D");
        f.GiveHand(1, "11_D", "2_C");
        f.GiveHand(0, "11_C", "9_S", "4_H");
        f.TurnStart(1);
        f.WaitFor(() => f.T.anytoanypnl!.ActiveSelf, 3f);
        // A computer's choice is shown, not offered: its name, and no keys to press.
        Assert.Equal(f.T.SeatName(1) + " names the suit", Prompt(f));
        Assert.False(KeysHintShown(f));
        // Seeing the diamonds button lit first gives the last assertion its meaning: the light was
        // on and had to be cleared before the human's panel opened.
        f.WaitFor(() => Img(SuitButton(f, "D")).Enabled, 2f);
        f.WaitFor(() => f.T.HumanTurnLive, 4f);
        f.PlayByDrag("11_C");
        f.WaitFor(() => f.T.HumanChoosesSuit, 2f);
        Assert.Equal("Jack! Choose the suit", Prompt(f));
        Assert.True(KeysHintShown(f));
        Assert.All(f.T.anytoanypnl!.GetChild(0).Children, b => Assert.False(Img(b).Enabled, b.Name + " is lit before any pick"));
    }

    [Fact]
    public void The_human_picks_spades_once_per_jack_however_often_the_buttons_are_pressed()
    {
        var f = new TableFixture();
        f.StartMatch(2);
        f.InForce("5_H");
        f.GiveHand(0, "11_C", "4_C", "2_S");
        f.GiveHand(1, "3_S", "6_S", "8_D");
        f.TurnStart(0);
        f.PlayByDrag("11_C");
        f.WaitFor(() => f.T.HumanChoosesSuit, 2f);
        // The click goes to the button's first child, the object that carries the suit letter.
        f.Host.Click(SuitButton(f, "S").GetChild(0));
        var picked = f.Now();
        f.Host.Click(SuitButton(f, "S").GetChild(0));
        f.Host.Click(SuitButton(f, "S").GetChild(0));
        Assert.Equal("S", f.T.whichcolor);
        Assert.True(Img(SuitButton(f, "S")).Enabled);
        Assert.False(Img(SuitButton(f, "H")).Enabled);
        var turn = f.WaitFor(() => f.T.isfillbarstart, 4f);
        // The turn follows 3 seconds after the first pick, the same gap as for a computer, which
        // picks at 1 second and hands over at 4. The extra clicks must neither shorten nor repeat
        // it.
        Assert.InRange(turn - picked, 2.98, 3.03);
        Assert.Equal(1, f.T.Turn_Change);
        // Seat 1 plays exactly once on its turn: a second hand-over would start another turn for it.
        f.Seconds(2.1f);
        // Seat 1 began with three cards, two of them spades, so one play leaves two.
        Assert.Equal(2, f.Hand(1).ChildCount);
        f.Seconds(3f);
        Assert.Equal(2, f.Hand(1).ChildCount);
        // After the choice, the buttons no longer change anything.
        f.T.Anytoany(SuitButton(f, "H").GetChild(0));
        Assert.NotEqual("H", f.T.whichcolor);
    }

    [Fact]
    public void The_human_may_pick_through_the_clubs_indicator()
    {
        var f = new TableFixture();
        f.StartMatch(2);
        f.InForce("5_H");
        f.GiveHand(0, "11_D", "4_C", "2_S");
        f.TurnStart(0);
        f.PlayByDrag("11_D");
        f.WaitFor(() => f.T.HumanChoosesSuit, 2f);
        // The indicator object passed in decides the suit. Clubs differs from the jack's own
        // diamonds, so the result cannot come from the card.
        f.T.active_daimond_color(f.T.club_Image!);
        Assert.Equal("C", f.T.whichcolor);
        Assert.Equal(1f, Img(f.T.club_Image!).Color.A);
        Assert.Equal(0f, Img(f.T.heart_Image!).Color.A);
        f.WaitFor(() => !f.T.anytoanypnl!.ActiveSelf, 1.1f);
    }

    [Fact]
    public void A_jack_the_timer_plays_for_the_human_names_its_own_suit_without_waiting()
    {
        var f = new TableFixture();
        f.StartMatch(2);
        f.InForce("5_H");
        f.GiveHand(0, "11_S", "2_C");
        f.TurnStart(0);
        // Nobody drags a card, so the timer has to play. The jack fits hearts and 2_C does not,
        // which makes the choice of card certain.
        f.WaitFor(() => f.OnDiscard("11_S"), 12f);
        f.WaitFor(() => f.T.SuitChoiceOpen, 2f);
        Assert.False(f.T.HumanChoosesSuit);
        f.WaitFor(() => !f.T.SuitChoiceOpen && f.T.isfillbarstart, 5f);
        Assert.Equal("S", f.T.whichcolor);
        Assert.Equal(1, f.T.Turn_Change);
    }

    /// <summary>
    /// Collects the lit letters in the fixed order H, D, S, C. Comparing with a single letter
    /// therefore also proves the other three dark, and an empty result means no light at all.
    /// </summary>
    private static string LitOnTable(TableFixture f)
    {
        var lit = "";
        foreach (var (letter, indicator) in new[] { ("H", f.T.heart_Image!), ("D", f.T.daimond_Image!), ("S", f.T.spade_Image!), ("C", f.T.club_Image!) })
        {
            if (Img(indicator).Color.A > 0f)
            {
                lit += letter;
            }
        }
        return lit;
    }

    [Fact]
    public void The_indicators_show_the_named_suit_while_it_is_in_force_and_go_dark_when_another_suit_takes_over()
    {
        var f = new TableFixture();
        f.StartMatch(2);
        f.InForce("5_D");
        // After 4_H, seat 1 can answer with 4_C on rank, while 9_S fits neither the heart nor the
        // four.
        f.GiveHand(1, "11_H", "4_C", "9_S");
        f.GiveHand(0, "4_H", "9_D", "3_D");
        f.TurnStart(1);
        f.WaitFor(() => f.T.HumanTurnLive, 8f, "the human's turn after the computer's jack");
        Assert.Equal("H", LitOnTable(f));
        Assert.Equal("H", f.T.whichcolor);
        // A heart follows the named hearts: the suit in force is still hearts, and so is the light.
        f.PlayByDrag("4_H");
        f.WaitFor(() => f.T.Turn_Change == 1 && f.T.isfillbarstart, 4f);
        Assert.Equal("H", LitOnTable(f));
        // The computer answers on rank with a club: clubs are in force now, and no named suit is.
        f.WaitFor(() => f.OnDiscard("4_C"), 3f);
        // A separate wait, as the card can hang on the discard pile before its suit comes into
        // force.
        f.WaitFor(() => f.T.whichcolor == "C", 1f);
        Assert.Equal("", LitOnTable(f));
    }

    [Fact]
    public void The_suit_the_human_named_is_lit_and_no_light_is_carried_into_the_next_match()
    {
        var f = new TableFixture();
        f.StartMatch(2);
        f.InForce("5_H");
        f.GiveHand(0, "11_C", "4_C", "2_S");
        f.GiveHand(1, "3_D", "6_D", "8_D");
        f.TurnStart(0);
        f.PlayByDrag("11_C");
        f.WaitFor(() => f.T.HumanChoosesSuit, 2f);
        f.Host.Click(SuitButton(f, "S").GetChild(0));
        f.WaitFor(() => !f.T.anytoanypnl!.ActiveSelf, 2f);
        Assert.Equal("S", LitOnTable(f));
        // Home is called directly, which leaves the match without the question the home button
        // asks.
        f.T.Home();
        Assert.Equal("", LitOnTable(f));
        f.StartMatch(3);
        Assert.Equal("", LitOnTable(f));
        // A turned-up jack names no suit either: it is only the card in force.
        Assert.Equal("", f.T.LitSuit);
    }
}
