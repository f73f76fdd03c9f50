using Zarn.Platform.Scene;

namespace Zarn.Game.Scene;

/// Until the menu's start-up flow exists: after the first screen's three seconds, the stand-in home shows.
public sealed class TemporaryEntry : Component
{
    public const float FirstScreenSeconds = 3f;

    public SceneObject? Home { get; init; }

    public SceneObject? FirstScreen { get; init; }

    protected override void Start() => Invoke(nameof(ShowHome), FirstScreenSeconds, ShowHome);

    private void ShowHome()
    {
        FirstScreen?.SetActive(false);
        Home?.SetActive(true);
    }
}
