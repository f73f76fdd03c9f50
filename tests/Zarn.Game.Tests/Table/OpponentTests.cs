namespace Zarn.Game.Tests.Table;

public sealed class OpponentTests
{
    [Theory]
    [InlineData("13_H,1_H,5_H", "9_H", "1_H")]
    [InlineData("12_S,11_D,3_S", "3_H", "11_D")]
    [InlineData("13_C,13_H", "13_D", "13_H")]
    [InlineData("7_C,1_H", "7_H", "7_C")]
    [InlineData("2_H,11_C,5_H,3_S", "7_H", "11_C")]
    [InlineData("12_D,12_H", "12_C", "12_H")]
    public void A_computer_seat_plays_a_seven_on_a_seven_else_an_ace_else_the_last_card_of_the_highest_rank(string hand, string inForce, string expected)
    {
        var f = new TableFixture();
        f.StartMatch(3);
        f.InForce(inForce);
        f.GiveHand(1, hand.Split(','));
        f.TurnStart(1);
        f.Seconds(2.05f);
        Assert.True(f.OnDiscard(expected));
        Assert.Equal(hand.Split(',').Length - 1, f.Hand(1).ChildCount);
    }

    [Fact]
    public void A_seat_without_a_playable_card_draws_and_a_fitting_card_reaches_the_discard_pile_in_the_same_turn()
    {
        var f = new TableFixture();
        f.StartMatch(3);
        f.InForce("9_H");
        f.GiveHand(1, "2_S", "3_S");
        f.OnTopOfStock("5_H");
        f.TurnStart(1);
        f.Seconds(2.05f);
        Assert.Equal(2, f.T.Turn_Change);
        Assert.Same(f.T.DiscardSequence[^1], f.Card("5_H"));
        Assert.Equal("5", f.T.whichnumber);
        f.Seconds(1.1f);
        Assert.True(f.OnDiscard("5_H"));
        Assert.Equal(2, f.Hand(1).ChildCount);
    }
}
