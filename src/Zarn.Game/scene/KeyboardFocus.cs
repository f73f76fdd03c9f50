using System.Numerics;
using Zarn.Platform.Input;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The keyboard's way round every screen: a ring drawn around the control Tab has reached, and Escape, which
/// presses the top-most Back, Close, Cancel or table Home control a click could reach (closing a dialog or an
/// advert, going back a page, asking to leave a match).
public sealed class KeyboardFocus : Component
{
    private static readonly HashSet<string> EscapeNames = ["Back", "Close", "Cancel", "HomeButton", "Stay"];

    /// The ring; drawn over everything.
    public SceneObject? Ring { get; set; }

    /// Content to search for the control Escape presses.
    public SceneObject? Content { get; set; }

    protected override void OnEnable() => Engine.Events.KeyPressed += OnKey;

    protected override void OnDisable() => Engine.Events.KeyPressed -= OnKey;

    private void OnKey(Key key)
    {
        if (key == Key.Escape && EscapeTarget() is { } button)
        {
            button.Press();
        }
    }

    /// The control Escape would press now, or null.
    public Button? EscapeTarget()
    {
        Button? found = null;
        if (Content != null)
        {
            Search(Content, ref found);
        }
        return found;
    }

    // Later in the tree is drawn later, on top: the last reachable match wins.
    private void Search(SceneObject o, ref Button? found)
    {
        if (!o.ActiveInHierarchy)
        {
            return;
        }
        if (EscapeNames.Contains(o.Name) && o.GetComponent<Button>() is { Interactable: true, IsActiveAndEnabled: true } b &&
            Engine.Events.CanReach(o))
        {
            found = b;
        }
        for (var i = 0; i < o.ChildCount; i++)
        {
            Search(o.GetChild(i), ref found);
        }
    }

    protected override void LateUpdate()
    {
        if (Ring == null)
        {
            return;
        }
        var target = Engine.Events.FocusFromKeyboard ? (Engine.Events.Focused as Component)?.SceneObject : null;
        var show = target is { ActiveInHierarchy: true } && Engine.Events.CanReach(target);
        if (Ring.ActiveSelf != show)
        {
            Ring.SetActive(show);
        }
        if (!show)
        {
            return;
        }
        var r = target!.LocalRect;
        var m = target.LocalToCanvas;
        var a = m.Apply(new Vector2(r.X, r.Y));
        var b = m.Apply(new Vector2(r.X + r.Width, r.Y + r.Height));
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        Ring.Position = new Vector3((min + max) / 2f, 0f);
        Ring.Size = max - min + new Vector2(16f, 16f);
        if (Ring.ChildCount > 0)
        {
            Ring.GetChild(0).Size = Ring.Size - new Vector2(5f, 5f);
        }
    }
}
