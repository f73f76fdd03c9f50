using System.Numerics;
using Zarn.Platform.Input;
using Zarn.Platform.Scene;

namespace Zarn.Game.Online;

/// A card of the player's own hand at an online table: dragged 40 canvas units or more during the player's turn,
/// it is asked to be played; the server's answer (the next view) moves it, a refusal puts it back.
public sealed class OnlineCard : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const float PlayDistance = 40f;

    public OnlineTable? Table { get; set; }

    private Vector2 _start;
    private bool _dragging;

    public void OnBeginDrag(PointerEventData e)
    {
        _dragging = Table != null && Table.MyTurnLive() && Table.Fits(SceneObject.Name);
        _start = SceneObject.AnchoredPosition;
    }

    public void OnDrag(PointerEventData e)
    {
        if (_dragging)
        {
            var scale = Engine.Canvas.ScaleFactor;
            SceneObject.AnchoredPosition += e.Delta / (scale <= 0f ? 1f : scale);
        }
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!_dragging)
        {
            return;
        }
        _dragging = false;
        if (Vector2.Distance(SceneObject.AnchoredPosition, _start) < PlayDistance)
        {
            Return();
            return;
        }
        SceneObject.LayoutIgnored = true;
        Table!.Dropped(this);
    }

    /// Back into the hand's row.
    public void Return()
    {
        SceneObject.LayoutIgnored = false;
        SceneObject.AnchoredPosition = _start;
    }
}
