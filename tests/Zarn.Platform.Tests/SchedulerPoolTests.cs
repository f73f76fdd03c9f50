using System.Collections;
using Zarn.Platform.Hosting;
using Zarn.Platform.Scene;
using Zarn.Platform.Timing;

namespace Zarn.Platform.Tests;

/// The scheduler uses the records of finished calls and routines again: a handle kept from an earlier use must
/// neither read nor touch the newer one, and steady scheduling must not allocate.
public sealed class SchedulerPoolTests
{
    private static (HeadlessHost Host, Owner Owner) Scene()
    {
        var host = TestScene.Host();
        var o = new SceneObject("Owner");
        o.SetParent(host.Engine.Root, false);
        return (host, o.AddComponent<Owner>());
    }

    /// Does nothing per frame of its own, so only the scheduler is measured.
    private sealed class Owner : Component
    {
    }

    [Fact]
    public void A_handle_kept_after_its_call_ran_cannot_cancel_the_newer_call_that_took_its_record()
    {
        var (host, owner) = Scene();
        var ran = new List<string>();
        var old = owner.Invoke("old", 0.1f, () => ran.Add("old"));
        host.RunSeconds(0.2f);
        Assert.Equal(ScheduleState.Completed, old.State);

        var newer = owner.Invoke("newer", 0.1f, () => ran.Add("newer"));
        Assert.Equal(1, host.Engine.Scheduler.PendingCalls);
        old.Cancel();
        Assert.Equal(ScheduleState.Completed, old.State);
        Assert.True(newer.IsPending);
        Assert.NotEqual(old, newer);
        host.RunSeconds(0.2f);
        Assert.Equal(new[] { "old", "newer" }, ran);
        Assert.Equal(ScheduleState.Completed, newer.State);
    }

    [Fact]
    public void A_cancelled_call_keeps_reading_cancelled_while_later_calls_come_and_go()
    {
        var (host, owner) = Scene();
        var ran = 0;
        var cancelled = owner.Invoke("x", 0.1f, () => ran += 100);
        cancelled.Cancel();
        host.Step(2);
        for (var i = 0; i < 5; i++)
        {
            owner.Invoke("y", 0f, () => ran++);
            host.Step(2);
        }
        Assert.Equal(5, ran);
        Assert.Equal(ScheduleState.Cancelled, cancelled.State);
        cancelled.Cancel();
        Assert.Equal(ScheduleState.Cancelled, default(ScheduledCall).State);
    }

    [Fact]
    public void A_stale_routine_handle_does_not_stop_the_routine_that_took_its_record()
    {
        var (host, owner) = Scene();
        var steps = 0;
        var old = owner.StartRoutine(Steps(1, () => steps++));
        host.Step(3);
        Assert.Equal(ScheduleState.Completed, old.State);

        var newer = owner.StartRoutine(Steps(10, () => steps += 10));
        old.Cancel();
        Assert.False(newer.IsDone);
        host.Step(12);
        Assert.Equal(1 + 100, steps);
        Assert.Equal(ScheduleState.Completed, newer.State);
        Assert.True(old.IsDone);
    }

    [Fact]
    public void A_routine_waiting_on_a_finished_routine_is_not_held_by_a_newer_routine_in_its_record()
    {
        var (host, owner) = Scene();
        var log = new List<string>();
        var first = owner.StartRoutine(Steps(2, () => { }));
        IEnumerator Waiter()
        {
            yield return first;
            log.Add("went on at " + host.Engine.Clock.FrameCount);
        }
        owner.StartRoutine(Waiter());
        host.Step(3);
        // The first routine has ended and its record may now carry a long routine; the waiter went on.
        owner.StartRoutine(Steps(100, () => { }));
        host.Step(3);
        Assert.Single(log);
    }

    [Fact]
    public void A_reusable_step_is_released_once_when_its_routine_finishes_or_is_cancelled()
    {
        var (host, owner) = Scene();
        var finished = new CountingStep(3);
        owner.StartRoutine(Nest(finished));
        host.Step(5);
        Assert.Equal(1, finished.Releases);

        var stopped = new CountingStep(100);
        var routine = owner.StartRoutine(Nest(stopped));
        host.Step(2);
        routine.Cancel();
        host.Step(2);
        Assert.Equal(1, stopped.Releases);
        Assert.Equal(0, host.Engine.Scheduler.ActiveRoutines);
    }

    [Fact]
    public void Scheduling_calls_and_routines_over_and_over_allocates_nothing_once_the_pools_have_grown()
    {
        var (host, owner) = Scene();
        var count = 0;
        Action tick = () => count++;
        var framed = new CountingStep(3);
        var waiting = new CountingStep(2, Wait.Seconds(0.05f));
        void Round()
        {
            for (var i = 0; i < 4; i++)
            {
                owner.Invoke("tick", 0.05f * i, tick);
            }
            framed.Reset();
            waiting.Reset();
            owner.StartRoutine(framed, "framed");
            owner.StartRoutine(waiting, "waiting");
            host.Step(12);
        }
        for (var i = 0; i < 5; i++)
        {
            Round();
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            Round();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(55 * 4, count);
        Assert.Equal(55, framed.Releases);
        Assert.True(host.Engine.Scheduler.FreeCalls >= 4);
        Assert.True(host.Engine.Scheduler.FreeRoutines >= 2);
    }

    [Fact]
    public void The_same_wait_length_is_handed_out_again_and_a_new_length_gets_its_own()
    {
        Assert.Same(Wait.Seconds(0.75f), Wait.Seconds(0.75f));
        Assert.Equal(0.8125f, Wait.Seconds(0.8125f).Seconds);
    }

    [Fact]
    public void A_lent_step_comes_back_to_its_pool_once_and_is_lent_again()
    {
        var (host, owner) = Scene();
        var pool = new Stack<Blink>();
        var first = Blink.Lend(pool, 2);
        owner.StartRoutine(first);
        host.Step(4);
        Assert.Same(first, Assert.Single(pool));
        first.Release();
        Assert.Single(pool);

        var second = Blink.Lend(pool, 50);
        Assert.Same(first, second);
        Assert.Empty(pool);
        var routine = owner.StartRoutine(second);
        routine.Cancel();
        host.Step(2);
        Assert.Same(second, Assert.Single(pool));
    }

    private sealed class Blink : LentStep<Blink>
    {
        private int _left;

        public static Blink Lend(Stack<Blink> pool, int steps)
        {
            var step = Take(pool);
            step._left = steps;
            return step;
        }

        public override bool MoveNext() => _left-- > 0;

        protected override void Forget() => _left = 0;
    }

    private static IEnumerator Steps(int n, Action each)
    {
        for (var i = 0; i < n; i++)
        {
            each();
            yield return null;
        }
    }

    private static IEnumerator Nest(IEnumerator inner)
    {
        yield return inner;
    }

    private sealed class CountingStep(int steps, object? yields = null) : IReusableStep
    {
        private int _done;

        public int Releases { get; private set; }

        public object? Current => yields;

        public bool MoveNext() => _done++ < steps;

        public void Reset() => _done = 0;

        public void Release() => Releases++;
    }
}
