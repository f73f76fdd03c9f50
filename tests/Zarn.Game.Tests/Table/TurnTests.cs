using System.Numerics;
using Zarn.Game.Table;

namespace Zarn.Game.Tests.Table;

public sealed class TurnTests
{
    [Fact]
    public void On_the_first_turn_an_idle_human_without_a_playable_card_times_out_after_about_660_frames()
    {
        var f = new TableFixture();
        f.StartMatch(2);
        f.InForce("9_C");
        f.GiveHand(0, "2_H", "3_H", "4_D", "5_D", "6_S");
        f.T.Ring(0).FillAmount = 1f;
        var frames = 0;
        while (f.T.Turn_Change == 0)
        {
            f.Host.Step();
            frames++;
            Assert.True(frames < 800);
        }
        Assert.InRange(frames, 655, 668);
        Assert.Equal(5, f.Hand(0).ChildCount);
        f.Seconds(1.1f);
        Assert.Equal(6, f.Hand(0).ChildCount);
    }

    [Fact]
    public void A_human_with_a_playable_card_has_the_first_one_played_when_the_ring_falls_below_a_fifth()
    {
        var f = new TableFixture();
        f.StartMatch(2);
        f.InForce("9_C");
        f.GiveHand(0, "2_H", "4_C", "5_D", "12_C");
        f.TurnStart(0);
        var frames = 0;
        while (f.Card("4_C").Parent == f.Hand(0))
        {
            f.Host.Step();
            frames++;
            Assert.True(frames < 700);
        }
        Assert.InRange(frames, 532, 536);
        Assert.Same(f.Hand(0), f.Card("12_C").Parent);
    }

    [Fact]
    public void A_later_human_turn_without_a_playable_card_shows_the_pointer_and_draws_two_seconds_after_the_start()
    {
        var f = new TableFixture();
        f.StartMatch(2);
        f.InForce("9_C");
        f.GiveHand(0, "2_H", "3_H");
        f.OnTopOfStock("5_D");
        f.TurnStart(0);
        var start = f.Now();
        Assert.True(f.T.DeckHand!.ActiveSelf);
        f.WaitFor(() => !f.T.cardlist.Contains(f.Card("5_D")), 5f);
        Assert.InRange(f.Now() - start, 1.98, 2.02);
        Assert.Equal(1, f.T.Turn_Change);
        Assert.False(f.T.DeckHand.ActiveSelf);
        Assert.Equal("Nothing fits: you draw a card", f.T.table_notice!.Message);
        f.WaitFor(() => f.Card("5_D").Parent == f.Hand(0), 2f);
    }

    [Fact]
    public void A_computer_seat_acts_exactly_two_seconds_after_its_turn_start()
    {
        var f = new TableFixture();
        f.StartMatch(3);
        f.InForce("9_C");
        f.GiveHand(1, "2_H", "4_C");
        f.TurnStart(1);
        f.Host.Step(119);
        Assert.False(f.OnDiscard("4_C"));
        f.Host.Step(2);
        Assert.True(f.OnDiscard("4_C"));
        Assert.Equal(2, f.T.Turn_Change);
    }

    [Fact]
    public void The_human_cannot_drag_during_a_computer_turn_nor_once_the_ring_is_below_a_tenth()
    {
        var f = new TableFixture();
        f.StartMatch(2);
        f.InForce("9_C");
        f.GiveHand(0, "4_C", "5_C", "2_H");
        f.GiveHand(1, "2_S", "3_S");
        f.TurnStart(1);
        f.PlayByDrag("4_C");
        Assert.Same(f.Hand(0), f.Card("4_C").Parent);
        Assert.False(f.Logic(f.Card("4_C")).Enabled);

        // Below a fifth the timer would play a playable card, so the cut-off is seen on a hand without one.
        f.GiveHand(0, "2_H", "3_D");
        f.TurnStart(0);
        f.T.isfillbarstart = false;
        f.T.Ring(0).FillAmount = 0.05f;
        f.Host.Step();
        Assert.False(f.Logic(f.Card("2_H")).Enabled);
        f.T.Ring(0).FillAmount = 0.5f;
        f.Host.Step();
        Assert.True(f.Logic(f.Card("2_H")).Enabled);
    }

    [Fact]
    public void The_discard_pile_settles_at_five_cards_and_the_oldest_go_face_down_under_the_draw_pile()
    {
        var f = new TableFixture();
        f.StartMatch(2);
        string[] played = ["2_C", "3_C", "4_C", "5_C", "6_C", "8_C", "9_C"];
        foreach (var name in played)
        {
            f.InForce(name);
        }
        var stock = f.T.cardlist.Count;
        f.Host.Step(4);
        Assert.Equal(5, f.T.centerboardtable!.ChildCount);
        var bottom = f.T.deck_parents!.GetChild(0);
        Assert.Contains(bottom.Name, new[] { "2_C", "3_C", f.T.DiscardSequence[0].Name });
        Assert.False(Gameplaycontroll.FaceImage(bottom).ActiveSelf);
        Assert.True(Gameplaycontroll.BackImage(bottom).ActiveSelf);
        Assert.Equal(stock, f.T.cardlist.Count);
        Assert.DoesNotContain(bottom, f.T.cardlist);
    }

    [Fact]
    public void Each_human_turn_start_vibrates_once_and_enlarges_exactly_the_playable_cards()
    {
        var f = new TableFixture();
        f.StartMatch(2);
        f.InForce("9_C");
        f.GiveHand(0, "4_C", "9_H", "11_D", "2_H");
        var before = f.Vibrations;
        f.TurnStart(0);
        Assert.Equal(before + 1, f.Vibrations);
        var big = new Vector3(1.15f);
        Assert.Equal(big, f.Card("4_C").LocalScale);
        Assert.Equal(big, f.Card("9_H").LocalScale);
        Assert.Equal(big, f.Card("11_D").LocalScale);
        Assert.Equal(Vector3.One, f.Card("2_H").LocalScale);
        Assert.Equal(new[] { "4_C", "9_H", "11_D" }, f.T.dropable_card.Select(c => c.Name));
        Assert.Equal(new[] { 4, 9, 11 }, f.T.maxvalue_no);
    }

    [Fact]
    public void With_three_seats_a_time_out_of_seat_two_passes_the_turn_to_the_human()
    {
        var f = new TableFixture();
        f.StartMatch(3);
        f.InForce("9_C");
        f.GiveHand(2, "2_S", "3_S");
        f.TurnStart(2);
        f.T.Ring(2).FillAmount = 0.005f;
        f.Host.Step();
        Assert.Equal(0, f.T.Turn_Change);
        f.Seconds(1.1f);
        Assert.Equal(3, f.Hand(2).ChildCount);
    }
}
