using System.Numerics;
using Zarn.Platform.Input;
using Zarn.Platform.Scene;

namespace Zarn.Game.Effects;

/// Lets the pointer carry an element: pressed, it follows the pointer each frame until released.
public sealed class UIElementDragger : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler,
    IEndDragHandler
{
    private bool dragging;

    public void OnPointerDown(PointerEventData e)
    {
        dragging = true;
        Engine.Log.Info("Dragging " + SceneObject.Name);
    }

    public void OnPointerUp(PointerEventData e)
    {
        dragging = false;
        Engine.Log.Info("Dropped " + SceneObject.Name);
    }

    // Taking the drag keeps it on this element, so nothing beneath starts one of its own.
    public void OnBeginDrag(PointerEventData e)
    {
    }

    public void OnDrag(PointerEventData e)
    {
    }

    public void OnEndDrag(PointerEventData e)
    {
    }

    protected override void Update()
    {
        if (!dragging)
        {
            return;
        }
        // Screen pixels are taken as local units as they are; on a canvas shown at its own size they agree.
        var p = Engine.Events.PointerPosition;
        SceneObject.LocalPosition = new Vector3(p.X, p.Y, 0f);
    }
}
