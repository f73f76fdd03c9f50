using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Effects;

/// Shows one of two child objects for a toggle's state: the first while it is off, the second while it is on.
public sealed class CustomToggle : Component
{
    public SceneObject? offState;

    public SceneObject? onState;

    /// The toggle followed; by default the component's own.
    public Toggle? parentToggle;

    private bool activated;

    protected override void OnEnable()
    {
        if (activated)
        {
            return;
        }
        activated = true;
        InitStates();
    }

    /// Finds what the scene left unset and listens to the toggle.
    public void InitStates()
    {
        parentToggle ??= SceneObject.GetComponent<Toggle>();
        parentToggle?.OnValueChanged.AddListener(OnValueChanged);
        if (offState == null && SceneObject.ChildCount > 0)
        {
            offState = SceneObject.GetChild(0);
        }
        if (onState == null && SceneObject.ChildCount > 1)
        {
            onState = SceneObject.GetChild(1);
        }
    }

    /// Shows the state object that matches the toggle; the argument is not needed.
    public void OnValueChanged(bool newValue)
    {
        if (parentToggle == null || offState == null || onState == null)
        {
            InitStates();
        }
        if (parentToggle == null)
        {
            return;
        }
        var on = parentToggle.IsOn;
        offState?.SetActive(!on);
        onState?.SetActive(on);
    }
}
