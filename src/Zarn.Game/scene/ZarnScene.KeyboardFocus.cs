
namespace Zarn.Game.Scene;

/// Tab's focus ring over every screen and the Escape key.
public sealed partial class ZarnScene
{
    /// The focus ring over everything and the Escape key; added last, so the ring is drawn on top.
    private void BuildKeyboardFocus()
    {
        var ring = OverlayScreens.BuildFocusRing(Content);
        KeyboardFocus = Content.AddComponent(new KeyboardFocus { Ring = ring, Content = Content });
    }

    /// Tab's focus ring and the Escape key.
    public KeyboardFocus KeyboardFocus { get; private set; } = null!;
}
