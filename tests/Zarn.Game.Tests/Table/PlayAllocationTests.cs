using Zarn.Game.Table;

namespace Zarn.Game.Tests.Table;

/// Frames of play allocate nothing: the computer's choice, card flights, delayed calls, the timer's play for
/// the human, penalties and draws all reuse what the table and the scheduler keep. Played through the real scene,
/// after warm-up matches that let the pools grow.
public sealed class PlayAllocationTests
{
    [Theory]
    [InlineData(2, 3)]
    [InlineData(3, 2)]
    [InlineData(4, 5)]
    public void A_match_with_the_timer_playing_for_the_human_allocates_nothing_in_its_frames_of_play(int seats, int seed)
    {
        var f = new TableFixture(seed, coins: 100_000);
        for (var i = 0; i < 3; i++)
        {
            PlayToTheEnd(f, seats, out _, out _);
        }
        PlayToTheEnd(f, seats, out var frames, out var allocated);
        Assert.True(frames > 1000, $"only {frames} frames of play");
        // Hundreds of turns, flights and delayed calls, each of which allocated before the table kept its
        // objects; what may remain is a kept list growing once to a longer match's needs (the notices' history,
        // a label's lines).
        Assert.True(allocated <= 1024, $"{allocated} bytes allocated in {frames} frames of play");
    }

    [Fact]
    public void Card_trips_go_back_to_the_table_once_each_also_when_a_match_is_left_mid_flight()
    {
        var f = new TableFixture(7, coins: 100_000);
        PlayToTheEnd(f, 4, out _, out _);
        var kept = f.T.IdleCardTrips;
        Assert.InRange(kept, 1, 8);

        // Leave while a card is in flight: the cancelled flight gives its trip back (once: a trip given back twice
        // would be lent to two cards at once), and the next match runs.
        f.StartMatch(4);
        Assert.True(f.Host.RunUntil(() => f.T.IdleCardTrips < kept, 60f), "no card ever took off");
        f.T.Home();
        f.Host.Step(2);
        Assert.Equal(kept, f.T.IdleCardTrips);
        Assert.Equal(0, f.CardObjectsInScene());
        PlayToTheEnd(f, 4, out var frames, out _);
        Assert.True(frames > 100);
    }

    // Plays one match with nobody at the human's seat and measures the frames between the first turn and the
    // frame the result opens in (that frame settles coins and records and is not one of play).
    private static void PlayToTheEnd(TableFixture f, int seats, out int frames, out long allocated)
    {
        f.StartMatch(seats);
        frames = 0;
        allocated = 0;
        while (true)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            f.Host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (f.T.Winning_Pnl_Offline!.ActiveSelf || f.T.Lose_Pnl_Offline!.ActiveSelf)
            {
                break;
            }
            allocated += bytes;
            frames++;
            Assert.True(frames < 200_000, "the match never ended");
        }
        f.T.Home();
        f.Host.Step();
    }
}
