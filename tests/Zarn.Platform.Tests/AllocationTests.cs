using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Xunit.Abstractions;
using Zarn.Platform.Audio;
using Zarn.Platform.Hosting;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Platform.Tests;

public sealed class AllocationTests(ITestOutputHelper output)
{
    /// A menu-sized idle scene: panels of buttons and labels, a hand of 12 cards in a layout, an animation,
    /// a looping sound, a slider and a routine that waits a frame at a time.
    private static HeadlessHost IdleScene()
    {
        var host = TestScene.Host();
        var root = host.Engine.Root;
        var picture = new Picture("round", "round:18", 64, 64);
        var count = 0;
        for (var p = 0; p < 9; p++)
        {
            var panel = TestScene.Box(root, "Panel" + p, new Vector2(p * 10, 0), new Vector2(600, 400));
            panel.AddComponent(new Image { Picture = picture });
            count++;
            for (var b = 0; b < 10; b++)
            {
                var button = TestScene.Box(panel, "Button" + b, new Vector2(0, b * 36 - 180), new Vector2(200, 32));
                button.AddComponent(new Image { Picture = picture });
                button.AddComponent<Button>().OnClick.AddListener(() => { });
                var caption = new SceneObject("Caption") { Stretch = true };
                caption.SetParent(button, false);
                caption.AddComponent(new Label { Text = "Play " + b });
                var icon = TestScene.Box(button, "Icon", new Vector2(-80, 0), new Vector2(24, 24));
                icon.AddComponent(new Image { RaycastTarget = false });
                count += 3;
            }
        }
        var hand = TestScene.Box(root, "Hand", new Vector2(0, 250), new Vector2(700, 140));
        var layout = hand.AddComponent(new HorizontalLayout { Spacing = 10, Smoothing = 12 });
        for (var i = 0; i < 12; i++)
        {
            var card = TestScene.Box(hand, "Card" + i, Vector2.Zero, new Vector2(90, 130));
            card.AddComponent(new Image { Picture = picture });
            TestScene.Box(card, "Back", Vector2.Zero, new Vector2(90, 130)).AddComponent<Image>();
            count += 2;
        }
        var spinner = TestScene.Box(root, "Spinner", new Vector2(500, -300), new Vector2(60, 60));
        spinner.AddComponent<Image>();
        spinner.AddComponent<AnimationPlayer>().Play("pulse");
        var music = new SceneObject("Music");
        music.SetParent(root);
        var source = music.AddComponent(new AudioSource { Clip = new SoundClip("music", "tone:220", 4f), Loop = true });
        source.Play();
        var sliderObject = TestScene.Box(root, "Volume", new Vector2(0, 320), new Vector2(300, 20));
        var fill = TestScene.Box(sliderObject, "Fill", Vector2.Zero, new Vector2(0, 20), Vector2.Zero);
        var slider = sliderObject.AddComponent(new Slider { FillRect = fill, Value = 0.5f });
        var ticker = new SceneObject("Ticker");
        ticker.SetParent(root);
        ticker.AddComponent<Recorder>().StartRoutine(Tick());
        count += 6;
        Assert.InRange(count, 290, 320);
        Assert.NotNull(layout);
        Assert.NotNull(slider);
        return host;
    }

    private static IEnumerator Tick()
    {
        while (true)
        {
            yield return null;
        }
    }

    /// Records nothing per frame, unlike the shared recorder, so the scene measures the engine alone.
    private sealed class Recorder : Component
    {
    }

    [Fact]
    public void An_idle_scene_allocates_nothing_per_frame_in_steady_state()
    {
        var host = IdleScene();
        host.Step(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);

        var watch = Stopwatch.StartNew();
        host.Step(600);
        watch.Stop();
        output.WriteLine($"idle scene: {watch.Elapsed.TotalMicroseconds / 600:F1} µs per frame");
    }
}
