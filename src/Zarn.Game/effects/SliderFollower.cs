using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Effects;

/// Sets its slider to a value the game keeps elsewhere, every frame (a segmented bar mirroring a fill, say).
public sealed class SliderFollower : Component
{
    public Func<float>? Source { get; set; }

    protected override void LateUpdate()
    {
        if (Source != null && SceneObject.GetComponent<Slider>() is { } slider)
        {
            slider.Value = Source();
        }
    }
}
