using Zarn.Game.Scene;
using Zarn.Platform.Scene;
using Zarn.Simulation;

namespace Zarn.Fault.Tests;

/// The long run's count of card objects that outlive their match: the deck the table keeps for its next deal is
/// not a leak, and a card held anywhere else still is.
public sealed class KeptCardLeakTests
{
    [Fact]
    public void A_card_held_outside_the_tables_kept_deck_is_counted_and_the_kept_deck_is_not()
    {
        using var simulation = new TableSimulation(new GameSettings(), seed: 9, new DateTime(2026, 3, 1, 12, 0, 0), dataDir: null);
        Assert.True(simulation.PlayMatch(3, bot: true));
        var (afterFirst, _) = SoakRun.Measure(simulation);
        Assert.Equal(0, afterFirst);
        Assert.Equal(52, simulation.Scene.Table.KeptCardCount);

        // A card taken off the table mid-match and held by someone else: the table never gets it back, and the
        // next deal makes a new card in its place.
        simulation.Abort = false;
        var leaked = new List<SceneObject>();
        simulation.FrameMeasured = (_, _, playing) =>
        {
            if (playing && leaked.Count == 0 && simulation.Scene.Table.deck_parents!.ChildCount > 40)
            {
                var card = simulation.Scene.Table.deck_parents.GetChild(0);
                simulation.Scene.Table.cardlist.Remove(card);
                card.SetParent(null);
                leaked.Add(card);
                simulation.Abort = true;
            }
        };
        simulation.PlayMatch(3, bot: true);
        simulation.FrameMeasured = null;
        simulation.Abort = false;
        Assert.Single(leaked);
        var (afterLeak, _) = SoakRun.Measure(simulation);
        Assert.Equal(1, afterLeak);
        GC.KeepAlive(leaked);
    }
}
