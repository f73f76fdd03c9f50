using Zarn.Game.Scene;
using Zarn.Platform.Device;
using Zarn.Platform.Hosting;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Tests.Menu;

/// Each scene keeps its own pictures: within one scene the same recipe is the same picture object (set again, a
/// picture is no change), while a second scene in the same process gets its own objects and leaves the first
/// scene's catalogue as it was.
public sealed class ArtCacheTests
{
    [Fact]
    public void Two_scenes_in_one_process_keep_their_own_pictures()
    {
        var first = new HeadlessHost(new EngineOptions { Device = DeviceServices.Fakes(), ThrowOnErrors = true });
        ZarnScene.Build(first.Engine, new GameServices());
        first.Step(60);
        var kept = Art.For(first.Engine).Count;
        Assert.True(kept > 50, $"the scene kept only {kept} pictures");

        var second = new HeadlessHost(new EngineOptions { Device = DeviceServices.Fakes(), ThrowOnErrors = true });
        ZarnScene.Build(second.Engine, new GameServices());
        second.Step(60);

        Assert.Equal(kept, Art.For(first.Engine).Count);
        var pictures = Pictures(first.Engine.Root);
        var others = Pictures(second.Engine.Root);
        Assert.Empty(pictures.Intersect(others));
        // Asked again inside a scene's frame or building, a picture of the scene is the very object it shows.
        using (first.Engine.Enter())
        {
            Assert.Contains(Art.CardBack, pictures);
            Assert.Same(Art.Icon("gear"), Art.Icon("gear"));
        }
        using (second.Engine.Enter())
        {
            Assert.Contains(Art.CardBack, others);
            Assert.DoesNotContain(Art.CardBack, pictures);
        }
    }

    [Fact]
    public void Outside_any_scene_a_picture_is_made_fresh_and_kept_by_nobody()
    {
        Assert.Null(Engine.Running);
        var a = Art.Icon("gear");
        var b = Art.Icon("gear");
        Assert.NotSame(a, b);
        Assert.Equal((a.Recipe, a.Width, a.Height, a.Name), (b.Recipe, b.Width, b.Height, b.Name));
    }

    private static HashSet<Picture> Pictures(SceneObject o)
    {
        var found = new HashSet<Picture>();
        Walk(o);
        return found;

        void Walk(SceneObject s)
        {
            foreach (var c in s.Components)
            {
                if (c is Image { Picture: { } p })
                {
                    found.Add(p);
                }
            }
            for (var i = 0; i < s.ChildCount; i++)
            {
                Walk(s.GetChild(i));
            }
        }
    }
}
