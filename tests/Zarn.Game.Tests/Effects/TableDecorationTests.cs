using System.Numerics;
using Zarn.Game.Effects;
using Zarn.Game.Tests.Table;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Tests.Effects;

/// The table's decorations during a real match on the headless host.
public sealed class TableDecorationTests
{
    private readonly TableFixture _f = new();

    [Fact]
    public void A_light_drifts_across_the_felt_at_a_hundredth_of_its_width_a_second()
    {
        _f.StartMatch(2);
        var sheen = _f.Scene.TableScreen.Root.FindDeep("Sheen")!.RequireComponent<RawImage>();
        var x = sheen.UvRect.X;
        _f.Host.Step(500, EffectStage.Step);
        Assert.Equal(0.1f, sheen.UvRect.X - x, 3);
        Assert.Equal((1f, 1f), (sheen.UvRect.Width, sheen.UvRect.Height));
    }

    [Fact]
    public void The_result_boxes_pop_up_each_time_they_show()
    {
        _f.StartMatch(2);
        foreach (var panel in new[] { _f.Scene.TableScreen.WinPanel, _f.Scene.TableScreen.LosePanel })
        {
            var box = panel.Find("Box")!;
            for (var showing = 0; showing < 2; showing++)
            {
                panel.SetActive(true);
                _f.Host.Step(1, EffectStage.Step);
                Assert.InRange(box.LocalScale.X, 0.01f, 0.1f);
                _f.Host.Step(9, EffectStage.Step);
                Assert.InRange(box.LocalScale.X, 0.5f, 0.6f);
                _f.Host.Step(10, EffectStage.Step);
                Assert.Equal(Vector3.One, box.LocalScale);
                panel.SetActive(false);
            }
        }
    }

    [Fact]
    public void A_halo_blinks_round_the_last_card_button_while_the_human_holds_one_card_and_has_not_called()
    {
        _f.StartMatch(2);
        var button = _f.Scene.TableScreen.LastCardButton;
        var halo = button.Parent!.Find("LastCardHalo")!.RequireComponent<Image>();
        Assert.Equal(button.SiblingIndex - 1, halo.SceneObject.SiblingIndex);
        _f.Host.Step(30, EffectStage.Step);
        Assert.True(button.ActiveInHierarchy);
        Assert.False(halo.Enabled);

        var hand = _f.HandNames(0);
        _f.GiveHand(0, hand[0]);
        var shown = new List<bool>();
        for (var i = 0; i < 60; i++)
        {
            _f.Host.Step(1, EffectStage.Step);
            shown.Add(halo.Enabled);
        }
        // Shown at once, then switching every 0.3 s, which fifteen 32-bit steps of 0.02 s fall just short of: every 16.
        Assert.All(shown.Take(16), Assert.True);
        Assert.All(shown.Skip(16).Take(16), Assert.False);
        Assert.All(shown.Skip(32).Take(16), Assert.True);

        // Once called, the button is dimmed and the halo no longer asks for a press.
        _f.Host.Click(button);
        _f.Host.Step(2, EffectStage.Step);
        Assert.True(_f.T.Button_press);
        Assert.False(halo.Enabled);
        _f.Host.Step(40, EffectStage.Step);
        Assert.False(halo.Enabled);

        _f.T.Button_press = false;
        _f.GiveHand(0, hand[0], hand[1]);
        _f.Host.Step(2, EffectStage.Step);
        Assert.False(halo.Enabled);
        _f.Host.Step(40, EffectStage.Step);
        Assert.False(halo.Enabled);
    }
}
