using System.Numerics;
using Zarn.Platform.Input;
using Zarn.Platform.Scene;

namespace Zarn.Platform.Widgets;

/// A scroll bar: value 0..1 and a handle whose length is Size of the track. Horizontal unless Vertical is set.
public sealed class Scrollbar : Component, IPointerDownHandler, IDragHandler
{
    private float _value;
    private float _size = 0.2f;

    public bool Vertical { get; set; }

    public bool Interactable { get; set; } = true;

    public float Value
    {
        get => _value;
        set
        {
            var v = Math.Clamp(value, 0f, 1f);
            if (v == _value)
            {
                return;
            }
            _value = v;
            OnValueChanged.Invoke(v);
        }
    }

    /// Handle length as a share of the track, 0..1.
    public float Size
    {
        get => _size;
        set => _size = Math.Clamp(value, 0f, 1f);
    }

    /// Child placed and sized by the bar; its anchor and pivot are set to the track's top-left.
    public SceneObject? HandleRect { get; set; }

    public UiEvent<float> OnValueChanged { get; private set; } = new();

    public void OnPointerDown(PointerEventData e) => SetFromPointer(e.Position);

    public void OnDrag(PointerEventData e) => SetFromPointer(e.Position);

    protected internal override void LateUpdate()
    {
        if (HandleRect == null)
        {
            return;
        }
        var track = SceneObject.Size;
        HandleRect.Anchor = Vector2.Zero;
        HandleRect.Pivot = Vector2.Zero;
        if (Vertical)
        {
            var h = track.Y * _size;
            HandleRect.Size = new Vector2(track.X, h);
            HandleRect.AnchoredPosition = new Vector2(0f, (track.Y - h) * _value);
        }
        else
        {
            var w = track.X * _size;
            HandleRect.Size = new Vector2(w, track.Y);
            HandleRect.AnchoredPosition = new Vector2((track.X - w) * _value, 0f);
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
        var free = Vertical ? r.Height * (1 - _size) : r.Width * (1 - _size);
        if (free <= 0)
        {
            return;
        }
        var along = Vertical ? local.Y - r.Y - r.Height * _size / 2 : local.X - r.X - r.Width * _size / 2;
        Value = along / free;
    }
}
