using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// Overlays over every screen: the loading overlay, then whatever the accounts put above it.
public sealed partial class ZarnScene
{
    public SceneObject LoadingPanel { get; private set; } = null!;

    partial void BuildOverlays()
    {
        var panel = Ui.Panel(Content, "loading_panel", Color.FromBytes(0, 0, 0, 160));
        LoadingPanel = panel;
        var spinner = Ui.Box(panel, "Spinner", Ui.V(0, -20), Ui.V(110, 110), MenuKit.Gold, Art.Ring(20));
        spinner.RaycastTarget = false;
        spinner.SceneObject.AddComponent(new AnimationPlayer { PlayOnEnable = "spin", Speed = 1f });
        Ui.Text(panel, "Caption", "Please wait…", Ui.V(0, 80), Ui.V(400, 50), 30f).Shadow = true;
        panel.SetActive(false);
        BuildConnectivityOverlay();
    }

    /// The no-internet panel of the accounts, above the loading overlay.
    partial void BuildConnectivityOverlay();
}
