using System.Numerics;
using Zarn.Game.Effects;
using Zarn.Game.Scene;
using Zarn.Platform.Device;
using Zarn.Platform.Hosting;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Tests.Effects;

/// The decorations on the real scene, on the headless host at one fixed step a frame.
public sealed class SceneDecorationTests
{
    private readonly HeadlessHost _host;
    private readonly ZarnScene _scene;

    public SceneDecorationTests()
    {
        var device = DeviceServices.Fakes();
        ((FakeLocalClock)device.Clock).Now = new DateTime(2026, 3, 3, 12, 0, 0);
        _host = new HeadlessHost(new EngineOptions { ThrowOnErrors = true, Device = device }) { FrameSeconds = EffectStage.Step };
        _scene = ZarnScene.Build(_host.Engine, new GameServices());
    }

    [Fact]
    public void The_splash_types_its_greeting_and_its_pieces_follow_the_loading_fill()
    {
        // Each splash panel's greeting as the scene wrote it, before any panel is shown.
        var written = _scene.Splash.Children.Where(c => c.Find("Greeting") != null)
            .ToDictionary(c => c, c => c.Find("Greeting")!.RequireComponent<Label>().Text);
        _host.Step(2);
        var panel = written.Keys.Single(c => c.ActiveSelf);
        var greeting = panel.Find("Greeting")!.RequireComponent<Label>();
        var full = written[panel];
        Assert.NotEmpty(full);
        var pieces = _scene.LoadingSegments!.SceneObject.GetChild(0).Children.Select(p => p.RequireComponent<Image>()).ToArray();
        var shown = new List<string>();
        var litCounts = new HashSet<int>();
        while (_scene.Splash.ActiveSelf && _host.Engine.Clock.Time < 5)
        {
            _host.Step();
            shown.Add(greeting.Text);
            if (!_scene.Splash.ActiveSelf)
            {
                // Closed within this frame, before the bar's late update.
                break;
            }
            var lit = pieces.Count(p => p.Color == _scene.LoadingSegments.acitveColor);
            Assert.Equal((int)(_scene.LoadingBar.FillAmount * pieces.Length), lit);
            Assert.All(pieces.Skip(lit), p => Assert.Equal(_scene.LoadingSegments.inAcitveColor, p.Color));
            litCounts.Add(lit);
        }
        Assert.Equal("", shown[0]);
        Assert.Equal(full, shown[^1]);
        // Typed one character at a time, each text the start of the next.
        var distinct = shown.Distinct().ToList();
        Assert.Equal(full.Length + 1, distinct.Count);
        for (var i = 1; i < distinct.Count; i++)
        {
            Assert.StartsWith(distinct[i - 1], distinct[i]);
        }
        Assert.True(litCounts.Count > 20, "the bar lit its pieces one after another");
        Assert.Equal(0f, _scene.LoadingBar.Color.A);
    }

    [Fact]
    public void The_splash_title_rolls_onto_the_name()
    {
        _host.Step(2);
        var panel = _scene.Splash.Children.Single(c => c.ActiveSelf && c.Find("Title") != null);
        var title = panel.Find("Title")!.RequireComponent<Label>();
        var name = new GameServices().Settings.DisplayName;
        _host.Step(20);
        Assert.NotEqual(name, title.Text);
        Assert.Equal(name.Length, title.Text.Length);
        _host.RunSeconds(1.5f);
        Assert.Equal(name, title.Text);
        Assert.Equal(Vector3.One, title.SceneObject.LocalScale);
    }

    [Fact]
    public void Clouds_drift_and_the_balloon_travels_its_loop_on_the_shown_sky()
    {
        _host.RunSeconds(4f);
        var clouds = _scene.Clouds.Where(c => c.ActiveInHierarchy).ToList();
        Assert.Equal(3, clouds.Count);
        var before = clouds.Select(c => c.Position).ToList();
        _host.Step(50);
        for (var i = 0; i < clouds.Count; i++)
        {
            var drift = clouds[i].Position - before[i];
            Assert.Equal(clouds[i].RequireComponent<cloudMove>().speed, drift.X, 1);
            Assert.Equal(0f, drift.Y);
        }
        var sky = clouds[0].Parent!;
        var balloon = sky.Find("Balloon") ?? sky.Find("Lantern")!;
        var mover = balloon.RequireComponent<Mover>();
        var visited = new List<Waypoint>();
        var heading = mover.CurrentWaypoint;
        for (var f = 0; f < 60 * 50 * 2 && visited.Count < 7; f++)
        {
            _host.Step();
            if (mover.CurrentWaypoint != heading)
            {
                visited.Add(heading!);
                heading = mover.CurrentWaypoint;
            }
        }
        // Round the loop, each waypoint after the one before it, and on past where it began.
        var order = visited.Select(w => Array.IndexOf(mover.wayPoints, w)).ToList();
        Assert.Equal(7, order.Count);
        for (var i = 1; i < order.Count; i++)
        {
            Assert.Equal((order[i - 1] + 1) % mover.wayPoints.Length, order[i]);
        }
    }

    [Fact]
    public void A_bead_runs_round_the_loading_spinner_while_the_overlay_shows()
    {
        _host.Step(2);
        var orbit = _scene.LoadingPanel.FindDeep("Orbit")!;
        _host.Step(50);
        Assert.Equal(0f, orbit.Rotation);
        _scene.LoadingPanel.SetActive(true);
        _host.Step(50);
        Assert.Equal(240f, orbit.Rotation, 1);
    }

    [Fact]
    public void Every_two_state_switch_gets_a_custom_toggle_that_follows_it()
    {
        var toggles = new List<Toggle>();
        _scene.Content.GetComponentsInChildren(toggles, includeInactive: true);
        foreach (var t in toggles.Where(t => t.OnMark != null && t.OffMark != null))
        {
            var custom = t.SceneObject.RequireComponent<CustomToggle>();
            Assert.Same(t, custom.parentToggle);
            t.IsOn = !t.IsOn;
            Assert.Equal(t.IsOn, custom.onState!.ActiveSelf);
            Assert.Equal(!t.IsOn, custom.offState!.ActiveSelf);
        }
    }
}
