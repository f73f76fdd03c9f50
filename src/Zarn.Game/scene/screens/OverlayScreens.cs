using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The covers over every screen that say the game is busy: the start-up wait between the splash and the first
/// screen, and the loading overlay of a request.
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
}
