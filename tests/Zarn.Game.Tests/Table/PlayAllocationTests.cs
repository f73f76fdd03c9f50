using System.Numerics;
using Zarn.Game.Menu;
using Zarn.Game.Table;
using Zarn.Platform.Device;
using Zarn.Platform.Hosting;
using Zarn.Platform.Logging;
using Zarn.Platform.Prefs;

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
        // objects; the lists and pools a longer match fills are made a deck long, so not one byte is left.
        Assert.True(allocated == 0, $"{allocated} bytes allocated in {frames} frames of play");
    }

    // The human's own moves, each in the frames of its drag: a seven played, counted towards the day's task and
    // written to the device's kept file (a file store, as the game has), and a card that does not fit, refused
    // with the words of what would.
    [Fact]
    public void The_humans_seven_kept_in_the_day_s_task_file_and_a_refused_drag_allocate_nothing()
    {
        var folder = Directory.CreateTempSubdirectory("zarn-play-alloc-");
        try
        {
            var day = new DateOnly(2026, 1, 1);
            while (!DailyTaskList.DrawFor(day).Any(t => t.Id == "ThreeSevens"))
            {
                day = day.AddDays(1);
            }
            var keptPath = Path.Combine(folder.FullName, "device-kept.json");
            var f = new TableFixture(6, coins: 100_000, device: d =>
            {
                d.Clock = new FakeLocalClock(day.ToDateTime(new TimeOnly(12, 0)));
                d.Kept = new FilePreferenceStore(keptPath, new MemoryLog());
            });
            var task = DailyTaskList.Find("ThreeSevens")!;
            PlayToTheEnd(f, 2, out _, out _);

            long SevenAfterARefusal()
            {
                f.StartMatch(2);
                f.InForce("9_H");
                f.GiveHand(0, "4_C", "7_H", "8_S");
                f.TurnStart(0);
                f.Host.Step();
                var refused = f.Card("4_C").Children[1];
                var seven = f.Card("7_H").Children[1];
                var before = GC.GetAllocatedBytesForCurrentThread();
                f.Host.Drag(refused, new Vector2(0f, -200f));
                f.Host.Drag(seven, new Vector2(0f, -200f));
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                Assert.True(f.OnDiscard("7_H"), "the seven was not played");
                f.T.Home();
                f.Host.Step();
                return bytes;
            }
            // The first time through these paths; the second is measured.
            SevenAfterARefusal();
            var allocated = SevenAfterARefusal();

            Assert.Equal("Play a heart, a 9 or a jack", f.T.table_notice!.History[^1]);
            Assert.Equal(2, f.Scene.DailyTasks.ProgressOf(task));
            Assert.Equal(2, new FilePreferenceStore(keptPath, new MemoryLog()).GetInt(task.ProgressKey));
            Assert.Equal(0, allocated);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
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
