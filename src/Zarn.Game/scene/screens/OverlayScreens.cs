using Zarn.Game.Accounts;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// What covers the game while it waits for the network: the no-internet panel over everything, the web forms'
/// notice that no network is reachable, and the line shown while the start-up read of the records is retried.
public sealed record ConnectivityParts(SceneObject NoInternetPanel, SceneObject InternetNotice, SceneObject StartupRetryLine);

/// The covers over every screen that say the game is busy: the start-up wait between the splash and the first
/// screen, the loading overlay of a request, and the connectivity covers.
internal static class OverlayScreens
{
    /// The start-up wait, shown: a quiet cover until the start-up decision has shown a screen.
    public static SceneObject BuildStartupWait(SceneObject parent)
    {
        var cover = Ui.Panel(parent, "StartupWait", Color.White, Art.Gradient("#10324a", "#0a1a28"));
        var spinner = Ui.Box(cover, "Spinner", Ui.V(0, -20), Ui.V(100, 100), Ui.Accent, Art.Ring(20));
        spinner.RaycastTarget = false;
        spinner.SceneObject.AddComponent(new AnimationPlayer { PlayOnEnable = "spin" });
        Ui.Text(cover, "Caption", "Loading your game...", Ui.V(0, 75), Ui.V(600, 50), 30f).Shadow = true;
        return cover;
    }

    /// Tab's focus ring, hidden: the outline the menu's cards wear, so it is painted from the first frame on;
    /// doubled for weight.
    public static SceneObject BuildFocusRing(SceneObject parent)
    {
        var ring = Ui.Node(parent, "FocusRing", Ui.V(0, 0), Ui.V(10, 10), Ui.TopLeft);
        ring.AddComponent(new Image { Color = Ui.Accent, Picture = Art.Outline(24, 2), RaycastTarget = false });
        Ui.Node(ring, "Inner", Ui.V(0, 0), Ui.V(4, 4))
            .AddComponent(new Image { Color = Ui.Accent, Picture = Art.Outline(24, 2), RaycastTarget = false });
        ring.SetActive(false);
        return ring;
    }

    /// The loading overlay, hidden.
    public static SceneObject BuildLoadingPanel(SceneObject parent)
    {
        var panel = Ui.Panel(parent, "loading_panel", Color.FromBytes(0, 0, 0, 160));
        var spinner = Ui.Box(panel, "Spinner", Ui.V(0, -20), Ui.V(110, 110), MenuKit.Gold, Art.Ring(20));
        spinner.RaycastTarget = false;
        spinner.SceneObject.AddComponent(new AnimationPlayer { PlayOnEnable = "spin", Speed = 1f });
        Ui.Text(panel, "Caption", "Please wait…", Ui.V(0, 80), Ui.V(400, 50), 30f).Shadow = true;
        panel.SetActive(false);
        return panel;
    }

    /// Builds the start-up retry line, the web forms' no-network notice and the no-internet panel, hidden, under
    /// parent; the cloud record and the web API client show and hide them.
    public static ConnectivityParts BuildConnectivity(SceneObject parent, Database db, ApihandleEvil api)
    {
        var retry = Ui.Text(parent, "StartupRetry", "", Ui.V(0, -125), Ui.V(900, 50), 28f, Ui.Accent, TextAlign.Center, Ui.Bottom);
        retry.Bold = true;
        retry.Shadow = true;
        db.startup_retry_message = retry;
        retry.SceneObject.SetActive(false);

        // Above the banner strip, so the notice is never hidden under an advert.
        var notice = FormKit.MessageBox(parent, "InternetNotice", Ui.V(0, 52), Ui.V(640, 70), Ui.Danger);
        notice.Anchor = Ui.Top;
        Ui.Text(notice, "Text", "No network connection. Please connect and try again.", Ui.V(-20, 0), Ui.V(570, 60), 22f).Wrap = true;
        api.internetbtn = notice;

        var offline = Ui.Panel(parent, "NoInternetPanel", Color.FromBytes(8, 12, 20, 235));
        db.No_internet_panel = offline;
        var icon = Ui.Node(offline, "Icon", Ui.V(0, -90), Ui.V(110, 110));
        icon.AddComponent(new Image { Picture = Art.Icon("lock"), Color = Ui.Accent, RaycastTarget = false });
        Ui.Text(offline, "Title", "No internet connection", Ui.V(0, 10), Ui.V(800, 60), 40f, Ui.Ink).Bold = true;
        Ui.Text(offline, "Text", "The game waits here and goes on where it stopped once the connection is back.", Ui.V(0, 70), Ui.V(900, 40), 24f, Ui.Muted);
        offline.SetActive(false);
        return new ConnectivityParts(offline, notice, retry.SceneObject);
    }
}
