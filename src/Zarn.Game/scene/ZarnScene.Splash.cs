using Zarn.Game.Menu;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The splash: a greeting panel per time of day (the menu controller shows the one of the hour), the loading bar
/// over them, and its way out once the bar is full.
public sealed partial class ZarnScene
{
    /// The four themes' looks: their greeting, their panels' background and the splash's colours.
    internal static readonly (DayTheme Theme, string Name, string Greeting, string Top, string Bottom, Color Glow)[] SplashLooks =
    [
        (DayTheme.Day, "splashpnl_Day", "Good day!", "#1f74c4", "#0c3a6e", Color.FromBytes(255, 224, 102)),
        (DayTheme.Morning, "splashpnl_Morning", "Good morning!", "#4f6fb0", "#c7765a", Color.FromBytes(255, 179, 71)),
        (DayTheme.Evening, "splashpnl_evening", "Good evening!", "#3b2566", "#a8474a", Color.FromBytes(255, 112, 67)),
        (DayTheme.Night, "splashpnl_night", "Hello, night owl!", "#081030", "#1c2c5a", Color.FromBytes(230, 236, 255)),
    ];

    public SceneObject Splash { get; private set; } = null!;

    public Image LoadingBar { get; private set; } = null!;

    /// Splash panels and their scroll bars and pictures, in the order of SplashLooks.
    private readonly List<(SceneObject Panel, Scrollbar Bar, Picture Picture)> _splash = new();

    /// Whether the full loading bar leads to the home panel. The start-up routing of the accounts turns this off
    /// and decides itself between the home panel and the sign-up panel.
    public bool SplashLeadsHome { get; set; } = true;

    partial void BuildSplash()
    {
        Splash = Ui.Fill(Content, "Splash");
        // The splash itself wears the picture of this hour's panel: the window paints what is shown when the scene
        // starts before the first frame, and anything later only as time allows, which the three seconds of the
        // splash may not give. The menu controller shows the panel itself on the theme's frame.
        var hourTheme = ThemeClock.ThemeFor(Engine.Device.Clock.Now.Hour);
        var hourLook = SplashLooks.First(l => l.Theme == hourTheme);
        Splash.AddComponent(new Image { Picture = Art.Get($"splash:{hourLook.Top}:{hourLook.Bottom}", 1280, 720), RaycastTarget = false });
        foreach (var look in SplashLooks)
        {
            var picture = Art.Get($"splash:{look.Top}:{look.Bottom}", 1280, 720);
            var panel = Ui.Panel(Splash, look.Name, Color.White, picture);
            var night = look.Theme == DayTheme.Night;
            // Everything sits below the banner strip at the top of the screen.
            var orbSize = night ? 150f : 270f;
            Ui.Box(panel, "Orb", Ui.V(0, -90), Ui.V(orbSize, orbSize), night ? Color.White : look.Glow,
                night ? Art.Get("moon", 128, 128) : Art.Get("sun", 256, 256)).RaycastTarget = false;
            var title = Ui.Text(panel, "Title", Services.Settings.DisplayName, Ui.V(0, 40), Ui.V(900, 150), 130f, MenuKit.Gold);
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
            _splash.Add((panel, bar, picture));
        }

        var loading = Ui.Node(Splash, "Loading", Ui.V(0, -110), Ui.V(640, 60), Ui.Bottom);
        Ui.Box(loading, "Track", Ui.V(0, 0), Ui.V(600, 26), Color.FromBytes(0, 0, 0, 110), Art.Round(13)).RaycastTarget = false;
        LoadingBar = Ui.Box(loading, "fillbar", Ui.V(0, 0), Ui.V(600, 26), MenuKit.Gold, Art.Round(13));
        LoadingBar.RaycastTarget = false;
        LoadingBar.FillMethod = FillMethod.Horizontal;
        LoadingBar.FillAmount = 0f;
        Ui.Text(loading, "Caption", "Loading…", Ui.V(0, 40), Ui.V(300, 34), 24f, Ui.Ink.WithAlpha(0.85f));
        Splash.AddComponent(new SplashExit { Bar = LoadingBar, LeadsHome = () => SplashLeadsHome ? HomePanel : null });
    }

    private void WireSplash()
    {
        var m = Menu;
        (m.splashpnl_Day, m.sbar_Day, m.splashpnl_Day_img) = _splash[0];
        (m.splashpnl_Morning, m.sbar_morning, m.splashpnl_Morning_img) = _splash[1];
        (m.splashpnl_evening, m.sbar_evening, m.splashpnl_evening_img) = _splash[2];
        (m.splashpnl_night, m.sbar_night, m.splashpnl_night_img) = _splash[3];
        m.fillbar = LoadingBar;
    }
}
