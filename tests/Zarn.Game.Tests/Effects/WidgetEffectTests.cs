using System.Numerics;
using Zarn.Game.Effects;
using Zarn.Platform.Hosting;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Tests.Effects;

public sealed class BlinkEffectTests
{
    [Fact]
    public void Switches_every_25_steps_and_shows_again_once_stopped()
    {
        var stage = new EffectStage();
        var button = stage.Add("LastCard");
        var image = button.AddComponent(new Image());
        var label = button.AddComponent(new Label { Text = "ZARN" });
        var blink = UiToolkit.Blink(button, 0.5f);
        Assert.False(blink.isBlinking);
        stage.Frames(40);
        Assert.True(image.Enabled);
        blink.isBlinking = true;
        stage.Frames(24);
        Assert.True(image.Enabled);
        stage.Frames();
        Assert.False(image.Enabled);
        Assert.False(label.Enabled);
        stage.Frames(24);
        Assert.False(image.Enabled);
        stage.Frames();
        Assert.True(image.Enabled);
        stage.Frames(25);
        Assert.False(image.Enabled);
        blink.isBlinking = false;
        stage.Frames();
        Assert.True(image.Enabled && label.Enabled);
        stage.Frames(100);
        Assert.True(image.Enabled);
    }

    [Fact]
    public void Switches_the_children_it_had_when_started_and_no_later_ones()
    {
        var stage = new EffectStage();
        var holder = stage.Add("Markers");
        var first = new[] { stage.Add("A", parent: holder), stage.Add("B", parent: holder), stage.Add("C", parent: holder) };
        var blink = UiToolkit.Blink(holder, 0.5f);
        blink.isBlinking = true;
        var late = stage.Add("Late", parent: holder);
        stage.Frames(25);
        Assert.All(first, c => Assert.False(c.ActiveSelf));
        Assert.True(late.ActiveSelf);
        Engine.Destroy(first[2]);
        stage.Frames(25);
        Assert.True(first[0].ActiveSelf && first[1].ActiveSelf);
        // The late child now stands third, inside the count taken at the start.
        Assert.True(late.ActiveSelf);
    }

    [Fact]
    public void Set_in_the_scene_without_a_start_it_starts_by_itself_after_its_delay()
    {
        var stage = new EffectStage();
        var o = stage.Add("Hint");
        var image = o.AddComponent(new Image());
        var blink = o.AddComponent(new BlinkEffect { isBlinking = true });
        stage.Frames(24);
        Assert.True(image.Enabled);
        stage.Frames();
        Assert.False(image.Enabled);
        Assert.False(blink.IsShown);
    }
}

public sealed class PopEffectTests
{
    [Fact]
    public void A_down_pop_hides_on_the_51st_step_near_zero_scale()
    {
        var stage = new EffectStage();
        var panel = stage.Add("Result");
        panel.LocalScale = new Vector3(2f, 1f, 1f);
        var calls = 0;
        UiToolkit.Pop(panel, PopEffectType.Down, 1f, EffectEndType.Callback, () => calls++);
        stage.Frames(25);
        Assert.Equal(1f, panel.LocalScale.X, 3);
        stage.Frames(25);
        Assert.True(panel.ActiveSelf);
        Assert.InRange(panel.LocalScale.X, 0f, 1e-5f);
        stage.Frames();
        Assert.False(panel.ActiveSelf);
        Assert.InRange(MathF.Abs(panel.LocalScale.X), 0f, 0.05f);
        Assert.Equal(1f, panel.LocalScale.Z);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void An_up_pop_grows_and_ends_on_exactly_the_starting_scale()
    {
        var stage = new EffectStage();
        var panel = stage.Add("Result");
        panel.LocalScale = new Vector3(0.75f, 1.25f, 3f);
        var pop = UiToolkit.Pop(panel, PopEffectType.Up, 0.5f);
        stage.Frames();
        Assert.Equal(0.75f * 0.04f, panel.LocalScale.X, 5);
        stage.Frames(30);
        Assert.Equal(new Vector3(0.75f, 1.25f, 3f), panel.LocalScale);
        Assert.Equal(PopEffectType.None, pop.effectType);
    }

    [Fact]
    public void A_pop_set_only_in_the_scene_starts_from_the_current_scale()
    {
        var stage = new EffectStage();
        var panel = stage.Add("Banner");
        panel.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        var pop = panel.AddComponent(new PopEffect { effectType = PopEffectType.Up, effectTime = 1f });
        stage.Frames(10);
        Assert.Equal(1.5f * 0.2f, panel.LocalScale.X, 4);
        stage.Frames(45);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), panel.LocalScale);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(PopEffectType.None, pop.effectType);
    }

    [Fact]
    public void A_delayed_pop_waits_and_a_zero_length_pop_is_over_on_its_first_step()
    {
        var stage = new EffectStage();
        var a = stage.Add("A");
        UiToolkit.Pop(a, PopEffectType.Down, 0.2f, delay: 0.2f);
        stage.Frames(10);
        Assert.Equal(Vector3.One, a.LocalScale);
        stage.Frames(12);
        Assert.False(a.ActiveSelf);

        var b = stage.Add("B");
        UiToolkit.Pop(b, PopEffectType.Down, 0f);
        stage.Frames();
        Assert.False(b.ActiveSelf);
        Assert.Equal(0f, b.LocalScale.X);
    }

    [Fact]
    public void A_callback_can_chain_the_next_pop()
    {
        var stage = new EffectStage();
        var panel = stage.Add("Chain");
        var pop = UiToolkit.Pop(panel, PopEffectType.Up, 0.1f, EffectEndType.Callback,
            () => UiToolkit.Pop(panel, PopEffectType.Down, 0.1f));
        stage.Frames(7);
        Assert.Equal(PopEffectType.Down, pop.effectType);
        stage.Frames(10);
        Assert.False(panel.ActiveSelf);
    }
}

public sealed class DynamicResizeTests
{
    [Fact]
    public void Grows_through_whole_widths_and_ends_exactly_on_the_frame_after_the_time()
    {
        var stage = new EffectStage();
        var bar = stage.Add("Bar", size: new Vector2(100, 50));
        var ended = 0L;
        UiToolkit.ResizeBy(bar, 50f, 0f, 1f, EffectEndType.Callback, () => ended = stage.Engine.Clock.FrameCount);
        var widths = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            stage.Frames();
            widths.Add(bar.Width);
            Assert.Equal(50f, bar.Height);
        }
        Assert.All(widths, w => Assert.Equal(MathF.Truncate(w), w));
        for (var i = 1; i < widths.Count; i++)
        {
            Assert.True(widths[i] >= widths[i - 1]);
        }
        Assert.Equal(101f, widths[0]);
        Assert.Equal(new Vector2(150, 50), bar.Size);
        // 51 frames of 0.02 s first pass the second; the end comes on the frame after.
        Assert.Equal(52L, ended);
        Assert.Equal(150f, widths[50]);
    }

    [Fact]
    public void Time_adding_up_exactly_to_the_duration_still_ends_the_resize()
    {
        var stage = new EffectStage();
        var panel = stage.Add("Panel", size: new Vector2(80, 80));
        var done = 0;
        UiToolkit.Resize(panel, 120, 40, 0.5f, EffectEndType.Callback, () => done++);
        stage.Host.Step(4, 0.25f);
        Assert.Equal(new Vector2(120, 40), panel.Size);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_resize_without_time_applies_at_once_keeping_the_element_in_place()
    {
        var stage = new EffectStage();
        var parent = stage.Add("Parent", new Vector2(200, 200), new Vector2(400, 300));
        var panel = stage.Add("Panel", new Vector2(10, -20), new Vector2(80, 60), parent);
        var before = panel.Position;
        UiToolkit.Resize(panel, 90, 70, 0f);
        Assert.Equal(new Vector2(90, 70), panel.Size);
        Assert.Equal(before, panel.Position);
        Assert.Null(panel.GetComponent<DynamicResize>());
        UiToolkit.Resize(null, 1, 1, 1f);
    }

    [Fact]
    public void A_delayed_absolute_resize_waits_then_reaches_the_new_size()
    {
        var stage = new EffectStage();
        var panel = stage.Add("Panel", size: new Vector2(200, 100));
        UiToolkit.Resize(panel, 100, 300, 0.4f, delay: 0.2f);
        stage.Frames(10);
        Assert.Equal(new Vector2(200, 100), panel.Size);
        stage.Frames(30);
        Assert.Equal(new Vector2(100, 300), panel.Size);
        Assert.False(panel.GetComponent<DynamicResize>()!.IsResizing);
    }
}

public sealed class MovingItemTests
{
    [Fact]
    public void A_straight_move_steps_evenly_and_snaps_exactly_onto_the_target_once()
    {
        var stage = new EffectStage();
        var card = stage.Add("Card");
        stage.Frames();
        var target = new Vector2(60.5f, -80.25f);
        var calls = 0;
        var move = UiToolkit.Move(card, target, 1f, () => calls++);
        // 100.5 units in a second of 0.02 s frames: 2.01 a frame, the last 2.01 covered in one snap on frame 50.
        Assert.Equal(target.Length() / 50f, move.moveStep, 5);
        stage.Frames();
        Assert.Equal(move.moveStep, card.AnchoredPosition.Length(), 3);
        var frames = stage.FramesUntil(() => !move.isRunning) + 1;
        Assert.Equal(target, card.AnchoredPosition);
        Assert.Equal(1, calls);
        Assert.Equal(50, frames);
        stage.Frames(10);
        Assert.Equal(1, calls);
        Assert.Equal(target, card.AnchoredPosition);
    }

    [Fact]
    public void A_smooth_move_eases_in_and_lands_on_the_target()
    {
        var stage = new EffectStage();
        var panel = stage.Add("Panel");
        stage.Frames();
        var calls = 0;
        var move = UiToolkit.Move(panel, new Vector2(400, 0), 0.64f, () => calls++, removeOnEnd: true, smooth: true);
        var xs = new List<float>();
        while (move.isRunning)
        {
            stage.Frames();
            xs.Add(panel.AnchoredPosition.X);
            Assert.True(xs.Count < 200);
        }
        Assert.Equal(new Vector2(400, 0), panel.AnchoredPosition);
        Assert.Equal(1, calls);
        Assert.False(move.Enabled);
        Assert.True(move.IsDestroyed);
        Assert.Null(panel.GetComponent<MovingItem>());
        // Critically damped: the first step is the largest but far from the whole way, and it never overshoots.
        Assert.InRange(xs[0], 1f, 200f);
        Assert.All(xs, x => Assert.True(x <= 400f));
        Assert.True(xs.Count < 60, $"took {xs.Count} frames");
    }

    [Fact]
    public void A_move_started_before_any_frame_still_arrives()
    {
        var stage = new EffectStage();
        var cloud = stage.Add("Cloud");
        var move = UiToolkit.Move(cloud, new Vector2(100, 0), 1f);
        stage.FramesUntil(() => !move.isRunning, 200);
        Assert.Equal(new Vector2(100, 0), cloud.AnchoredPosition);
    }
}

public sealed class CustomProgressBarTests
{
    private static (Slider slider, Image[] pieces, CustomProgressBar bar) Bar(EffectStage stage)
    {
        var o = stage.Add("Loading", size: new Vector2(500, 30));
        var slider = o.AddComponent(new Slider { FillRect = stage.Add("Fill", parent: o), HandleRect = stage.Add("Handle", parent: o) });
        var grid = stage.Add("Grid", parent: o);
        o.GetChild(2).SetAsFirstSibling();
        var pieces = Enumerable.Range(0, 10).Select(i => stage.Add("Piece" + i, parent: grid).AddComponent(new Image())).ToArray();
        return (slider, pieces, o.AddComponent<CustomProgressBar>());
    }

    [Theory]
    [InlineData(0.35f, 3)]
    [InlineData(1f, 10)]
    [InlineData(0.09f, 0)]
    [InlineData(0.1f, 1)]
    public void Colours_the_pieces_up_to_the_value(float value, int active)
    {
        var stage = new EffectStage();
        var (slider, pieces, bar) = Bar(stage);
        slider.Value = value;
        for (var i = 0; i < 10; i++)
        {
            Assert.Equal(i < active ? bar.acitveColor : bar.inAcitveColor, pieces[i].Color);
        }
        Assert.Equal(Color.FromBytes(73, 106, 114), bar.inAcitveColor);
        Assert.Null(slider.FillRect);
        Assert.Null(slider.HandleRect);
        Assert.False(slider.Interactable);
    }

    [Fact]
    public void Without_a_slider_it_warns_and_stays_inert()
    {
        var stage = new EffectStage();
        var o = stage.Add("Bar");
        o.AddComponent<CustomProgressBar>().UpdateProgress(1f);
        Assert.True(stage.Log.Contains("UI game object Bar has no slider component attached.Custom progress bar won't work"));
    }
}

public sealed class CustomToggleTests
{
    [Fact]
    public void Shows_the_on_child_when_on_and_the_off_child_when_off()
    {
        var stage = new EffectStage();
        var o = stage.Add("Music");
        o.AddComponent(new Image());
        var off = stage.Add("Off", parent: o);
        var on = stage.Add("On", parent: o);
        var toggle = o.AddComponent(new Toggle());
        o.AddComponent<CustomToggle>();
        toggle.IsOn = true;
        Assert.True(on.ActiveSelf);
        Assert.False(off.ActiveSelf);
        stage.Host.Click(o);
        Assert.False(toggle.IsOn);
        Assert.True(off.ActiveSelf);
        Assert.False(on.ActiveSelf);
    }
}
