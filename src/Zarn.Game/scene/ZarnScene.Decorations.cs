using System.Numerics;
using Zarn.Game.Effects;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The motion that makes the screens feel alive: drifting clouds and a balloon on the menu skies, typed greetings,
/// a rolling title, an orbiting spinner, a segmented loading bar, switches that follow their toggles, and on the
/// table a drifting light, popping result boxes and a blinking halo round the last-card button.
public sealed partial class ZarnScene
{
    private const int LoadingPieces = 24;

    /// The segmented bar that mirrors the splash's loading fill.
    public CustomProgressBar? LoadingSegments { get; private set; }

    partial void BuildDecorations()
    {
        DecorateSkies();
        DecorateSplash();
        DecorateLoadingOverlay();
        FollowToggles();
        DecorateTable();
    }

    private void DecorateSkies()
    {
        float[] speeds = [14f, 22f, 9f];
        var skies = new List<SceneObject>();
        for (var i = 0; i < Clouds.Count; i++)
        {
            var cloud = Clouds[i];
            var sky = cloud.Parent!;
            if (!skies.Contains(sky))
            {
                skies.Add(sky);
            }
            // A cloud leaves past the right edge and comes back in from beyond the left one.
            var bound = sky.Find("CloudBound") ?? Ui.Node(sky, "CloudBound", Ui.V(1280 + 140, 0), Ui.V(1, 1), Ui.TopLeft);
            var restart = sky.Find("CloudRestart") ?? Ui.Node(sky, "CloudRestart", Ui.V(-140, 0), Ui.V(1, 1), Ui.TopLeft);
            cloud.AddComponent(new cloudMove { speed = speeds[i % speeds.Length], targetPosition = bound, Startpos = restart });
        }
        for (var i = 0; i < skies.Count; i++)
        {
            Balloon(skies[i], night: skies[i].Name.Contains("Night", StringComparison.Ordinal));
        }
    }

    // A hot-air balloon by day, a paper lantern by night, drifting round a loop of waypoints with a rest or two.
    private static void Balloon(SceneObject sky, bool night)
    {
        // The loop keeps to the band of sky between the menu's header and its cards, ducking behind them now and then.
        (Vector2 At, float Wait, float SpeedOut)[] route =
        [
            (new(150, 150), 2.5f, 0f),
            (new(420, 132), 0f, 0f),
            (new(760, 165), 1.5f, 32f),
            (new(1010, 128), 0f, 0f),
            (new(1200, 172), 2f, 0f),
            (new(700, 215), 0f, 0f),
        ];
        var points = new Waypoint[route.Length];
        var path = Ui.Node(sky, "BalloonPath", Vector2.Zero, Ui.V(1, 1), Ui.TopLeft);
        for (var i = 0; i < route.Length; i++)
        {
            var node = Ui.Node(path, "Waypoint" + i, route[i].At, Ui.V(1, 1), Ui.TopLeft);
            points[i] = node.AddComponent(new Waypoint { waitSeconds = route[i].Wait, speedOut = route[i].SpeedOut });
        }
        var balloon = Ui.Node(sky, night ? "Lantern" : "Balloon", route[0].At, Ui.V(70, 100), Ui.TopLeft);
        var envelope = night ? Color.FromBytes(255, 176, 84, 230) : Color.FromBytes(232, 76, 61);
        if (night)
        {
            Ui.Box(balloon, "Glow", Ui.V(0, -8), Ui.V(120, 120), Color.FromBytes(255, 190, 90, 60), Art.Circle()).RaycastTarget = false;
        }
        Ui.Box(balloon, "Envelope", Ui.V(0, -14), Ui.V(66, 76), envelope, Art.Circle()).RaycastTarget = false;
        if (!night)
        {
            Ui.Box(balloon, "Stripe", Ui.V(0, -14), Ui.V(22, 74), Color.FromBytes(255, 214, 92), Art.Circle()).RaycastTarget = false;
            Ui.Box(balloon, "RopeL", Ui.V(-9, 30), Ui.V(2, 16), Color.FromBytes(90, 60, 40)).RaycastTarget = false;
            Ui.Box(balloon, "RopeR", Ui.V(9, 30), Ui.V(2, 16), Color.FromBytes(90, 60, 40)).RaycastTarget = false;
            Ui.Box(balloon, "Basket", Ui.V(0, 42), Ui.V(24, 14), Color.FromBytes(150, 100, 60), Art.Round(4)).RaycastTarget = false;
        }
        balloon.LocalScale = new Vector3(0.7f, 0.7f, 1f);
        balloon.AddComponent(new Mover { wayPoints = points, speed = 24f, isCircular = true, inReverse = false });
    }

    private void DecorateSplash()
    {
        for (var i = 0; i < Splash.ChildCount; i++)
        {
            var panel = Splash.GetChild(i);
            if (panel.Find("Greeting") is { } greeting && greeting.GetComponent<Label>() != null)
            {
                greeting.AddComponent(new TypeOnShow { Seconds = 1.1f, Delay = 0.4f });
            }
            if (panel.Find("Title") is { } title && title.GetComponent<Label>() != null)
            {
                title.AddComponent(new RollOnShow { Seconds = 1.2f });
            }
        }
        SegmentLoadingBar(LoadingBar);
    }

    // The loading fill stays the menu's measure of progress; a row of pieces over its track shows it.
    private void SegmentLoadingBar(Image fill)
    {
        var holder = fill.SceneObject.Parent!;
        var size = fill.SceneObject.Size;
        var bar = Ui.Node(holder, "LoadingSegments", fill.SceneObject.AnchoredPosition, size, fill.SceneObject.Anchor);
        var grid = Ui.Node(bar, "Grid", Vector2.Zero, size);
        const float gap = 4f;
        var piece = (size.X - gap * (LoadingPieces - 1)) / LoadingPieces;
        for (var i = 0; i < LoadingPieces; i++)
        {
            var x = -size.X / 2f + piece / 2f + i * (piece + gap);
            Ui.Box(grid, "Piece" + i, Ui.V(x, 0), Ui.V(piece, size.Y - 6f), Color.White, Art.Round(5)).RaycastTarget = false;
        }
        bar.AddComponent(new Slider { MinValue = 0f, MaxValue = 1f });
        LoadingSegments = bar.AddComponent(new CustomProgressBar { acitveColor = MenuKit.Gold });
        bar.AddComponent(new SliderFollower { Source = () => fill.FillAmount });
        // The fill itself no longer shows; the pieces do.
        fill.Color = fill.Color.WithAlpha(0f);
    }

    private void DecorateLoadingOverlay()
    {
        if (LoadingPanel.Find("Spinner") is not { } spinner)
        {
            return;
        }
        // A bright bead runs round the turning ring, faster than the ring itself.
        var orbit = Ui.Node(spinner, "Orbit", Vector2.Zero, spinner.Size);
        Ui.Box(orbit, "Bead", Ui.V(0, -spinner.Size.Y / 2f + 11f), Ui.V(22, 22), Color.White, Art.Circle()).RaycastTarget = false;
        spinner.AddComponent(new Rotation { processing = orbit, Speed = 240f });
    }

    // Every two-state switch shows its on and off faces through a custom toggle.
    private void FollowToggles()
    {
        var toggles = new List<Toggle>();
        Content.GetComponentsInChildren(toggles, includeInactive: true);
        foreach (var t in toggles)
        {
            if (t.OnMark != null && t.OffMark != null && t.SceneObject.GetComponent<CustomToggle>() == null)
            {
                t.SceneObject.AddComponent(new CustomToggle { parentToggle = t, onState = t.OnMark, offState = t.OffMark });
            }
        }
    }

    // A soft light drifts slowly across the felt, the result boxes pop up, and a halo blinks round the last-card
    // button while the human holds one card.
    private void DecorateTable()
    {
        var s = TableScreen;
        if (s.Root.FindDeep("Felt") is { } felt)
        {
            var sheen = Ui.Fill(felt, "Sheen");
            sheen.AddComponent(new RawImage
            {
                Picture = Art.Circle(256),
                Color = Color.White.WithAlpha(0.07f),
                RaycastTarget = false,
                // The light belongs to the cloth: it must not spill over the wood at the felt's rounded corners.
                MaskedByParent = true,
            });
            sheen.AddComponent<tilling>();
        }
        foreach (var panel in new[] { s.WinPanel, s.LosePanel })
        {
            (panel.Find("Box") ?? panel).AddComponent(new PopOnShow { Seconds = 0.35f });
        }
        var button = s.LastCardButton;
        var halo = Ui.Box(button.Parent!, "LastCardHalo", button.AnchoredPosition, button.Size + new Vector2(26, 26), Ui.Accent,
            Art.Round(30), button.Anchor);
        halo.RaycastTarget = false;
        halo.SceneObject.SiblingIndex = button.SiblingIndex;
        var hint = button.RequireComponent<LastCardHint>();
        halo.SceneObject.AddComponent(new BlinkWhile
        {
            Interval = 0.3f,
            ShownWhenIdle = false,
            // Only while a press would make the call: once called, the dimmed button no longer asks for one.
            Condition = () => button.ActiveInHierarchy && hint.WouldCount,
        });
    }
}
