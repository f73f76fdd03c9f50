using System.Numerics;
using Zarn.Platform.Scene;

namespace Zarn.Platform.Tests;

public sealed class TransformTests
{
    private const float Tolerance = 1e-3f;

    public static TheoryData<float, float, float, float> ParentTransforms => new()
    {
        // rotation of the old parent, its scale, rotation of the new parent, its scale
        { 0f, 1f, 0f, 1f },
        { 30f, 1f, 0f, 1f },
        { 0f, 2f, 0f, 0.5f },
        { 45f, 2f, -60f, 0.5f },
        { 90f, 1.5f, 180f, 3f },
    };

    [Theory]
    [MemberData(nameof(ParentTransforms))]
    public void Reparenting_with_world_position_stays_keeps_position_rotation_and_scale_on_screen(
        float oldRotation, float oldScale, float newRotation, float newScale)
    {
        var host = TestScene.Host();
        var root = host.Engine.Root;
        var oldParent = TestScene.Box(root, "Old", new Vector2(-200, 50), new Vector2(300, 200));
        oldParent.Rotation = oldRotation;
        oldParent.LocalScale = new Vector3(oldScale, oldScale, 1);
        var newParent = TestScene.Box(root, "New", new Vector2(250, -100), new Vector2(100, 100), new Vector2(0.2f, 0.7f));
        newParent.Rotation = newRotation;
        newParent.LocalScale = new Vector3(newScale, newScale, 1);
        var o = TestScene.Box(oldParent, "Card", new Vector2(40, -30), new Vector2(60, 90), new Vector2(0, 1));
        o.Rotation = 10f;
        o.LocalScale = new Vector3(1.2f, 1.2f, 1);
        var corner = o.LocalToCanvas.Apply(new Vector2(30, 45));
        var position = o.Position;
        var rotation = o.EulerAngles.Z;
        var scale = o.LossyScale;

        o.SetParent(newParent, worldPositionStays: true);

        Assert.Same(newParent, o.Parent);
        AssertClose(position, o.Position);
        Assert.Equal(rotation, o.EulerAngles.Z, Tolerance);
        Assert.Equal(scale.X, o.LossyScale.X, Tolerance);
        AssertClose(corner, o.LocalToCanvas.Apply(new Vector2(30, 45)));
    }

    [Fact]
    public void Reparenting_without_world_position_keeps_local_values_and_the_anchored_position()
    {
        var host = TestScene.Host();
        var root = host.Engine.Root;
        var a = TestScene.Box(root, "A", new Vector2(-300, 0), new Vector2(200, 200));
        var b = TestScene.Box(root, "B", new Vector2(300, 0), new Vector2(400, 100));
        b.Rotation = 90f;
        var o = TestScene.Box(a, "O", new Vector2(10, 20), new Vector2(50, 50), new Vector2(1, 0));
        o.Rotation = 15f;

        o.SetParent(b, worldPositionStays: false);

        Assert.Equal(new Vector2(10, 20), o.AnchoredPosition);
        Assert.Equal(15f, o.Rotation);
        // Top-right corner of B (200, -50 from its centre) plus the offset, then B's quarter turn clockwise.
        AssertClose(new Vector3(640 + 300 + 30, 360 + 210, 0), o.Position);
    }

    public static TheoryData<Vector2, Vector2, Vector2, Vector2> AnchorCases => new()
    {
        // parent pivot, child anchor, child pivot, expected canvas top-left of the child (parent 400x200 at 100,100)
        { new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(110, 120) },
        { new Vector2(0.5f, 0.5f), new Vector2(1, 1), new Vector2(1, 1), new Vector2(100 + 400 + 10 - 40, 100 + 200 + 20 - 30) },
        { new Vector2(1, 1), new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(300 + 10 - 20, 100 + 20 - 15) },
    };

    [Theory]
    [MemberData(nameof(AnchorCases))]
    public void Anchored_position_is_measured_from_the_anchor_to_the_pivot(Vector2 parentPivot, Vector2 anchor, Vector2 pivot, Vector2 topLeft)
    {
        var host = TestScene.Host();
        var parent = new SceneObject("P") { Size = new Vector2(400, 200), Pivot = parentPivot };
        parent.SetParent(host.Engine.Root, false);
        parent.Anchor = Vector2.Zero;
        parent.AnchoredPosition = new Vector2(100, 100) + parentPivot * new Vector2(400, 200);
        var o = TestScene.Box(parent, "O", new Vector2(10, 20), new Vector2(40, 30), anchor);
        o.Pivot = pivot;
        o.AnchoredPosition = new Vector2(10, 20);
        AssertClose(topLeft, o.LocalToCanvas.Apply(new Vector2(o.LocalRect.X, o.LocalRect.Y)));
    }

    [Fact]
    public void A_child_stays_at_its_anchor_when_the_parent_is_resized_or_re_pivoted()
    {
        var host = TestScene.Host();
        var panel = TestScene.Box(host.Engine.Root, "Panel", Vector2.Zero, new Vector2(200, 100));
        var close = TestScene.Box(panel, "Close", new Vector2(-10, 10), new Vector2(20, 20), new Vector2(1, 0));
        panel.Size = new Vector2(600, 300);
        Assert.Equal(new Vector2(-10, 10), close.AnchoredPosition);
        AssertClose(new Vector3(640 + 300 - 10, 360 - 150 + 10, 0), close.Position);
        panel.Pivot = Vector2.Zero;
        Assert.Equal(new Vector2(-10, 10), close.AnchoredPosition);
        AssertClose(new Vector3(640 + 600 - 10, 360 + 10, 0), close.Position);
    }

    [Fact]
    public void A_stretched_object_fills_its_parent_whatever_the_pivots_and_follows_resizes()
    {
        var host = TestScene.Host();
        var panel = TestScene.Box(host.Engine.Root, "Panel", new Vector2(100, 50), new Vector2(200, 100));
        panel.Pivot = new Vector2(0, 1);
        var fill = new SceneObject("Fill") { Stretch = true, Pivot = new Vector2(1, 0) };
        fill.SetParent(panel, false);
        var inner = new SceneObject("Inner") { Stretch = true };
        inner.SetParent(fill, false);
        AssertSameRect(panel, inner);
        panel.Size = new Vector2(500, 40);
        AssertSameRect(panel, inner);
        Assert.Equal(new Vector2(500, 40), inner.Size);
        Assert.True(inner.ContainsCanvasPoint(HeadlessHostCentre(panel)));
    }

    [Fact]
    public void Sibling_index_orders_children_and_survives_moves()
    {
        var host = TestScene.Host();
        var p = TestScene.Box(host.Engine.Root, "P", Vector2.Zero, new Vector2(10, 10));
        var a = TestScene.Box(p, "a", Vector2.Zero, Vector2.One);
        var b = TestScene.Box(p, "b", Vector2.Zero, Vector2.One);
        var c = TestScene.Box(p, "c", Vector2.Zero, Vector2.One);
        c.SetAsFirstSibling();
        Assert.Equal("cab", Names(p));
        c.SiblingIndex = 1;
        Assert.Equal("acb", Names(p));
        a.SetAsLastSibling();
        Assert.Equal("cba", Names(p));
        b.SiblingIndex = 99;
        Assert.Equal("cab", Names(p));
        Assert.Equal(2, b.SiblingIndex);
        b.SetParent(host.Engine.Root);
        Assert.Equal("ca", Names(p));
        Assert.Equal(host.Engine.Root.ChildCount - 1, b.SiblingIndex);
    }

    [Fact]
    public void Activity_in_hierarchy_and_enable_counts_follow_own_and_parent_flags()
    {
        var host = TestScene.Host();
        var root = host.Engine.Root;
        var parent = TestScene.Box(root, "Parent", Vector2.Zero, new Vector2(10, 10));
        var child = TestScene.Box(parent, "Child", Vector2.Zero, new Vector2(10, 10));
        var r = child.AddComponent<Recorder>();
        Assert.Equal((1, 0), (r.Enables, r.Disables));

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.Equal((1, 1), (r.Enables, r.Disables));

        child.SetActive(false);
        parent.SetActive(true);
        Assert.Equal((1, 1), (r.Enables, r.Disables));
        child.SetActive(true);
        Assert.Equal((2, 1), (r.Enables, r.Disables));

        // Moving between active parents is no activation; moving out of the running tree is.
        var other = TestScene.Box(root, "Other", Vector2.Zero, new Vector2(10, 10));
        child.SetParent(other);
        Assert.Equal((2, 1), (r.Enables, r.Disables));
        var detached = new SceneObject("Detached");
        child.SetParent(detached);
        Assert.False(child.ActiveInHierarchy);
        Assert.Equal((2, 2), (r.Enables, r.Disables));
        detached.SetParent(root);
        Assert.Equal((3, 2), (r.Enables, r.Disables));

        r.Enabled = false;
        r.Enabled = false;
        Assert.Equal((3, 3), (r.Enables, r.Disables));
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal((3, 3), (r.Enables, r.Disables));
    }

    [Fact]
    public void An_enable_hook_that_reshapes_the_tree_leaves_every_count_consistent()
    {
        var host = TestScene.Host();
        var root = host.Engine.Root;
        var parent = new SceneObject("Parent");
        parent.SetActive(false);
        parent.SetParent(root);
        var child = new SceneObject("Child");
        child.SetParent(parent);
        var grandchild = new SceneObject("Grandchild");
        grandchild.SetParent(child);
        var childRec = child.AddComponent<Recorder>();
        var grandRec = grandchild.AddComponent<Recorder>();
        var moved = new SceneObject("Moved");
        moved.SetParent(parent);
        var movedRec = moved.AddComponent<Recorder>();
        var parentRec = parent.AddComponent(new Recorder());
        parentRec.OnEnabled = () =>
        {
            child.SetActive(false);
            moved.SetParent(root);
        };

        parent.SetActive(true);

        Assert.Equal((0, 0), (childRec.Enables, childRec.Disables));
        Assert.Equal((0, 0), (grandRec.Enables, grandRec.Disables));
        Assert.Equal((1, 0), (movedRec.Enables, movedRec.Disables));
        Assert.True(moved.ActiveInHierarchy);
        child.SetActive(true);
        Assert.Equal((1, 0), (grandRec.Enables, grandRec.Disables));
    }

    private static Vector2 HeadlessHostCentre(SceneObject o) => Hosting.HeadlessHost.CenterOf(o);

    private static string Names(SceneObject p) => string.Concat(p.Children.Select(c => c.Name));

    private static void AssertSameRect(SceneObject expected, SceneObject actual)
    {
        var e = expected.LocalRect;
        var a = actual.LocalRect;
        AssertClose(expected.LocalToCanvas.Apply(new Vector2(e.X, e.Y)), actual.LocalToCanvas.Apply(new Vector2(a.X, a.Y)));
        AssertClose(expected.LocalToCanvas.Apply(new Vector2(e.Right, e.Bottom)), actual.LocalToCanvas.Apply(new Vector2(a.Right, a.Bottom)));
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        AssertClose(new Vector2(expected.X, expected.Y), new Vector2(actual.X, actual.Y));
        Assert.Equal(expected.Z, actual.Z, Tolerance);
    }

    private static void AssertClose(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) <= Tolerance, $"expected {expected}, got {actual}");
    }
}
