using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// Fills the first screen's loading bar over three seconds.
public sealed class FirstScreenBar : Component
{
    protected override void Update()
    {
        var image = SceneObject.RequireComponent<Image>();
        image.FillAmount = MathF.Min(1f, image.FillAmount + Engine.Clock.DeltaTime / 3f);
    }
}
