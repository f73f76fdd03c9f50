using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// Closes the splash once its loading bar is full, and opens the panel it leads to, if any.
public sealed class SplashExit : Component
{
    public Image? Bar { get; set; }

    /// The panel to open when the splash closes; null when another controller routes the start-up.
    public Func<SceneObject?>? LeadsHome { get; set; }

    protected override void Update()
    {
        if (Bar == null || Bar.FillAmount < 1f)
        {
            return;
        }
        LeadsHome?.Invoke()?.SetActive(true);
        SceneObject.SetActive(false);
    }
}
