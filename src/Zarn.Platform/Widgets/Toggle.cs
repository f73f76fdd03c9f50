using Zarn.Platform.Input;
using Zarn.Platform.Scene;

namespace Zarn.Platform.Widgets;

/// An on/off switch; shows OnMark while on and OffMark while off.
public sealed class Toggle : Component, IPointerClickHandler
{
    private bool _isOn;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
            {
                return;
            }
            _isOn = value;
            RefreshMarks();
            OnValueChanged.Invoke(value);
        }
    }

    public bool Interactable { get; set; } = true;

    public SceneObject? OnMark { get; set; }

    public SceneObject? OffMark { get; set; }

    public UiEvent<bool> OnValueChanged { get; private set; } = new();

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        RefreshMarks();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (Interactable)
        {
            IsOn = !IsOn;
        }
    }

    protected internal override void OnEnable() => RefreshMarks();

    private void RefreshMarks()
    {
        if (OnMark is { IsDestroyed: false } on && on.ActiveSelf != _isOn)
        {
            on.SetActive(_isOn);
        }
        if (OffMark is { IsDestroyed: false } off && off.ActiveSelf == _isOn)
        {
            off.SetActive(!_isOn);
        }
    }
}
