using Zarn.Platform.Scene;

namespace Zarn.Game.Scene;

/// Calls back each time its object is shown.
public sealed class ShownHook : Component
{
    public Action? Shown { get; set; }

    protected override void OnEnable() => Shown?.Invoke();
}
