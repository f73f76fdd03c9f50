using System.Numerics;
using Zarn.Platform.Hosting;
using Zarn.Platform.Input;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Platform.Tests;

public sealed class PointerTests
{
    /// Records every pointer event it gets.
    private sealed class Handler : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Events { get; } = new();

        public List<Vector2> Deltas { get; } = new();

        public void OnPointerDown(PointerEventData e) => Events.Add("down");

        public void OnPointerUp(PointerEventData e) => Events.Add("up");

        public void OnPointerClick(PointerEventData e) => Events.Add("click");

        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");

        public void OnDrag(PointerEventData e)
        {
            Events.Add("drag");
            Deltas.Add(e.Delta);
        }

        public void OnEndDrag(PointerEventData e) => Events.Add("end");
    }

    private static readonly Vector2 Centre = new(640, 360);

    [Fact]
    public void The_top_most_raycast_target_gets_the_press()
    {
        var host = TestScene.Host();
        var root = host.Engine.Root;
        var below = TestScene.Target(root, "Below", Vector2.Zero, new Vector2(200, 200));
        var above = TestScene.Target(root, "Above", new Vector2(50, 0), new Vector2(200, 200));
        var label = TestScene.Box(root, "Label", Vector2.Zero, new Vector2(400, 400));
        label.AddComponent<Label>();
        var transparent = TestScene.Target(root, "Glass", Vector2.Zero, new Vector2(400, 400));
        transparent.GetComponent<Image>()!.RaycastTarget = false;
        Assert.Same(above, host.Engine.Events.Raycast(Centre));
        Assert.Same(below, host.Engine.Events.Raycast(Centre + new Vector2(-80, 0)));
        above.SetAsFirstSibling();
        Assert.Same(below, host.Engine.Events.Raycast(Centre));
        Assert.Null(host.Engine.Events.Raycast(Centre + new Vector2(0, 150)));
    }

    public static TheoryData<float, Vector2, Vector2, bool> RotatedCases => new()
    {
        // rotation, scale, canvas offset from the object's centre, hit
        { 0f, Vector2.One, new Vector2(90, 0), true },
        { 0f, Vector2.One, new Vector2(0, 30), false },
        { 90f, Vector2.One, new Vector2(0, 90), true },
        { 90f, Vector2.One, new Vector2(90, 0), false },
        { 45f, Vector2.One, new Vector2(60, 60), true },
        { 45f, Vector2.One, new Vector2(60, -60), false },
        { 0f, new Vector2(2, 2), new Vector2(180, 0), true },
        { 0f, new Vector2(0.5f, 0.5f), new Vector2(60, 0), false },
        { 30f, new Vector2(2, 1), new Vector2(150 * 0.866f, 150 * 0.5f), true },
    };

    [Theory]
    [MemberData(nameof(RotatedCases))]
    public void Hit_testing_respects_rotation_and_scale(float rotation, Vector2 scale, Vector2 offset, bool hit)
    {
        var host = TestScene.Host();
        // The parent turns and scales; the target itself is a 200 x 40 bar at the parent's centre.
        var parent = TestScene.Box(host.Engine.Root, "Parent", Vector2.Zero, new Vector2(10, 10));
        parent.Rotation = rotation;
        parent.LocalScale = new Vector3(scale, 1);
        var bar = TestScene.Target(parent, "Bar", Vector2.Zero, new Vector2(200, 40));
        Assert.Equal(hit, host.Engine.Events.Raycast(Centre + offset) == bar);
    }

    [Fact]
    public void A_disabled_handler_or_inactive_object_gets_no_events_and_the_nearest_enabled_one_above_does()
    {
        var host = TestScene.Host();
        var outer = TestScene.Target(host.Engine.Root, "Outer", Vector2.Zero, new Vector2(400, 400));
        var outerHandler = outer.AddComponent<Handler>();
        var inner = TestScene.Target(outer, "Inner", Vector2.Zero, new Vector2(100, 100));
        var innerHandler = inner.AddComponent<Handler>();

        host.Click(Centre);
        Assert.Equal(new[] { "down", "up", "click" }, innerHandler.Events);
        Assert.Empty(outerHandler.Events);

        innerHandler.Enabled = false;
        host.Click(Centre);
        Assert.Equal(new[] { "down", "up", "click" }, outerHandler.Events);
        Assert.Equal(3, innerHandler.Events.Count);

        innerHandler.Enabled = true;
        inner.GetComponent<Image>()!.Enabled = false;
        outerHandler.Events.Clear();
        host.Click(Centre);
        Assert.Equal(new[] { "down", "up", "click" }, outerHandler.Events);

        inner.GetComponent<Image>()!.Enabled = true;
        inner.SetActive(false);
        outerHandler.Events.Clear();
        host.Click(Centre);
        Assert.Equal(new[] { "down", "up", "click" }, outerHandler.Events);
        Assert.Equal(3, innerHandler.Events.Count);
    }

    [Fact]
    public void Clipping_hides_children_outside_their_clipping_parent()
    {
        var host = TestScene.Host();
        var viewport = TestScene.Box(host.Engine.Root, "Viewport", Vector2.Zero, new Vector2(100, 100));
        viewport.ClipsChildren = true;
        var row = TestScene.Target(viewport, "Row", new Vector2(0, 0), new Vector2(400, 40));
        Assert.Same(row, host.Engine.Events.Raycast(Centre + new Vector2(40, 0)));
        Assert.Null(host.Engine.Events.Raycast(Centre + new Vector2(120, 0)));
        viewport.ClipsChildren = false;
        Assert.Same(row, host.Engine.Events.Raycast(Centre + new Vector2(120, 0)));
    }

    [Theory]
    [InlineData(7.9f, false)]
    [InlineData(8f, true)]
    [InlineData(30f, true)]
    public void A_drag_begins_only_past_the_threshold(float distance, bool drags)
    {
        var host = TestScene.Host();
        var card = TestScene.Target(host.Engine.Root, "Card", Vector2.Zero, new Vector2(100, 100));
        var h = card.AddComponent<Handler>();
        host.Press(Centre);
        host.Step();
        host.Move(Centre + new Vector2(0, distance));
        host.Step();
        Assert.Equal(drags, host.Engine.Events.IsDragging(card));
        host.Release(Centre + new Vector2(0, distance));
        host.Step();
        var expected = drags
            ? new[] { "down", "begin", "drag", "end", "up" }
            : new[] { "down", "up", "click" };
        Assert.Equal(expected, h.Events);
        Assert.False(host.Engine.Events.IsDragging(card));
    }

    [Fact]
    public void The_first_drag_delta_covers_the_whole_way_and_deltas_add_up_to_the_movement()
    {
        // A window twice the reference size: deltas are in screen pixels.
        var host = new HeadlessHost(new EngineOptions { ThrowOnErrors = true }, 2560, 1440);
        var card = TestScene.Target(host.Engine.Root, "Card", Vector2.Zero, new Vector2(100, 100));
        var h = card.AddComponent<Handler>();
        host.Drag(card, new Vector2(120, -60), steps: 4);
        Assert.Equal(new[] { "down", "begin", "drag", "drag", "drag", "drag", "end", "up" }, h.Events);
        Assert.Equal(new Vector2(60, -30), h.Deltas[0]);
        var sum = h.Deltas.Aggregate(Vector2.Zero, (a, d) => a + d);
        Assert.Equal(new Vector2(240, -120), sum);
    }

    [Fact]
    public void A_release_off_the_pressed_object_is_no_click()
    {
        var host = TestScene.Host();
        var button = TestScene.Target(host.Engine.Root, "B", Vector2.Zero, new Vector2(100, 100));
        button.AddComponent<Button>();
        var clicks = 0;
        button.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        var elsewhere = TestScene.Target(host.Engine.Root, "E", new Vector2(300, 0), new Vector2(100, 100));
        elsewhere.AddComponent<Button>();
        host.Press(Centre);
        host.Step();
        host.Release(Centre + new Vector2(300, 0));
        host.Step();
        Assert.Equal(0, clicks);
        host.Click(button);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Destroying_the_pressed_object_mid_drag_ends_quietly()
    {
        var host = TestScene.Host();
        var card = TestScene.Target(host.Engine.Root, "Card", Vector2.Zero, new Vector2(100, 100));
        var h = card.AddComponent<Handler>();
        var behind = TestScene.Target(host.Engine.Root, "Behind", new Vector2(200, 0), new Vector2(100, 100));
        var other = behind.AddComponent<Handler>();
        host.Press(Centre);
        host.Step();
        host.Move(Centre + new Vector2(40, 0));
        host.Step();
        Assert.Same(card, host.Engine.Events.Dragged);
        Engine.Destroy(card);
        Assert.Null(host.Engine.Events.Dragged);
        Assert.Null(host.Engine.Events.Pressed);
        host.Move(Centre + new Vector2(200, 0));
        host.Step();
        host.Release(Centre + new Vector2(200, 0));
        host.Step();
        Assert.Equal(new[] { "down", "begin", "drag" }, h.Events);
        Assert.Empty(other.Events);
        host.Click(Centre + new Vector2(200, 0));
        Assert.Equal(new[] { "down", "up", "click" }, other.Events);
    }
}
