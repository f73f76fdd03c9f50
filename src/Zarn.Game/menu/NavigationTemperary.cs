using Zarn.Platform.Scene;

namespace Zarn.Game.Menu;

/// Leaves the sign-in screen for the home screen.
public sealed class NavigationTemperary : Component
{
    public SceneObject? sign_IN_screen, Home_screen, fake_linear_loop;

    public void close_signup()
    {
        sign_IN_screen?.SetActive(false);
        Home_screen?.SetActive(true);
        fake_linear_loop?.SetActive(true);
    }
}
