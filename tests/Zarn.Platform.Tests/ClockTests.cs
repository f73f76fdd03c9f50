using Zarn.Platform.Hosting;
using Zarn.Platform.Scene;

namespace Zarn.Platform.Tests;

public sealed class ClockTests
{
    private static (HeadlessHost Host, Recorder Probe) Scene()
    {
        var host = TestScene.Host();
        var o = new SceneObject("Probe");
        o.SetParent(host.Engine.Root, false);
        var probe = o.AddComponent<Recorder>();
        host.Step(1, 0f);
        return (host, probe);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(30)]
    [InlineData(50)]
    [InlineData(75)]
    [InlineData(240)]
    public void Exactly_fifty_fixed_steps_run_in_each_game_second(int framesPerSecond)
    {
        var (host, probe) = Scene();
        var frame = 1f / framesPerSecond;
        var counted = probe.FixedUpdates;
        for (var second = 1; second <= 20; second++)
        {
            host.Step(framesPerSecond, frame);
            Assert.Equal(50 * second, probe.FixedUpdates - counted);
        }
    }

    [Fact]
    public void Inside_a_fixed_step_the_delta_is_the_fixed_step_in_single_precision()
    {
        var host = TestScene.Host();
        var seen = new List<float>();
        var o = new SceneObject("Probe");
        o.SetParent(host.Engine.Root, false);
        o.AddComponent(new DeltaProbe(seen));
        host.Step(10, 1f / 60f);
        Assert.NotEmpty(seen);
        Assert.All(seen, d => Assert.Equal(0.02f, d));
    }

    [Fact]
    public void A_long_stall_runs_a_bounded_number_of_steps_and_leaves_no_debt()
    {
        var (host, probe) = Scene();
        var clock = host.Engine.Clock;
        host.Step(60, 1f / 60f);
        var before = probe.FixedUpdates;
        host.Step(1, 5f);
        var inStall = probe.FixedUpdates - before;
        Assert.InRange(inStall, 1, clock.MaxFixedStepsPerFrame);
        Assert.True(clock.DeltaTime <= clock.MaximumDeltaTime);
        before = probe.FixedUpdates;
        host.Step(60, 1f / 60f);
        Assert.Equal(50, probe.FixedUpdates - before);
    }

    [Fact]
    public void Scaled_and_unscaled_time_run_side_by_side()
    {
        var host = TestScene.Host();
        var clock = host.Engine.Clock;
        clock.TimeScale = 0.5f;
        host.Step(10, 0.1f);
        Assert.Equal(0.5, clock.Time, 5);
        Assert.Equal(1.0, clock.UnscaledTime, 5);
        Assert.Equal(0.05f, clock.DeltaTime, 6);
        Assert.Equal(0.1f, clock.UnscaledDeltaTime, 6);
        Assert.Equal(10, clock.FrameCount);
    }

    private sealed class DeltaProbe(List<float> seen) : Component
    {
        protected internal override void FixedUpdate() => seen.Add(Engine.Clock.DeltaTime);
    }
}
