using Zarn.Game.Menu;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The splash's parts: the splash itself, its greeting panels (with their scroll bars and pictures, in the order
/// of the four themes: day, morning, evening, night) and the loading bar.
public sealed record SplashScreenParts(
    SceneObject Root,
    IReadOnlyList<(SceneObject Panel, Scrollbar Bar, Picture Picture)> Panels,
    Image LoadingBar);

/// The splash: a greeting panel per time of day (the menu controller shows the one of the hour), the loading bar
/// over them, and its way out once the bar is full.
internal static class SplashScreen
{
    /// The four themes' looks: their greeting, their panels' background and the splash's colours.
    internal static readonly (DayTheme Theme, string Name, string Greeting, string Top, string Bottom, Color Glow)[] Looks =
    [
        (DayTheme.Day, "splashpnl_Day", "Good day!", "#1f74c4", "#0c3a6e", Color.FromBytes(255, 224, 102)),
        (DayTheme.Morning, "splashpnl_Morning", "Good morning!", "#4f6fb0", "#c7765a", Color.FromBytes(255, 179, 71)),
        (DayTheme.Evening, "splashpnl_evening", "Good evening!", "#3b2566", "#a8474a", Color.FromBytes(255, 112, 67)),
        (DayTheme.Night, "splashpnl_night", "Hello, night owl!", "#081030", "#1c2c5a", Color.FromBytes(230, 236, 255)),
    ];

    /// Builds the splash, shown, under parent. hour is the hour of the device's clock at the start; leadsHome gives
    /// the panel the full bar opens (null when the accounts route the start-up).
    public static SplashScreenParts Build(SceneObject parent, string displayName, int hour, Func<SceneObject?> leadsHome)
    {
        var splash = Ui.Fill(parent, "Splash");
        // The splash itself wears the picture of this hour's panel: the window paints what is shown when the scene
        // starts before the first frame, and anything later only as time allows, which the three seconds of the
        // splash may not give. The menu controller shows the panel itself on the theme's frame.
        var hourTheme = ThemeClock.ThemeFor(hour);
        var hourLook = Looks.First(l => l.Theme == hourTheme);
        splash.AddComponent(new Image { Picture = Art.Get($"splash:{hourLook.Top}:{hourLook.Bottom}", 1280, 720), RaycastTarget = false });
        var panels = new List<(SceneObject Panel, Scrollbar Bar, Picture Picture)>();
        foreach (var look in Looks)
        {
            panels.Add(BuildPanel(splash, look, displayName));
        }

        var loading = Ui.Node(splash, "Loading", Ui.V(0, -110), Ui.V(640, 60), Ui.Bottom);
        Ui.Box(loading, "Track", Ui.V(0, 0), Ui.V(600, 26), Color.FromBytes(0, 0, 0, 110), Art.Round(13)).RaycastTarget = false;
        var bar = Ui.Box(loading, "fillbar", Ui.V(0, 0), Ui.V(600, 26), MenuKit.Gold, Art.Round(13));
        bar.RaycastTarget = false;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        Ui.Text(loading, "Caption", "Loading…", Ui.V(0, 40), Ui.V(300, 34), 24f, Ui.Ink.WithAlpha(0.85f));
        splash.AddComponent(new SplashExit { Bar = bar, LeadsHome = leadsHome });
        return new SplashScreenParts(splash, panels, bar);
    }

    private static (SceneObject, Scrollbar, Picture) BuildPanel(SceneObject splash,
        (DayTheme Theme, string Name, string Greeting, string Top, string Bottom, Color Glow) look, string displayName)
    {
        var picture = Art.Get($"splash:{look.Top}:{look.Bottom}", 1280, 720);
        var panel = Ui.Panel(splash, look.Name, Color.White, picture);
        var night = look.Theme == DayTheme.Night;
        // Everything sits below the banner strip at the top of the screen.
        var orbSize = night ? 150f : 270f;
        Ui.Box(panel, "Orb", Ui.V(0, -90), Ui.V(orbSize, orbSize), night ? Color.White : look.Glow,
            night ? Art.Get("moon", 128, 128) : Art.Get("sun", 256, 256)).RaycastTarget = false;
        var title = Ui.Text(panel, "Title", displayName, Ui.V(0, 40), Ui.V(900, 150), 130f, MenuKit.Gold);
        title.Bold = true;
        title.Shadow = true;
        var greeting = Ui.Text(panel, "Greeting", look.Greeting, Ui.V(0, 140), Ui.V(900, 70), 48f, Ui.Ink);
        greeting.Shadow = true;

        var track = Ui.Box(panel, look.Theme switch
        {
            DayTheme.Day => "sbar_Day",
            DayTheme.Morning => "sbar_morning",
            DayTheme.Evening => "sbar_evening",
            _ => "sbar_night",
        }, Ui.V(0, 205), Ui.V(420, 8), Color.White.WithAlpha(0.25f), Art.Round(4));
        track.RaycastTarget = false;
        var handle = Ui.Node(track.SceneObject, "Handle", Ui.V(0, 0), Ui.V(8, 8));
        Ui.Box(handle, "Dot", Ui.V(0, 0), Ui.V(22, 22), look.Glow, Art.Circle()).RaycastTarget = false;
        var bar = track.SceneObject.AddComponent(new Scrollbar { HandleRect = handle, Interactable = false });
        track.SceneObject.AddComponent(new ScrollbarSweep { Bar = bar });
        panel.SetActive(false);
        return (panel, bar, picture);
    }
}
