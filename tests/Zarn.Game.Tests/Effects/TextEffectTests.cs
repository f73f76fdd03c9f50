using System.Numerics;
using Zarn.Game.Effects;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Tests.Effects;

public sealed class RollingTextEffectTests
{
    private static (EffectStage stage, Label label, RollingTextEffect roll) Rolling(string start)
    {
        var stage = new EffectStage();
        var label = stage.AddLabel("Score", start);
        var roll = label.SceneObject.AddComponent<RollingTextEffect>();
        return (stage, label, roll);
    }

    [Fact]
    public void A_number_roll_shows_only_digits_and_ends_on_the_number()
    {
        var (stage, label, roll) = Rolling("0");
        roll.StartCounting(4096f, 1f);
        var seen = new List<string>();
        while (roll.IsRolling)
        {
            stage.Frames();
            seen.Add(label.Text);
        }
        Assert.Equal("4096", label.Text);
        Assert.True(seen.Count > 40, "the roll should take about a second of frames");
        Assert.All(seen, t => Assert.Matches("^[0-9]{4}$", t));
        // The reels really turn rather than sitting on the answer: every frame shows a new row.
        for (var i = 1; i < seen.Count - 2; i++)
        {
            Assert.NotEqual(seen[i - 1], seen[i]);
        }
    }

    [Fact]
    public void A_special_roll_settles_its_characters_left_to_right_in_the_last_third()
    {
        var (stage, label, roll) = Rolling("---");
        roll.StartCounting("K7Q", 3f, isUsingSpecialEffect: true);
        var texts = new List<string>();
        while (roll.IsRolling)
        {
            stage.Frames();
            texts.Add(label.Text);
        }
        Assert.Equal("K7Q", label.Text);
        // Frame (1-based) from which each character stays on its target for good.
        var settled = new int[3];
        for (var p = 0; p < 3; p++)
        {
            var last = texts.FindLastIndex(t => t[p] != "K7Q"[p]);
            settled[p] = last + 2;
        }
        // Character p is due once at most (3 - p) / 3 seconds are left: after 2, 2 1/3 and 2 2/3 seconds. Settling
        // begins on the frame after the first two seconds have run out, which in 32-bit steps is frame 102.
        // A reel that happens to show its target when due settles one frame later.
        var due = new[] { 102, 117, 134 };
        for (var p = 0; p < 3; p++)
        {
            Assert.InRange(settled[p], due[p], due[p] + 1);
        }
        Assert.True(settled[0] < settled[1] && settled[1] < settled[2]);
    }

    [Fact]
    public void The_scale_effect_grows_to_half_time_then_shrinks_back_to_exactly_the_start()
    {
        var (stage, label, roll) = Rolling("0");
        label.SceneObject.LocalScale = new Vector3(2f, 2f, 1f);
        roll.StartCounting("BIG", 1f, scaleEffect: true);
        var xs = new List<float>();
        while (roll.IsRolling)
        {
            stage.Frames();
            xs.Add(label.SceneObject.LocalScale.X);
        }
        var peak = xs.IndexOf(xs.Max());
        Assert.InRange(peak, 23, 26);
        // With frames as long as fixed steps the peak is the planned 1.2 times the start.
        Assert.Equal(2.4f, xs[peak], 2);
        for (var i = 1; i <= peak; i++)
        {
            Assert.True(xs[i] > xs[i - 1]);
        }
        for (var i = peak + 1; i < xs.Count - 1; i++)
        {
            Assert.True(xs[i] < xs[i - 1]);
        }
        Assert.Equal(new Vector3(2f, 2f, 1f), label.SceneObject.LocalScale);
    }

    [Fact]
    public void During_the_delay_the_old_text_shows_and_text_reels_never_show_the_last_letter()
    {
        var (stage, label, roll) = Rolling("old");
        roll.StartCounting("ZZZZZZZZ", 1f, delay: 1f);
        Assert.Equal("old", label.Text);
        stage.Frames(50);
        Assert.Equal("old", label.Text);
        // Fifty subtractions of a 32-bit fixed step leave a sliver of the second: one more frame of delay.
        stage.Frames();
        Assert.Equal("old", label.Text);
        var rolled = new List<string>();
        while (roll.IsRolling)
        {
            stage.Frames();
            rolled.Add(label.Text);
        }
        var firstSettled = rolled.IndexOf("ZZZZZZZZ");
        Assert.True(firstSettled > 40, $"settled after {firstSettled} frames");
        Assert.All(rolled.Take(firstSettled), t => Assert.Matches("^[0-9A-Y]{8}$", t));
    }

    [Fact]
    public void A_roll_before_activation_is_refused_with_the_log_line()
    {
        var stage = new EffectStage();
        var o = stage.Add("Hidden");
        o.SetActive(false);
        var label = o.AddComponent(new Label { Text = "5" });
        var roll = o.AddComponent<RollingTextEffect>();
        roll.StartCounting(10f, 1f);
        Assert.False(roll.IsRolling);
        Assert.Equal("5", label.Text);
        Assert.True(stage.Log.Contains("No UI text component is available!"));
    }

    [Fact]
    public void Without_a_label_activation_logs_and_every_start_is_refused()
    {
        var stage = new EffectStage();
        var roll = stage.Add("Bare").AddComponent<RollingTextEffect>();
        roll.StartCounting("X", 1f);
        Assert.False(roll.IsRolling);
        Assert.Equal(2, stage.Log.Lines.Count(l => l.Contains("No UI text component is available!")));
    }

    [Theory]
    [InlineData("", 1f)]
    [InlineData("ABC", 0f)]
    [InlineData("ABC", -1f)]
    public void A_roll_with_no_text_or_no_time_is_refused(string text, float time)
    {
        var (stage, label, roll) = Rolling("keep");
        roll.StartCounting(text, time, scaleEffect: true, isUsingSpecialEffect: true);
        stage.Frames(3);
        Assert.False(roll.IsRolling);
        Assert.Equal("keep", label.Text);
        Assert.Equal(Vector3.One, label.SceneObject.LocalScale);
    }

    [Theory]
    [InlineData(EffectEndType.Deactivate)]
    [InlineData(EffectEndType.Destroy)]
    [InlineData(EffectEndType.Callback)]
    public void The_end_action_runs_when_the_roll_is_over(EffectEndType end)
    {
        var (stage, label, roll) = Rolling("1");
        var calls = 0;
        roll.StartCounting(7f, 0.2f, endEffect: end, callback: () => calls++);
        stage.Frames(30);
        var o = label.SceneObject;
        Assert.Equal(end == EffectEndType.Destroy, o.IsDestroyed);
        Assert.Equal(end != EffectEndType.Deactivate, o.IsDestroyed || o.ActiveSelf);
        Assert.Equal(end == EffectEndType.Callback ? 1 : 0, calls);
    }

    [Fact]
    public void A_callback_can_start_the_next_roll()
    {
        var (stage, label, roll) = Rolling("0");
        var shownAtEnd = "";
        roll.StartCounting("AB", 0.2f, endEffect: EffectEndType.Callback, callback: () =>
        {
            shownAtEnd = label.Text;
            roll.StartCounting("CD", 0.2f);
        });
        stage.Frames(40);
        Assert.Equal("AB", shownAtEnd);
        Assert.Equal("CD", label.Text);
    }
}

public sealed class TextAppearEffectTests
{
    [Fact]
    public void One_at_a_time_types_every_ninth_step_and_follows_a_space_at_once()
    {
        var stage = new EffectStage();
        var label = stage.AddLabel("Greeting", "");
        var typing = label.SceneObject.AddComponent<TextAppearEffect>();
        var ended = 0;
        typing.StartTextAppear("HELLO WORLD", 2f, 0f, EffectEndType.Callback, () => ended = (int)stage.Engine.Clock.FrameCount);
        var typedAt = new List<int>();
        for (var step = 1; step <= 120; step++)
        {
            var before = label.Text.Length;
            stage.Frames();
            if (label.Text.Length > before)
            {
                typedAt.Add(step);
            }
        }
        Assert.Equal("HELLO WORLD", label.Text);
        Assert.Equal(new[] { 9, 18, 27, 36, 45, 54, 55, 64, 73, 82, 91 }, typedAt);
        Assert.Equal(100, ended);
    }

    [Fact]
    public void A_long_text_in_a_short_time_types_ten_characters_per_step()
    {
        var stage = new EffectStage();
        var label = stage.AddLabel("Story", "");
        var typing = label.SceneObject.AddComponent<TextAppearEffect>();
        var text = string.Concat(Enumerable.Range(0, 500).Select(i => (char)('a' + i % 26)));
        var done = false;
        typing.StartTextAppear(text, 1f, 0f, EffectEndType.Callback, () => done = true);
        for (var step = 1; step <= 50; step++)
        {
            stage.Frames();
            Assert.Equal(text[..(10 * step)], label.Text);
        }
        Assert.False(done);
        stage.Frames();
        Assert.True(done);
    }

    [Fact]
    public void The_delay_holds_typing_and_the_old_text_stays_until_the_first_character()
    {
        var stage = new EffectStage();
        var label = stage.AddLabel("Greeting", "...");
        var typing = label.SceneObject.AddComponent<TextAppearEffect>();
        typing.StartTextAppear("Hi", 2f, 0.5f);
        stage.Frames(25);
        Assert.Equal("...", label.Text);
        stage.FramesUntil(() => label.Text == "H");
        Assert.True(typing.IsTyping);
    }

    [Theory]
    [InlineData(EffectEndType.Deactivate)]
    [InlineData(EffectEndType.Destroy)]
    public void Hiding_and_destroying_end_actions(EffectEndType end)
    {
        var stage = new EffectStage();
        var label = stage.AddLabel("Toast", "");
        label.SceneObject.AddComponent<TextAppearEffect>().StartTextAppear("Saved", 0.5f, 0f, end);
        stage.Frames(40);
        Assert.Equal("Saved", label.Text);
        Assert.False(label.SceneObject.ActiveSelf && !label.SceneObject.IsDestroyed);
        Assert.Equal(end == EffectEndType.Destroy, label.SceneObject.IsDestroyed);
    }

    [Theory]
    [InlineData("", 1f)]
    [InlineData("text", 0f)]
    public void Nothing_to_type_or_no_time_is_refused(string text, float time)
    {
        var stage = new EffectStage();
        var label = stage.AddLabel("Greeting", "keep");
        var typing = label.SceneObject.AddComponent<TextAppearEffect>();
        var ended = false;
        typing.StartTextAppear(text, time, 0f, EffectEndType.Callback, () => ended = true);
        stage.Frames(100);
        Assert.False(typing.IsTyping);
        Assert.False(ended);
        Assert.Equal("keep", label.Text);
    }

    [Fact]
    public void Without_a_label_activation_logs_and_a_start_is_ignored()
    {
        var stage = new EffectStage();
        var typing = stage.Add("Bare").AddComponent<TextAppearEffect>();
        typing.StartTextAppear("Hi", 1f);
        stage.Frames(60);
        Assert.False(typing.IsTyping);
        Assert.True(stage.Log.Contains("No text component is attached."));
    }

    [Fact]
    public void A_restart_in_the_other_mode_types_the_new_text_only_once()
    {
        var stage = new EffectStage();
        var label = stage.AddLabel("Greeting", "");
        var typing = label.SceneObject.AddComponent<TextAppearEffect>();
        typing.StartTextAppear("slow text", 5f);
        stage.Frames(20);
        typing.StartTextAppear("fast", 0.02f);
        stage.Frames(200);
        Assert.Equal("fast", label.Text);
    }
}
