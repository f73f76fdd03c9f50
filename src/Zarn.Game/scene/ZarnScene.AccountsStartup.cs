using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

// With a realtime database the accounts route the start-up (home, the first sign-up panel or the sign-in panel),
// so the splash only closes; a quiet cover fills the moment between the splash and the first screen.
public sealed partial class ZarnScene
{
    /// Shown from the start until the start-up decision has shown a screen.
    public SceneObject StartupWait { get; private set; } = null!;

    private void BuildStartupWait()
    {
        var cover = Ui.Panel(Content, "StartupWait", Color.White, Art.Gradient("#10324a", "#0a1a28"));
        StartupWait = cover;
        var spinner = Ui.Box(cover, "Spinner", Ui.V(0, -20), Ui.V(100, 100), Ui.Accent, Art.Ring(20));
        spinner.RaycastTarget = false;
        spinner.SceneObject.AddComponent(new AnimationPlayer { PlayOnEnable = "spin" });
        Ui.Text(cover, "Caption", "Loading your game...", Ui.V(0, 75), Ui.V(600, 50), 30f).Shadow = true;
    }

    private void WireStartupRouting()
    {
        // Without a realtime database nothing can tell a new device from a known one: the splash then leads home.
        SplashLeadsHome = Services.RealtimeDatabase is null;
        if (SplashLeadsHome)
        {
            StartupWait.SetActive(false);
            return;
        }

        var cover = StartupWait.AddComponent<StartupCover>();
        foreach (var screen in new[] { Menu.Home, FirstSignUpPanel, SignInPanel })
        {
            if (screen is not null)
            {
                cover.WaitsFor.Add(screen);
            }
        }
    }
}
