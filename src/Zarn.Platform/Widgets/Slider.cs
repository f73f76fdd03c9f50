using System.Numerics;
using Zarn.Platform.Input;
using Zarn.Platform.Scene;

namespace Zarn.Platform.Widgets;

/// A horizontal slider: pressing or dragging along its rectangle sets the value; the fill and handle follow.
public sealed class Slider : Component, IPointerDownHandler, IDragHandler
{
    private float _value;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    public bool WholeNumbers { get; set; }

    public bool Interactable { get; set; } = true;

    public float Value
    {
        get => _value;
        set
        {
            var v = Math.Clamp(value, MinValue, MaxValue);
            if (WholeNumbers)
            {
                v = MathF.Round(v);
            }
            if (v == _value)
            {
                return;
            }
            _value = v;
            OnValueChanged.Invoke(v);
        }
    }

    /// 0..1 position of the value between min and max.
    public float NormalizedValue => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;

    /// Child whose width grows with the value (anchored and pivoted at its left edge).
    public SceneObject? FillRect { get; set; }

    /// Child moved along the slider to the value.
    public SceneObject? HandleRect { get; set; }

    public UiEvent<float> OnValueChanged { get; private set; } = new();

    public void SetValueWithoutNotify(float value) => _value = Math.Clamp(value, MinValue, MaxValue);

    public void OnPointerDown(PointerEventData e) => SetFromPointer(e.Position);

    public void OnDrag(PointerEventData e) => SetFromPointer(e.Position);

    protected internal override void LateUpdate()
    {
        var w = SceneObject.Size.X;
        var t = NormalizedValue;
        if (FillRect != null)
        {
            FillRect.Size = new Vector2(w * t, FillRect.Size.Y);
        }
        if (HandleRect != null)
        {
            HandleRect.AnchoredPosition = new Vector2(w * t, HandleRect.AnchoredPosition.Y);
        }
    }

    private void SetFromPointer(Vector2 screen)
    {
        if (!Interactable || !SceneObject.LocalToCanvas.TryInvert(out var inv))
        {
            return;
        }
        var local = inv.Apply(Engine.Canvas.ScreenToCanvas(screen));
        var r = SceneObject.LocalRect;
        var t = r.Width <= 0 ? 0f : Math.Clamp((local.X - r.X) / r.Width, 0f, 1f);
        Value = MinValue + t * (MaxValue - MinValue);
    }
}
