/*
 * Checks that the table reaches each seat's avatar, name, ring and markers through the SeatParts
 * record built with the scene, and that it reads a badge's children instead when another badge is
 * put in the seat's place.
 */
using Zarn.Game.Table;

namespace Zarn.Game.Tests.Table;

public sealed class SeatPartsTests
{
    [Fact]
    public void Every_seat_is_the_record_the_scene_built_and_matches_its_badge_read_in_the_fixed_order()
    {
        var f = new TableFixture();
        for (var seat = 0; seat < 4; seat++)
        {
            var parts = f.T.Seat(seat);
            Assert.Same(f.Scene.TableScreen.Seats[seat], parts);
            Assert.Same(f.T.Player_parents_img[seat], parts.Badge);
            Assert.Same(f.T.Player_parents[seat], parts.Hand);
            Assert.Equal(SeatParts.FromBadge(parts.Badge, parts.Hand), parts);
            // The order is part of the contract: FromBadge depends on it, and other tests take
            // children by index, such as 3 for TimerRing.
            Assert.Equal(["Avatar", "NamePlate", "SweepRing", "TimerRing", "DealMarker", "LastCardMarker"],
                parts.Badge.Children.Select(c => c.Name));
        }
    }

    [Fact]
    public void The_table_names_and_rings_the_seats_through_their_records()
    {
        var f = new TableFixture();
        f.StartMatch(3);
        Assert.Equal("Tester", f.T.Seat(0).Name.Text);
        Assert.Equal(f.T.Final_Name_list[1], f.T.Seat(1).Name.Text);
        Assert.Equal(f.T.Final_Image_list[2], f.T.Seat(2).Avatar.Picture);
        Assert.Equal(Gameplaycontroll.RingOnTurn, f.T.Seat(0).Ring.Color);
        Assert.False(f.T.Seat(0).DealMarker.ActiveSelf);

        // A badge put in place of the scene's is read from its own children.
        var other = f.T.Player_parents_img[3];
        f.T.Player_parents_img[1] = other;
        // Ring must follow the badge now in the list; answering from the scene's record would give
        // the ring under the old badge.
        Assert.Same(other.Children[3], f.T.Ring(1).SceneObject);
    }
}
