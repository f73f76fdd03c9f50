using Zarn.Platform.Scene;

namespace Zarn.Game.Scene;

/// Covers the gap between the splash closing and the start-up decision showing the first screen; it leaves for
/// good as soon as one of the screens it waits for is shown.
public sealed class StartupCover : Component
{
    public List<SceneObject> WaitsFor { get; } = new();

    // Late, so a screen shown by any hook of this frame lifts the cover before the next frame's input.
    protected override void LateUpdate()
    {
        foreach (var screen in WaitsFor)
        {
            if (screen.ActiveSelf)
            {
                SceneObject.SetActive(false);
                return;
            }
        }
    }
}
