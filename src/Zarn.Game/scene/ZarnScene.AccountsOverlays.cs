using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

// What covers the game while it waits: the no-internet panel, the no-network notice of the web forms and the
// start-up retry line, above every screen.
public sealed partial class ZarnScene
{
    /// Covers everything while the device is offline.
    public SceneObject NoInternetPanel { get; private set; } = null!;

    /// The web forms' notice that no network is reachable.
    public SceneObject InternetNotice { get; private set; } = null!;

    /// The line shown while the start-up read of the records is retried.
    public SceneObject StartupRetryLine { get; private set; } = null!;

    partial void BuildConnectivityOverlay()
    {
        var retry = Ui.Text(Content, "StartupRetry", "", Ui.V(0, -125), Ui.V(900, 50), 28f, Ui.Accent, TextAlign.Center, Ui.Bottom);
        retry.Bold = true;
        retry.Shadow = true;
        CloudRecord.startup_retry_message = retry;
        StartupRetryLine = retry.SceneObject;
        StartupRetryLine.SetActive(false);

        // Above the banner strip, so the notice is never hidden under an advert.
        var notice = MessageBox(Content, "InternetNotice", Ui.V(0, 52), Ui.V(640, 70), Ui.Danger);
        notice.Anchor = Ui.Top;
        Ui.Text(notice, "Text", "No network connection. Please connect and try again.", Ui.V(-20, 0), Ui.V(570, 60), 22f).Wrap = true;
        InternetNotice = notice;
        Api.internetbtn = notice;

        var offline = Ui.Panel(Content, "NoInternetPanel", Color.FromBytes(8, 12, 20, 235));
        NoInternetPanel = offline;
        CloudRecord.No_internet_panel = offline;
        var icon = Ui.Node(offline, "Icon", Ui.V(0, -90), Ui.V(110, 110));
        icon.AddComponent(new Image { Picture = Art.Icon("lock"), Color = Ui.Accent, RaycastTarget = false });
        Ui.Text(offline, "Title", "No internet connection", Ui.V(0, 10), Ui.V(800, 60), 40f, Ui.Ink).Bold = true;
        Ui.Text(offline, "Text", "The game waits here and goes on where it stopped once the connection is back.", Ui.V(0, 70), Ui.V(900, 40), 24f, Ui.Muted);
        offline.SetActive(false);
    }
}
