using Zarn.Game.Table.Rules;

namespace Zarn.Server.Tests.Rooms;

/// What the deal of an online match tells each seat, and the rehearsal setting that deals every match the same.
public sealed class DealTests
{
    // Each person's hand and the cards of their deal in the order they came, as their first view has them.
    private static async Task<List<(string[] Hand, string[] Dealt, string[] Seats)>> DealAsync(int? seed)
    {
        await using var table = await RoomFixtures.StartedAsync(o => o.RoomDealSeed = seed, 3, "Ada", "Bo");
        return table.People.Select(p =>
        {
            var events = p.Latest!.Match!.Events.Where(e => e.Kind == "dealtcard").ToList();
            return (p.Latest.Match.Hand.ToArray(), events.Select(e => e.Card!).ToArray(), events.Select(e => e.Seat.ToString()).Distinct().ToArray());
        }).ToList();
    }

    [Fact]
    public async Task Each_person_is_told_their_own_deal_in_its_order_and_a_fixed_seed_deals_every_match_the_same()
    {
        var first = await DealAsync(seed: 1234);
        for (var person = 0; person < first.Count; person++)
        {
            var (hand, dealt, seats) = first[person];
            // Only their own seat's deal, all five cards, and grouped by suit it is the hand they hold.
            Assert.Equal([person.ToString()], seats);
            Assert.Equal(5, dealt.Length);
            var grouped = dealt.Select(Card.Parse).ToList();
            HandOrder.StartOfMatch(grouped);
            Assert.Equal(hand, grouped.Select(c => c.Name));
        }

        var again = await DealAsync(seed: 1234);
        Assert.Equal(first.Select(p => p.Dealt), again.Select(p => p.Dealt));
        // Without the setting every match is shuffled afresh.
        var fresh = await DealAsync(seed: null);
        Assert.NotEqual(first.Select(p => string.Join(",", p.Dealt)), fresh.Select(p => string.Join(",", p.Dealt)));
    }
}
