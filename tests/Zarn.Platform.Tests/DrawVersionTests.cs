using System.Numerics;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Platform.Tests;

/// The change count a host relies on to keep the pixels of still objects: every change that alters how an
/// object is drawn moves it, and setting what is already there does not (layouts and effects do that every frame).
public sealed class DrawVersionTests
{
    private static readonly Picture Dot = new("dot", "circle", 8, 8);

    public static TheoryData<string, Action<SceneObject, Image>> Changes => new()
    {
        { "position", (o, _) => o.LocalPosition = new Vector3(5, 0, 0) },
        { "size", (o, _) => o.Size = new Vector2(30, 20) },
        { "scale", (o, _) => o.LocalScale = new Vector3(2, 2, 1) },
        { "turn", (o, _) => o.Rotation = 15f },
        { "pivot", (o, _) => o.Pivot = new Vector2(0, 0) },
        { "anchor", (o, _) => o.Anchor = new Vector2(1, 1) },
        { "offset", (o, _) => o.VisualOffset = new Vector2(0, 3) },
        { "active", (o, _) => o.SetActive(false) },
        { "child added", (o, _) => new SceneObject("Child").SetParent(o) },
        { "colour", (_, i) => i.Color = Color.FromBytes(10, 20, 30) },
        { "picture", (_, i) => i.Picture = Dot },
        { "fill", (_, i) => i.FillAmount = 0.5f },
        { "component off", (_, i) => i.Enabled = false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_moves_the_count_and_the_same_value_again_does_not(string what, Action<SceneObject, Image> change)
    {
        var o = new SceneObject("Still") { Size = new Vector2(10, 10) };
        var image = o.AddComponent(new Image());
        var before = o.DrawVersion;
        change(o, image);
        var after = o.DrawVersion;
        Assert.True(after > before, what);
        change(o, image);
        Assert.True(what == "child added" || o.DrawVersion == after, $"{what} set again moved the count");
    }

    [Fact]
    public void A_child_that_leaves_or_moves_within_its_parent_moves_the_parents_count()
    {
        var pile = new SceneObject("Pile");
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        a.SetParent(pile);
        b.SetParent(pile);
        var before = pile.DrawVersion;
        a.SetAsLastSibling();
        Assert.True(pile.DrawVersion > before);
        before = pile.DrawVersion;
        b.SetParent(null);
        Assert.True(pile.DrawVersion > before);
    }
}
