using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// Tab's focus ring over every screen and the Escape key.
public sealed partial class ZarnScene
{
    /// The focus ring over everything and the Escape key; added last, so the ring is drawn on top.
    private void BuildKeyboardFocus()
    {
        // The outline the menu's cards wear, so it is painted from the first frame on; doubled for weight.
        var ring = Ui.Node(Content, "FocusRing", Ui.V(0, 0), Ui.V(10, 10), Ui.TopLeft);
        ring.AddComponent(new Image { Color = Ui.Accent, Picture = Art.Outline(24, 2), RaycastTarget = false });
        Ui.Node(ring, "Inner", Ui.V(0, 0), Ui.V(4, 4))
            .AddComponent(new Image { Color = Ui.Accent, Picture = Art.Outline(24, 2), RaycastTarget = false });
        ring.SetActive(false);
        KeyboardFocus = Content.AddComponent(new KeyboardFocus { Ring = ring, Content = Content });
    }

    /// Tab's focus ring and the Escape key.
    public KeyboardFocus KeyboardFocus { get; private set; } = null!;
}
