using System.Numerics;
using Zarn.Platform.Hosting;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Platform.Tests;

public sealed class LayoutTests
{
    private static (HeadlessHost Host, HorizontalLayout Layout, SceneObject[] Cards) Row(int count, float rowWidth, float spacing, Vector2? pivot = null)
    {
        var host = TestScene.Host();
        var hand = TestScene.Box(host.Engine.Root, "Hand", Vector2.Zero, new Vector2(rowWidth, 150));
        if (pivot is { } p)
        {
            hand.Pivot = p;
        }
        var layout = hand.AddComponent(new HorizontalLayout { Spacing = spacing });
        var cards = new SceneObject[count];
        for (var i = 0; i < count; i++)
        {
            cards[i] = TestScene.Target(hand, "Card" + i, Vector2.Zero, new Vector2(100, 140));
        }
        return (host, layout, cards);
    }

    public static TheoryData<int, float, float, float[]> Rows => new()
    {
        // cards of 100, row width, spacing, expected card centres relative to the row's centre
        { 3, 700f, 10f, new[] { -110f, 0f, 110f } },
        { 1, 700f, 10f, new[] { 0f } },
        { 5, 300f, 10f, new[] { -100f, -50f, 0f, 50f, 100f } },
        { 2, 150f, 0f, new[] { -25f, 25f } },
        { 4, 440f, 10f, new[] { -165f, -55f, 55f, 165f } },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Cards_sit_centred_in_a_row_and_overlap_when_the_row_is_too_narrow(int count, float rowWidth, float spacing, float[] centres)
    {
        foreach (var pivot in new[] { new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(1f, 0.5f) })
        {
            var (host, _, cards) = Row(count, rowWidth, spacing, pivot);
            host.Step();
            var hand = cards[0].Parent!;
            var rowCentre = HeadlessHost.CenterOf(hand);
            for (var i = 0; i < count; i++)
            {
                var c = HeadlessHost.CenterOf(cards[i]) - rowCentre;
                Assert.True(MathF.Abs(c.X - centres[i]) < 1e-3f && MathF.Abs(c.Y) < 1e-3f, $"pivot {pivot}, card {i}: {c}");
            }
            // The row never spills out of its rectangle.
            var left = HeadlessHost.CenterOf(cards[0]).X - 50;
            var right = HeadlessHost.CenterOf(cards[^1]).X + 50;
            Assert.True(right - left <= rowWidth + 1e-3f);
        }
    }

    [Fact]
    public void A_dragged_or_ignored_card_is_left_alone_and_keeps_its_slot_and_inactive_ones_take_none()
    {
        var (host, _, cards) = Row(4, 1000f, 10f);
        host.Step();
        var slot3 = cards[3].Position;
        cards[1].LayoutIgnored = true;
        cards[1].AnchoredPosition = new Vector2(0, -300);
        host.Drag(cards[2], new Vector2(0, -200));
        Assert.Equal(new Vector2(0, -300), cards[1].AnchoredPosition);
        Assert.Equal(slot3, cards[3].Position);

        cards[0].SetActive(false);
        host.Step();
        // Three cards left in the row: the ignored one still holds the first place, the dragged one came back.
        Assert.Equal(new Vector2(0, -300), cards[1].AnchoredPosition);
        Assert.Equal(0f, cards[2].AnchoredPosition.X, 3);
        Assert.Equal(0f, cards[2].AnchoredPosition.Y, 3);
        Assert.Equal(110f, cards[3].AnchoredPosition.X, 3);
    }

    [Fact]
    public void With_smoothing_cards_glide_to_their_slots()
    {
        var (host, layout, cards) = Row(2, 1000f, 0f);
        layout.Smoothing = 10f;
        host.Step();
        var first = cards[0].AnchoredPosition.X;
        Assert.InRange(first, -50f + 0.01f, -0.01f);
        host.RunSeconds(2f);
        Assert.Equal(-50f, cards[0].AnchoredPosition.X, 2);
        cards[1].AnchoredPosition = new Vector2(400, 0);
        layout.Snap();
        Assert.Equal(50f, cards[1].AnchoredPosition.X, 3);
    }
}
