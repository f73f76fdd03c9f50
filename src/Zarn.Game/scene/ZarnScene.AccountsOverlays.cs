using Zarn.Platform.Scene;

namespace Zarn.Game.Scene;

// What covers the game while it waits for the network, above every screen (built by OverlayScreens).
public sealed partial class ZarnScene
{
    public ConnectivityParts ConnectivityParts { get; private set; } = null!;

    /// Covers everything while the device is offline.
    public SceneObject NoInternetPanel => ConnectivityParts.NoInternetPanel;

    /// The web forms' notice that no network is reachable.
    public SceneObject InternetNotice => ConnectivityParts.InternetNotice;

    /// The line shown while the start-up read of the records is retried.
    public SceneObject StartupRetryLine => ConnectivityParts.StartupRetryLine;

    partial void BuildConnectivityOverlay() => ConnectivityParts = OverlayScreens.BuildConnectivity(Content, CloudRecord, Api);
}
