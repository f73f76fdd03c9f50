using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

// What covers the game while it waits: the no-internet panel, the loading overlay, the no-network notice of the
// web forms and the start-up retry line. They are moved on top of every screen once all screens exist.
public sealed partial class ZarnScene
{
    /// Covers everything while the device is offline.
    public SceneObject NoInternetPanel { get; private set; } = null!;

    /// Shown while a web API request is under way.
    public SceneObject LoadingOverlay { get; private set; } = null!;

    /// The web forms' notice that no network is reachable.
    public SceneObject InternetNotice { get; private set; } = null!;

    /// The line shown while the start-up read of the records is retried.
    public SceneObject StartupRetryLine { get; private set; } = null!;

    private void BuildAccountOverlays()
    {
        var retry = Ui.Text(Content, "StartupRetry", "", Ui.V(0, -70), Ui.V(900, 50), 28f, Ui.Accent, TextAlign.Center, Ui.Bottom);
        retry.Bold = true;
        retry.Shadow = true;
        CloudRecord.startup_retry_message = retry;
        StartupRetryLine = retry.SceneObject;
        StartupRetryLine.SetActive(false);

        var notice = MessageBox(Content, "InternetNotice", Ui.V(0, 90), Ui.V(640, 70), Ui.Danger);
        notice.Anchor = Ui.Top;
        Ui.Text(notice, "Text", "No network connection. Please connect and try again.", Ui.V(-20, 0), Ui.V(570, 60), 22f).Wrap = true;
        InternetNotice = notice;
        Api.internetbtn = notice;

        var loading = Ui.Panel(Content, "LoadingOverlay", Color.FromBytes(0, 0, 0, 150));
        LoadingOverlay = loading;
        Api.loadingpnl = loading;
        var spinner = Ui.Node(loading, "Spinner", Ui.V(0, -30), Ui.V(90, 90));
        spinner.AddComponent(new Image { Picture = Art.Ring(22), Color = Ui.Accent, RaycastTarget = false });
        spinner.AddComponent(new AnimationPlayer { PlayOnEnable = "spin" });
        Ui.Text(loading, "Text", "Please wait...", Ui.V(0, 50), Ui.V(400, 40), 26f);
        loading.SetActive(false);

        var offline = Ui.Panel(Content, "NoInternetPanel", Color.FromBytes(8, 12, 20, 235));
        NoInternetPanel = offline;
        CloudRecord.No_internet_panel = offline;
        var icon = Ui.Node(offline, "Icon", Ui.V(0, -90), Ui.V(110, 110));
        icon.AddComponent(new Image { Picture = Art.Icon("lock"), Color = Ui.Accent, RaycastTarget = false });
        Ui.Text(offline, "Title", "No internet connection", Ui.V(0, 10), Ui.V(800, 60), 40f, Ui.Ink).Bold = true;
        Ui.Text(offline, "Text", "The game waits here and goes on where it stopped once the connection is back.", Ui.V(0, 70), Ui.V(900, 40), 24f, Ui.Muted);
        offline.SetActive(false);
    }

    /// Puts the covers above every screen built so far (they come last in drawing order).
    private void RaiseAccountOverlays()
    {
        StartupRetryLine.SetAsLastSibling();
        InternetNotice.SetAsLastSibling();
        LoadingOverlay.SetAsLastSibling();
        NoInternetPanel.SetAsLastSibling();
    }
}
