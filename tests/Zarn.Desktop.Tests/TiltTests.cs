using System.Numerics;
using Xunit;
using Zarn.Desktop.Rendering;
using Zarn.Platform.Scene;

namespace Zarn.Desktop.Tests;

/// A turn about x or y is drawn as a squash across the axis turned about, in the parent's axes.
public sealed class TiltTests
{
    [Theory]
    // x, y, z angles; scale; where the local point (10, 20) lands relative to the pivot, in the parent's axes
    [InlineData(0f, 60f, 0f, 1f, 5f, 20f)]
    [InlineData(60f, 0f, 0f, 1f, 10f, 10f)]
    [InlineData(0f, 180f, 0f, 1f, -10f, 20f)]
    [InlineData(0f, 60f, 90f, 2f, -20f, 20f)]
    [InlineData(60f, 0f, 90f, 2f, -40f, 10f)]
    public void The_object_narrows_by_the_cosine_of_its_angle(float x, float y, float z, float scale, float ex, float ey)
    {
        var o = new SceneObject("Tilted") { LocalEulerAngles = new Vector3(x, y, z), LocalScale = new Vector3(scale, scale, 1f) };
        Assert.True(SceneRenderer.TryTilt(o, out var tilt));
        var drawn = tilt.Then(o.LocalToCanvas).Apply(new Vector2(10f, 20f));
        Assert.Equal(ex, drawn.X, 3);
        Assert.Equal(ey, drawn.Y, 3);
    }

    [Fact]
    public void Without_a_turn_about_x_or_y_nothing_changes()
    {
        var o = new SceneObject("Flat") { LocalEulerAngles = new Vector3(0f, 360f, 30f) };
        Assert.False(SceneRenderer.TryTilt(o, out _));
    }
}
