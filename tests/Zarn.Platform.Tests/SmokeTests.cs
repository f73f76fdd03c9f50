using System.Collections;
using System.Numerics;
using Zarn.Platform.Hosting;
using Zarn.Platform.Scene;
using Zarn.Platform.Timing;
using Zarn.Platform.Widgets;

namespace Zarn.Platform.Tests;

public sealed class SmokeTests
{
    private sealed class Probe : Component
    {
        public List<string> Seen { get; } = new();

        protected internal override void OnEnable() => Seen.Add("enable");

        protected internal override void Start() => Seen.Add("start");

        protected internal override void Update() => Seen.Add("update");

        public IEnumerator Steps()
        {
            Seen.Add("r0");
            yield return Wait.Seconds(1f);
            Seen.Add("r1");
        }
    }

    [Fact]
    public void Hooks_calls_routines_and_clicks_run_in_a_headless_frame()
    {
        var host = new HeadlessHost(new EngineOptions { ThrowOnErrors = true });
        var o = new SceneObject("Probe") { Size = new Vector2(100, 50) };
        o.AnchoredPosition = new Vector2(100, 100);
        var probe = o.AddComponent<Probe>();
        o.AddComponent<Image>();
        var clicks = 0;
        o.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        o.SetParent(host.Engine.Root, false);
        Assert.Equal(new[] { "enable" }, probe.Seen);
        probe.Invoke("Later", 0.5f, () => probe.Seen.Add("later"));
        probe.StartRoutine(probe.Steps());
        host.Step();
        Assert.Equal(new[] { "enable", "r0", "start", "update" }, probe.Seen);
        host.RunSeconds(1.1f);
        Assert.Contains("later", probe.Seen);
        Assert.Contains("r1", probe.Seen);
        Assert.Equal(new Vector3(740, 460, 0), o.Position);
        host.Click(o);
        Assert.Equal(1, clicks);
        var copy = host.Engine.Instantiate(o);
        copy.GetComponent<Button>()!.Press();
        Assert.Equal(2, clicks);
        Engine.Destroy(copy);
        Assert.True(copy.IsDestroyed);
    }
}
