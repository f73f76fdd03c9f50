namespace Zarn.Game.Tests.Table;

public sealed class ArrangementTests
{
    private static readonly string[] Mixed = ["3_S", "5_H", "9_D", "2_C", "11_H", "7_D", "1_C", "4_S", "13_H", "6_D"];

    [Fact]
    public void The_start_of_match_sort_and_the_regrouping_order_a_hand_as_the_table_always_has()
    {
        var f = new TableFixture();
        f.StartMatch(2);
        f.GiveHand(0, Mixed);
        f.T.Rearrange_Card();
        Assert.Equal(["13_H", "11_H", "5_H", "1_C", "2_C", "6_D", "7_D", "9_D", "3_S", "4_S"], f.HandNames(0));
        f.GiveHand(0, Mixed);
        f.T.arrangecardonly();
        var grouped = f.HandNames(0);
        Assert.Equal(["5_H", "11_H", "13_H", "2_C", "1_C", "9_D", "7_D", "6_D", "3_S", "4_S"], grouped);
        f.T.arrangecardonly();
        Assert.Equal(grouped, f.HandNames(0));
    }

    [Fact]
    public void Seats_beyond_the_table_are_never_rearranged()
    {
        var f = new TableFixture();
        f.StartMatch(2);
        f.GiveHand(3, "3_S", "5_H");
        f.T.arrangecardonly();
        f.T.Rearrange_Card();
        Assert.Equal(["3_S", "5_H"], f.HandNames(3));
    }

    [Fact]
    public void At_the_start_of_a_match_a_human_whose_only_playable_card_is_a_jack_still_sees_the_draw_pointer()
    {
        var f = new TableFixture();
        f.StartMatch(2);
        f.InForce("5_H");
        f.GiveHand(0, "11_S", "2_C");
        f.T.DeckHand!.SetActive(false);
        f.T.Rearrange_Card();
        Assert.True(f.T.DeckHand.ActiveSelf);
        Assert.Equal(System.Numerics.Vector3.One, f.Card("11_S").LocalScale);
    }

    [Fact]
    public void A_draw_of_two_flies_for_the_dealing_time_until_a_penalty_draw_sets_one_second()
    {
        var f = new TableFixture();
        f.StartMatch(2);
        Assert.Equal(0.05f, f.T.timeOfTravel);
        f.GiveHand(1, "2_D");
        f.T.Turn_Change = 1;
        f.T.StartRoutine(f.T.plus2(), "plus2");
        f.Host.Step(5);
        Assert.Equal(2, f.Hand(1).ChildCount);
        f.Seconds(1.2f);
        Assert.Equal(3, f.Hand(1).ChildCount);
        f.T.Miss_suit();
        Assert.Equal(1f, f.T.timeOfTravel);
        f.Seconds(1.1f);
        Assert.Equal(4, f.Hand(1).ChildCount);
        f.T.StartRoutine(f.T.plus2(), "plus2");
        f.Seconds(0.5f);
        Assert.Equal(4, f.Hand(1).ChildCount);
    }
}
