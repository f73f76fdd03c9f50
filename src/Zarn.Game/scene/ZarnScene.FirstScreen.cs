using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// A first screen until the real splash lands: the game's name and a loading bar that fills.
public sealed partial class ZarnScene
{
    public SceneObject? FirstScreen { get; private set; }

    partial void BuildSplash()
    {
        var panel = Ui.Panel(Content, "FirstScreen", Color.White, Art.Gradient("#10324a", "#0a1a28"));
        FirstScreen = panel;
        var title = Ui.Text(panel, "Title", Services.Settings.DisplayName, Ui.V(0, -80), Ui.V(800, 160), 120f, Ui.Accent);
        title.Bold = true;
        title.Shadow = true;
        Ui.Box(panel, "BarTrack", Ui.V(0, 120), Ui.V(600, 28), Color.FromBytes(255, 255, 255, 50), Art.Round(14));
        var fill = Ui.Box(panel, "BarFill", Ui.V(0, 120), Ui.V(600, 28), Ui.Accent, Art.Round(14));
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.SceneObject.AddComponent<FirstScreenBar>();
    }
}
