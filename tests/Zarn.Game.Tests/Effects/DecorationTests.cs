using System.Numerics;
using Zarn.Game.Effects;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Tests.Effects;

public sealed class CloudTests
{
    [Fact]
    public void A_cloud_reaching_its_bound_starts_over_at_the_restart_point()
    {
        var stage = new EffectStage();
        var bound = stage.Add("Bound", new Vector2(105, 0));
        var restart = stage.Add("Restart", new Vector2(-40, 500));
        var cloud = stage.Add("Cloud", new Vector2(100, 60));
        cloud.AddComponent(new cloudMove { speed = 10f, targetPosition = bound, Startpos = restart });
        // Five units at ten a second: half a second, which 32-bit frames of 0.02 s fall just short of until the 26th.
        stage.Frames(25);
        Assert.Equal(105f, cloud.Position.X, 3);
        stage.Frames();
        Assert.Equal(new Vector3(-40f, 60f, 0f), cloud.Position);
        stage.Frames();
        Assert.Equal(-39.8f, cloud.Position.X, 4);
    }

    [Fact]
    public void The_opposite_cloud_drifts_left_to_its_bound()
    {
        var stage = new EffectStage();
        var bound = stage.Add("Bound", new Vector2(0, 0));
        var restart = stage.Add("Restart", new Vector2(1300, 0));
        var cloud = stage.Add("Cloud", new Vector2(30, 90));
        cloud.AddComponent(new cloudMoveopsite { speed = -100f, targetPosition = bound, Startpos = restart });
        var frames = stage.FramesUntil(() => cloud.Position.X > 1000f);
        Assert.InRange(frames, 15, 16);
        Assert.Equal(90f, cloud.Position.Y);
    }

    [Fact]
    public void Clouds_stand_still_while_time_does()
    {
        var stage = new EffectStage();
        var cloud = stage.Add("Cloud", new Vector2(10, 10));
        cloud.AddComponent(new cloudMove { speed = 50f });
        stage.Engine.Clock.TimeScale = 0f;
        stage.Frames(30);
        Assert.Equal(10f, cloud.Position.X);
    }
}

public sealed class MoverTests
{
    private static readonly Vector2[] Corners = { new(100, 100), new(300, 100), new(300, 300) };

    private static (EffectStage stage, SceneObject obj, Mover mover, Waypoint[] points) Route(Action<Mover> setUp, int count = 3)
    {
        var stage = new EffectStage();
        var points = Corners.Take(count).Select((p, i) => stage.Add("Point" + i, p).AddComponent<Waypoint>()).ToArray();
        var obj = stage.Add("Bird", new Vector2(0, 100));
        var mover = new Mover { wayPoints = points, speed = 300f };
        setUp(mover);
        obj.AddComponent(mover);
        return (stage, obj, mover, points);
    }

    private static List<int> Visits(EffectStage stage, Mover mover, Waypoint[] points, int count)
    {
        var visits = new List<int>();
        var heading = mover.CurrentWaypoint;
        for (var f = 0; f < 5000 && visits.Count < count; f++)
        {
            stage.Frames();
            if (mover.CurrentWaypoint != heading)
            {
                // Before its first frame the mover heads nowhere yet.
                if (heading != null)
                {
                    visits.Add(Array.IndexOf(points, heading));
                }
                heading = mover.CurrentWaypoint;
            }
        }
        return visits;
    }

    [Theory]
    [InlineData(false, true, new[] { 0, 1, 2, 1, 0, 1, 2 })]
    [InlineData(true, false, new[] { 0, 1, 2, 0, 1, 2, 0 })]
    [InlineData(true, true, new[] { 0, 2, 1, 0, 2, 1, 0 })]
    public void Visits_the_waypoints_in_order(bool circular, bool reverse, int[] expected)
    {
        var (stage, _, mover, points) = Route(m =>
        {
            m.isCircular = circular;
            m.inReverse = reverse;
        });
        Assert.Equal(expected, Visits(stage, mover, points, expected.Length));
    }

    [Fact]
    public void Circling_backwards_it_turns_to_face_the_waypoint_below_the_next_and_the_last_one_at_the_first()
    {
        var (stage, obj, mover, points) = Route(m => m.isCircular = true);
        // At speed 300 the turn's fraction is above one, so each turn completes on arrival.
        Visits(stage, mover, points, 1);
        Assert.Equal(0f, obj.WorldRotation, 3);
        Visits(stage, mover, points, 1);
        Assert.Equal(225f, obj.EulerAngles.Z, 3);
        Visits(stage, mover, points, 1);
        Assert.Equal(points[0], mover.CurrentWaypoint);
        // Heading for the first waypoint, there is none below it: it faces the last one, straight down from here.
        Assert.Equal(90f, obj.EulerAngles.Z, 3);
    }

    [Fact]
    public void A_waypoint_holds_the_mover_for_its_wait_and_changes_its_speed()
    {
        var (stage, obj, mover, points) = Route(m => m.speed = 100f);
        points[0].waitSeconds = 2f;
        points[0].speedOut = 200f;
        Visits(stage, mover, points, 1);
        var held = obj.Position;
        // The wait ends with the hundredth frame after arrival (delayed calls run after the frame's updates), and the
        // mover sets off on the next.
        stage.Frames(100);
        Assert.Equal(held, obj.Position);
        stage.Frames();
        Assert.NotEqual(held, obj.Position);
        var a = obj.Position;
        stage.Frames();
        Assert.Equal(4f, Vector3.Distance(a, obj.Position), 3);
        // Waypoint 1 has no speed of its own: the stored speed comes back.
        Visits(stage, mover, points, 1);
        stage.Frames();
        a = obj.Position;
        stage.Frames();
        Assert.Equal(2f, Vector3.Distance(a, obj.Position), 3);
        Assert.Equal(100f, mover.speed);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void With_one_waypoint_travel_that_must_turn_stands_still(bool circular, bool reverse)
    {
        var (stage, obj, mover, _) = Route(m =>
        {
            m.isCircular = circular;
            m.inReverse = reverse;
        }, count: 1);
        var start = obj.Position;
        stage.Frames(100);
        Assert.Equal(start, obj.Position);
        Assert.Null(mover.CurrentWaypoint);
    }

    [Fact]
    public void Circling_forward_with_one_waypoint_goes_there_and_stays()
    {
        var (stage, obj, _, points) = Route(m =>
        {
            m.isCircular = true;
            m.inReverse = false;
        }, count: 1);
        stage.Frames(100);
        Assert.Equal(points[0].SceneObject.Position, obj.Position);
    }
}

public sealed class SpinnerAndTextureTests
{
    [Fact]
    public void Spinners_turn_at_their_rates()
    {
        var stage = new EffectStage();
        var disc = stage.Add("Disc");
        var spinner = stage.Add("Spinner");
        spinner.AddComponent(new Rotation { processing = disc });
        var gear = stage.Add("Gear");
        gear.AddComponent<rotatezangle>();
        var coin = stage.Add("Coin");
        coin.AddComponent<Rotate>();
        var wheel = stage.Add("Wheel");
        stage.Add("Axle").AddComponent(new Rotatingscript { moving_object = wheel, rotating_speed = 45f });
        stage.Frames(50);
        Assert.Equal(100f, disc.Rotation, 2);
        Assert.Equal(50f, gear.Rotation);
        Assert.Equal(100f, coin.LocalEulerAngles.Y, 2);
        Assert.Equal(45f, wheel.LocalEulerAngles.X, 2);
        stage.Host.Step(50, 0.01f);
        Assert.Equal(150f, disc.Rotation, 2);
        // One degree a frame whatever the frame's length.
        Assert.Equal(100f, gear.Rotation);
    }

    [Fact]
    public void The_texture_has_scrolled_half_its_width_after_50_seconds()
    {
        var stage = new EffectStage();
        var felt = stage.Add("Felt");
        var raw = felt.AddComponent(new RawImage());
        felt.AddComponent<tilling>();
        stage.Host.Step(3000, 1f / 60f);
        Assert.Equal(0.5f, raw.UvRect.X, 3);
        Assert.Equal(new Vector2(1f, 1f), new Vector2(raw.UvRect.Width, raw.UvRect.Height));
        Assert.Equal(0f, raw.UvRect.Y);
    }

    [Fact]
    public void A_dragger_follows_the_pointer_while_pressed()
    {
        var stage = new EffectStage();
        var sticker = stage.Add("Sticker", new Vector2(200, 200), new Vector2(80, 80));
        sticker.Pivot = Vector2.Zero;
        sticker.AddComponent(new Image());
        sticker.AddComponent<UIElementDragger>();
        stage.Host.Press(new Vector2(220, 230));
        stage.Frames();
        Assert.Equal(new Vector3(220, 230, 0), sticker.LocalPosition);
        stage.Host.Move(new Vector2(400, 300));
        stage.Frames();
        Assert.Equal(new Vector3(400, 300, 0), sticker.LocalPosition);
        stage.Host.Release(new Vector2(410, 310));
        stage.Frames();
        stage.Host.Move(new Vector2(600, 600));
        stage.Frames();
        Assert.Equal(new Vector3(400, 300, 0), sticker.LocalPosition);
        Assert.True(stage.Log.Contains("Dragging Sticker"));
        Assert.True(stage.Log.Contains("Dropped Sticker"));
    }
}
