using System.Collections;
using Zarn.Platform.Hosting;
using Zarn.Platform.Scene;
using Zarn.Platform.Timing;

namespace Zarn.Platform.Tests;

public sealed class SchedulerTests
{
    private static (HeadlessHost Host, Recorder Owner) Scene()
    {
        var host = TestScene.Host();
        var o = new SceneObject("Owner");
        o.SetParent(host.Engine.Root, false);
        return (host, o.AddComponent<Recorder>());
    }

    [Theory]
    [InlineData(new[] { 0.1f, 0.1f, 0.1f }, "abc")]
    [InlineData(new[] { 0.3f, 0.2f, 0.1f }, "abc")]
    [InlineData(new[] { 0.05f, 0.5f, 0.0f }, "ac")]
    public void Calls_due_in_the_same_frame_run_in_scheduling_order(float[] delays, string expectedAfterOneFrame)
    {
        var (host, owner) = Scene();
        var ran = "";
        for (var i = 0; i < delays.Length; i++)
        {
            var letter = (char)('a' + i);
            owner.Invoke(letter.ToString(), delays[i], () => ran += letter);
        }
        host.Step(1, 0.3f);
        Assert.Equal(expectedAfterOneFrame, ran);
    }

    [Fact]
    public void A_call_can_cancel_itself_and_a_later_call_from_inside_the_pass()
    {
        var (host, owner) = Scene();
        var ran = new List<string>();
        ScheduledCall second = default;
        ScheduledCall first = default;
        first = owner.Invoke("first", 0.1f, () =>
        {
            ran.Add("first");
            first.Cancel();
            second.Cancel();
            Assert.False(owner.IsInvoking("first"));
        });
        second = owner.Invoke("second", 0.1f, () => ran.Add("second"));
        owner.Invoke("third", 0.1f, () => ran.Add("third"));
        host.Step(10);
        Assert.Equal(new[] { "first", "third" }, ran);
        Assert.Equal(ScheduleState.Completed, first.State);
        Assert.Equal(ScheduleState.Cancelled, second.State);
        Assert.Equal(0, host.Engine.Scheduler.PendingCalls);
    }

    [Fact]
    public void A_call_scheduled_from_a_call_runs_next_frame_even_with_no_delay()
    {
        var (host, owner) = Scene();
        var frames = new List<long>();
        owner.Invoke("outer", 0f, () =>
        {
            frames.Add(host.Engine.Clock.FrameCount);
            owner.Invoke("inner", 0f, () => frames.Add(host.Engine.Clock.FrameCount));
        });
        host.Step(3);
        Assert.Equal(new long[] { 1, 2 }, frames);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.000001f)]
    public void A_call_scheduled_from_an_update_runs_on_the_next_frame_however_short_its_delay(float delay)
    {
        var (host, _) = Scene();
        var o = new SceneObject("Scheduler");
        o.SetParent(host.Engine.Root, false);
        var frames = new List<long>();
        o.AddComponent(new SchedulesInUpdate(delay, frames));
        host.Step(3);
        Assert.Equal(new long[] { 2 }, frames);
    }

    private sealed class SchedulesInUpdate(float delay, List<long> frames) : Component
    {
        private bool _done;

        protected internal override void Update()
        {
            if (!_done)
            {
                _done = true;
                Invoke("later", delay, () => frames.Add(Engine.Clock.FrameCount));
            }
        }
    }

    [Fact]
    public void CancelInvoke_by_name_spares_other_names_and_other_owners()
    {
        var (host, owner) = Scene();
        var other = new SceneObject("Other");
        other.SetParent(host.Engine.Root, false);
        var otherOwner = other.AddComponent<Recorder>();
        var ran = new List<string>();
        owner.Invoke("go", 0.1f, () => ran.Add("mine"));
        owner.Invoke("stay", 0.1f, () => ran.Add("stay"));
        otherOwner.Invoke("go", 0.1f, () => ran.Add("theirs"));
        owner.CancelInvoke("go");
        host.RunSeconds(0.5f);
        Assert.Equal(new[] { "stay", "theirs" }, ran);
    }

    [Fact]
    public void CancelAll_stops_an_owners_calls_and_routines_but_no_one_elses()
    {
        var (host, owner) = Scene();
        var other = new SceneObject("Other");
        other.SetParent(host.Engine.Root, false);
        var otherOwner = other.AddComponent<Recorder>();
        var steps = 0;
        var otherSteps = 0;
        owner.Invoke("a", 0.1f, () => steps += 100);
        var routine = owner.StartRoutine(Forever(() => steps++));
        otherOwner.StartRoutine(Forever(() => otherSteps++));
        host.Step(2);
        owner.CancelAllScheduled();
        var before = steps;
        host.RunSeconds(1f);
        Assert.Equal(before, steps);
        Assert.True(routine.IsDone);
        Assert.Equal(ScheduleState.Cancelled, routine.State);
        Assert.True(otherSteps > 50);
    }

    [Fact]
    public void A_routine_can_cancel_itself_and_runs_no_further()
    {
        var (host, owner) = Scene();
        var steps = 0;
        Routine self = default;
        IEnumerator Body()
        {
            steps++;
            yield return null;
            steps++;
            self.Cancel();
            yield return null;
            steps++;
        }
        self = owner.StartRoutine(Body());
        host.Step(5);
        Assert.Equal(2, steps);
        Assert.Equal(ScheduleState.Cancelled, self.State);
        Assert.Equal(0, host.Engine.Scheduler.ActiveRoutines);
    }

    [Fact]
    public void A_routine_that_cancels_itself_in_its_first_step_is_never_resumed()
    {
        var (host, owner) = Scene();
        var steps = 0;
        Routine self = default;
        IEnumerator Body()
        {
            steps++;
            self.Cancel();
            yield return null;
            steps++;
        }
        self = owner.StartRoutine(Body());
        self.Cancel();
        host.Step(3);
        Assert.Equal(1, steps);
        Assert.Equal(ScheduleState.Cancelled, self.State);
    }

    [Fact]
    public void A_routines_first_step_runs_at_once_and_nested_routines_are_followed()
    {
        var (host, owner) = Scene();
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
            log.Add("inner-done");
        }
        IEnumerator Outer()
        {
            log.Add("outer");
            yield return Inner();
            log.Add("outer-done");
        }
        var r = owner.StartRoutine(Outer());
        Assert.Equal(new[] { "outer", "inner" }, log);
        host.Step();
        Assert.Equal(new[] { "outer", "inner", "inner-done", "outer-done" }, log);
        Assert.Equal(ScheduleState.Completed, r.State);
    }

    [Theory]
    [InlineData(0.1f, 0.3f, 3)]
    [InlineData(0.1f, 0.25f, 3)]
    [InlineData(1f / 60f, 0.5f, 30)]
    [InlineData(0.02f, 1f, 50)]
    [InlineData(0.05f, 0.05f, 1)]
    public void WaitSeconds_resumes_on_the_first_frame_at_or_after_the_time(float frame, float wait, int expectedFrame)
    {
        var (host, owner) = Scene();
        long resumedAt = -1;
        IEnumerator Body()
        {
            yield return Wait.Seconds(wait);
            resumedAt = host.Engine.Clock.FrameCount;
        }
        owner.StartRoutine(Body());
        host.Step(expectedFrame + 3, frame);
        Assert.Equal(expectedFrame, resumedAt);
    }

    [Theory]
    [InlineData(0.1f, 0.3f, 3)]
    [InlineData(1f / 60f, 0.5f, 30)]
    [InlineData(0.1f, 0.7f, 7)]
    public void A_delayed_call_runs_on_the_first_frame_at_or_after_its_time(float frame, float delay, int expectedFrame)
    {
        var (host, owner) = Scene();
        long ranAt = -1;
        owner.Invoke("x", delay, () => ranAt = host.Engine.Clock.FrameCount);
        host.Step(expectedFrame + 3, frame);
        Assert.Equal(expectedFrame, ranAt);
    }

    [Fact]
    public void Time_scale_zero_holds_calls_waits_and_fixed_steps_while_frames_go_on()
    {
        var (host, owner) = Scene();
        var engine = host.Engine;
        var called = false;
        var waited = false;
        var realtime = false;
        owner.Invoke("x", 0.5f, () => called = true);
        owner.StartRoutine(WaitThen(Wait.Seconds(0.5f), () => waited = true));
        owner.StartRoutine(WaitThen(Wait.Realtime(0.5f), () => realtime = true));
        host.Step();
        engine.Clock.TimeScale = 0f;
        var fixedBefore = owner.FixedUpdates;
        var updatesBefore = owner.Updates;
        host.RunSeconds(3f);
        Assert.False(called);
        Assert.False(waited);
        Assert.True(realtime);
        Assert.Equal(fixedBefore, owner.FixedUpdates);
        Assert.Equal(updatesBefore + 180, owner.Updates);
        Assert.Equal(0f, engine.Clock.DeltaTime);
        engine.Clock.TimeScale = 1f;
        host.RunSeconds(0.6f);
        Assert.True(called);
        Assert.True(waited);
    }

    [Fact]
    public void A_routine_stops_when_its_object_goes_inactive_and_delayed_calls_do_not()
    {
        var (host, owner) = Scene();
        var steps = 0;
        var called = false;
        var routine = owner.StartRoutine(Forever(() => steps++));
        owner.Invoke("x", 0.5f, () => called = true);
        host.Step(3);
        owner.SceneObject.SetActive(false);
        var before = steps;
        host.RunSeconds(1f);
        Assert.Equal(before, steps);
        Assert.True(routine.IsDone);
        Assert.True(called);
        owner.SceneObject.SetActive(true);
        host.Step(3);
        Assert.Equal(before, steps);
    }

    [Fact]
    public void An_inactive_component_cannot_start_a_routine_and_says_so()
    {
        var log = new Logging.MemoryLog();
        var host = new HeadlessHost(new EngineOptions { Log = log, ThrowOnErrors = true });
        var o = new SceneObject("Sleeper");
        o.SetActive(false);
        o.SetParent(host.Engine.Root);
        var owner = o.AddComponent<Recorder>();
        var steps = 0;
        var r = owner.StartRoutine(Forever(() => steps++), "nap");
        host.Step(3);
        Assert.Equal(0, steps);
        Assert.True(r.IsDone);
        Assert.Contains(log.Lines, l => l.Contains("'nap'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_routine_stops_when_its_component_is_disabled()
    {
        var (host, owner) = Scene();
        var steps = 0;
        owner.StartRoutine(Forever(() => steps++));
        host.Step(2);
        owner.Enabled = false;
        var before = steps;
        host.Step(5);
        Assert.Equal(before, steps);
    }

    [Fact]
    public void A_destroyed_owners_calls_and_routines_never_run()
    {
        var (host, owner) = Scene();
        var ran = 0;
        owner.Invoke("x", 0.1f, () => ran++);
        owner.StartRoutine(Forever(() => ran++));
        ran = 0;
        Engine.Destroy(owner.SceneObject);
        host.RunSeconds(1f);
        Assert.Equal(0, ran);
        Assert.Equal(0, host.Engine.Scheduler.PendingCalls);
        Assert.Equal(0, host.Engine.Scheduler.ActiveRoutines);
    }

    [Fact]
    public void Work_for_an_object_owner_stops_when_that_object_is_destroyed()
    {
        var host = TestScene.Host();
        var o = new SceneObject("Plain");
        o.SetParent(host.Engine.Root, false);
        var ran = false;
        host.Engine.Scheduler.Schedule(o, "x", 0.1f, () => ran = true);
        Engine.Destroy(o);
        host.RunSeconds(0.5f);
        Assert.False(ran);
    }

    [Fact]
    public void A_failing_call_is_reported_and_the_rest_of_the_pass_still_runs()
    {
        var log = new Logging.MemoryLog();
        var host = new HeadlessHost(new EngineOptions { Log = log });
        var o = new SceneObject("Owner");
        o.SetParent(host.Engine.Root, false);
        var owner = o.AddComponent<Recorder>();
        var ran = false;
        owner.Invoke("bad", 0f, () => throw new InvalidOperationException("boom"));
        owner.Invoke("good", 0f, () => ran = true);
        host.Step();
        Assert.True(ran);
        Assert.Equal(1, host.Engine.ErrorCount);
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_at_the_start_of_the_next_frame()
    {
        var (host, owner) = Scene();
        var ranOnFrame = -1L;
        var t = new Thread(() => host.Engine.MainThread.Post(() => ranOnFrame = host.Engine.Clock.FrameCount));
        t.Start();
        t.Join();
        Assert.Equal(-1, ranOnFrame);
        host.Step();
        Assert.Equal(1, ranOnFrame);
    }

    private static IEnumerator Forever(Action step)
    {
        while (true)
        {
            step();
            yield return null;
        }
    }

    private static IEnumerator WaitThen(object wait, Action then)
    {
        yield return wait;
        then();
    }
}
