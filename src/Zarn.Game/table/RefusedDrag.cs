using System.Numerics;
using Zarn.Platform.Input;
using Zarn.Platform.Scene;

namespace Zarn.Game.Table;

/// A drag of a card of the human's hand that cannot be played: the card's face gives a little under the
/// pointer and springs back when let go, and the table says why. The card itself never leaves its place.
/// It takes the drags the card component does not (switched off outside the human's turn), and the card
/// component hands it the drags it refuses.
public sealed class RefusedDrag : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    // How far the face follows the pointer, and how fast it returns (per second).
    private const float Give = 0.3f;
    private const float MaxGive = 36f;
    private const float Return = 18f;

    private Vector2 _pull;
    private bool _held;

    public Gameplaycontroll? Table { get; set; }

    /// The reason given for the refused drag in progress, or null.
    public string? Reason { get; private set; }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Table?.RefusalOf(SceneObject) is { } reason)
        {
            Refuse(reason);
        }
    }

    public void OnDrag(PointerEventData eventData) => Follow(eventData.Delta / ScaleFactor);

    public void OnEndDrag(PointerEventData eventData) => Release();

    /// Starts a refused drag: the reason goes up over the table.
    public void Refuse(string reason)
    {
        Reason = reason;
        _held = true;
        _pull = Vector2.Zero;
        Table?.Say(reason);
    }

    public void Follow(Vector2 canvasDelta)
    {
        if (!_held)
        {
            return;
        }
        _pull += canvasDelta;
        Place(Clamp(_pull * Give));
    }

    public void Release()
    {
        var wasHeld = _held;
        _held = false;
        Reason = null;
        if (wasHeld && SceneObject.ChildCount > 1 && Gameplaycontroll.FaceImage(SceneObject).VisualOffset != Vector2.Zero)
        {
            StartRoutine(SpringBack(), nameof(SpringBack));
        }
    }

    private float ScaleFactor => Engine.Canvas.ScaleFactor <= 0f ? 1f : Engine.Canvas.ScaleFactor;

    private static Vector2 Clamp(Vector2 v) => v.Length() > MaxGive ? Vector2.Normalize(v) * MaxGive : v;

    // Only the drawing of the face (the card's second child) moves; the card and what the pointer hits stay.
    private void Place(Vector2 offset) => Gameplaycontroll.FaceImage(SceneObject).VisualOffset = offset;

    // Springs the face back to its place, on unscaled time so it settles while the table is held too.
    private System.Collections.IEnumerator SpringBack()
    {
        var face = Gameplaycontroll.FaceImage(SceneObject);
        while (!_held && face.VisualOffset != Vector2.Zero)
        {
            var at = face.VisualOffset;
            var k = 1f - MathF.Exp(-Return * Engine.Clock.UnscaledDeltaTime);
            Place(at.LengthSquared() < 0.25f ? Vector2.Zero : at * (1f - k));
            yield return null;
        }
    }
}
