using Zarn.Platform.Scene;

namespace Zarn.Game.Scene;

/// Shows its target only while one of the watched panels is shown (the player slots over the mode panels, the gift
/// over the home panel). Sits on an object that stays active, since a hidden object gets no hooks.
public sealed class VisibleWhileAnyShown : Component
{
    public SceneObject? Target { get; set; }

    /// The panels to watch, read once at the first frame: the scene sets every reference before then.
    public Func<IEnumerable<SceneObject?>>? Watched { get; set; }

    /// Whether a watched panel counts as shown by its own flag, whatever its parents say; otherwise it must be
    /// visible on screen.
    public bool ByOwnFlag { get; set; }

    private SceneObject?[] _watched = [];

    protected override void Start() => _watched = Watched?.Invoke().ToArray() ?? [];

    protected override void LateUpdate()
    {
        if (Target == null)
        {
            return;
        }
        var any = false;
        foreach (var panel in _watched)
        {
            any |= ByOwnFlag ? panel is { ActiveSelf: true } : panel is { ActiveInHierarchy: true };
        }
        if (Target.ActiveSelf != any)
        {
            Target.SetActive(any);
        }
    }
}
