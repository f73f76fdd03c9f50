using Zarn.Platform.Scene;

namespace Zarn.Game.Scene;

/// Shows its target only while one of the watched panels is shown (the player slots over the mode panels).
/// Sits on an object that stays active, since a hidden object gets no hooks.
public sealed class VisibleWhileAnyShown : Component
{
    public SceneObject? Target { get; set; }

    public Func<IEnumerable<SceneObject?>>? Watched { get; set; }

    protected override void LateUpdate()
    {
        if (Target == null || Watched == null)
        {
            return;
        }
        var any = false;
        foreach (var panel in Watched())
        {
            any |= panel is { ActiveInHierarchy: true };
        }
        if (Target.ActiveSelf != any)
        {
            Target.SetActive(any);
        }
    }
}
