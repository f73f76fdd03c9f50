using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// Shows the same picture as another image (the player's avatar on the slots and rankings).
public sealed class PictureMirror : Component
{
    public Image? Target { get; set; }

    public Func<Image?>? Source { get; set; }

    protected override void LateUpdate()
    {
        if (Target != null && Source?.Invoke()?.Picture is { } picture)
        {
            Target.Picture = picture;
        }
    }
}
