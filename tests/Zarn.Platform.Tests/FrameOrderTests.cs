using System.Collections;
using System.Numerics;
using Zarn.Platform.Input;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Platform.Tests;

public sealed class FrameOrderTests
{
    private sealed class PressProbe : Component, IPointerDownHandler
    {
        public List<string> Journal { get; set; } = new();

        public void OnPointerDown(PointerEventData e) => Journal.Add("input.down");
    }

    private static IEnumerator Steps(List<string> journal)
    {
        journal.Add("routine.0");
        yield return null;
        journal.Add("routine.1");
        yield return null;
        journal.Add("routine.2");
    }

    [Fact]
    public void One_frame_runs_its_phases_in_the_documented_order()
    {
        var host = TestScene.Host();
        var engine = host.Engine;
        var journal = new List<string>();
        var a = TestScene.Box(engine.Root, "A", Vector2.Zero, new Vector2(100, 100));
        var a1 = TestScene.Box(a, "A1", Vector2.Zero, new Vector2(10, 10));
        var b = TestScene.Target(engine.Root, "B", new Vector2(300, 0), new Vector2(100, 100));
        // Added out of tree order on purpose: hooks follow the tree; first-frame hooks follow activation.
        var rb = b.AddComponent(new Recorder(journal, "B"));
        var ra1 = a1.AddComponent(new Recorder(journal, "A1"));
        var ra = a.AddComponent(new Recorder(journal, "A"));
        b.AddComponent(new PressProbe { Journal = journal });

        ra.Invoke("later", 0.015f, () => journal.Add("call.first"));
        ra.Invoke("sooner", 0f, () => journal.Add("call.second"));
        ra.StartRoutine(Steps(journal));
        engine.MainThread.Post(() => journal.Add("main"));
        host.Press(new Vector2(640 + 300, 360));
        journal.Clear();

        host.Step(1, 0.02f);

        Assert.Equal(
            new[]
            {
                "main", "input.down",
                "B.start", "A1.start", "A.start",
                "A.fixed", "A1.fixed", "B.fixed",
                "A.update", "A1.update", "B.update",
                "call.first", "call.second",
                "routine.1",
                "A.late", "A1.late", "B.late",
            },
            journal);

        journal.Clear();
        host.Step(1, 0.02f);
        Assert.Equal(
            new[] { "A.fixed", "A1.fixed", "B.fixed", "A.update", "A1.update", "B.update", "routine.2", "A.late", "A1.late", "B.late" },
            journal);
        Assert.Equal(new[] { 1, 1, 1 }, new[] { ra.Enables, ra1.Enables, rb.Enables });
    }

    [Fact]
    public void A_component_activated_mid_frame_gets_its_start_before_any_of_its_other_hooks()
    {
        var host = TestScene.Host();
        var journal = new List<string>();
        var late = new SceneObject("Late");
        late.SetActive(false);
        late.SetParent(host.Engine.Root, false);
        late.AddComponent(new Recorder(journal, "L"));
        var trigger = new SceneObject("Trigger");
        trigger.SetParent(host.Engine.Root, false);
        var t = trigger.AddComponent(new Recorder(journal, "T"));
        host.Step();
        t.OnUpdate = () => late.SetActive(true);
        journal.Clear();
        // Activated during T's Update: no Update this frame (it was not there when the frame began), but its
        // LateUpdate may run, and only after its Start.
        host.Step(2, 0.02f);
        var firstOwn = journal.FindIndex(s => s.StartsWith("L.", StringComparison.Ordinal) && s != "L.enable");
        Assert.Equal("L.start", journal[firstOwn]);
        Assert.Equal(1, journal.Count(s => s == "L.start"));
        Assert.Contains("L.late", journal);
        Assert.Contains("L.fixed", journal);
    }
}
