using Zarn.Game.Menu;
using Zarn.Platform.Hosting;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;
using Timer = Zarn.Game.Menu.Timer;

namespace Zarn.Game.Tests.Menu;

public sealed class TimerTests
{
    private static (HeadlessHost Host, Timer Timer, Label Label) Make(int timeleft)
    {
        var host = new HeadlessHost(new EngineOptions { ThrowOnErrors = true });
        var o = new SceneObject("countdown");
        o.SetParent(host.Engine.Root, worldPositionStays: false);
        var label = o.AddComponent(new Label { Text = "ready" });
        var timer = o.AddComponent(new Timer { countdown = label, timeleft = timeleft });
        return (host, timer, label);
    }

    [Fact]
    public void Sixty_seconds_count_down_to_one_in_fifty_nine_seconds_of_game_time_and_stop_there()
    {
        // One second per step, plus the frame on which the next step starts.
        var (host, timer, label) = Make(60);
        host.RunSeconds(59.5f);
        Assert.Equal(2, timer.timeleft);
        host.RunSeconds(0.6f);
        Assert.Equal(1, timer.timeleft);
        host.RunSeconds(10f);
        Assert.Equal(1, timer.timeleft);
        Assert.Equal("00:", label.Text);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_timer_set_at_one_or_less_never_starts(int timeleft)
    {
        var (host, timer, label) = Make(timeleft);
        host.RunSeconds(3f);
        Assert.Equal(timeleft, timer.timeleft);
        Assert.Equal("00:", label.Text);
        Assert.Equal(0, host.Engine.Scheduler.ActiveRoutines);
    }

    [Fact]
    public void Held_game_time_holds_the_countdown()
    {
        var (host, timer, _) = Make(60);
        host.RunSeconds(2.05f);
        Assert.Equal(58, timer.timeleft);
        TimeScaleGate.Of(host.Engine).Paused = true;
        host.RunSeconds(30f);
        Assert.Equal(58, timer.timeleft);
        Assert.Equal(1, host.Engine.Scheduler.ActiveRoutines);
        TimeScaleGate.Of(host.Engine).Paused = false;
        host.RunSeconds(1f);
        Assert.Equal(57, timer.timeleft);
    }
}
