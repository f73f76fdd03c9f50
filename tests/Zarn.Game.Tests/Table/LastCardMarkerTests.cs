/*
 * Checks that a computer seat's last-card marker lights when its hand falls to one card, stays lit
 * while nothing changes, and goes out once a drawn card makes two.
 */
namespace Zarn.Game.Tests.Table;

public sealed class LastCardMarkerTests
{
    [Fact]
    public void An_opponent_on_its_last_card_loses_the_marker_as_soon_as_it_holds_two_again()
    {
        var f = new TableFixture();
        f.StartMatch(3);
        f.InForce("9_C");
        // Only 4_C fits the 9_C in force, so the seat keeps 2_H.
        f.GiveHand(1, "2_H", "4_C");
        f.TurnStart(1);
        Assert.True(f.Host.RunUntil(() => f.OnDiscard("4_C"), 3f));
        var marker = f.T.LastCardMarker(1);
        Assert.True(marker.ActiveSelf);
        f.Host.Step(30);
        Assert.True(marker.ActiveSelf);

        // Its next turn: nothing fits, so it draws, and the drawn card joins its hand.
        f.InForce("9_S");
        // 3_D does not fit 9_S either, so it stays in the hand.
        f.OnTopOfStock("3_D");
        f.TurnStart(1);
        Assert.True(f.Host.RunUntil(() => f.Hand(1).ChildCount == 2, 5f));
        f.Host.Step();
        Assert.False(marker.ActiveSelf);
    }
}
