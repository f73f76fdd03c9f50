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

    // The spring-back, made once for the card and stepped again at every refused drag it ends.
    private SpringBackStep? _springBack;
    private Zarn.Platform.Timing.Routine _springing;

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
        // A spring-back still under way carries on from where the face is now.
        if (wasHeld && _springing.IsDone && SceneObject.ChildCount > 1 && Gameplaycontroll.FaceImage(SceneObject).VisualOffset != Vector2.Zero)
        {
            _springing = StartRoutine((_springBack ??= new SpringBackStep(this)).Again(), "SpringBack");
        }
    }

    protected override void ResetTo(Component template)
    {
        base.ResetTo(template);
        var t = (RefusedDrag)template;
        Table = t.Table;
        Reason = t.Reason;
        _pull = t._pull;
        _held = t._held;
        _springing = default;
    }

    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        // A copied card springs its own face back, never the template's.
        _springBack = new SpringBackStep(this);
        _springing = default;
    }

    private float ScaleFactor => Engine.Canvas.ScaleFactor <= 0f ? 1f : Engine.Canvas.ScaleFactor;

    private static Vector2 Clamp(Vector2 v) => v.Length() > MaxGive ? Vector2.Normalize(v) * MaxGive : v;

    // Only the drawing of the face (the card's second child) moves; the card and what the pointer hits stay.
    private void Place(Vector2 offset) => Gameplaycontroll.FaceImage(SceneObject).VisualOffset = offset;

    // Springs the face back to its place, one step a frame, on unscaled time so it settles while the table is
    // held too; it ends when the face is home or the card is held again.
    private sealed class SpringBackStep(RefusedDrag owner) : System.Collections.IEnumerator
    {
        public object? Current => null;

        public SpringBackStep Again() => this;

        public bool MoveNext()
        {
            var face = Gameplaycontroll.FaceImage(owner.SceneObject);
            if (owner._held || face.VisualOffset == Vector2.Zero)
            {
                return false;
            }
            var at = face.VisualOffset;
            var k = 1f - MathF.Exp(-Return * owner.Engine.Clock.UnscaledDeltaTime);
            owner.Place(at.LengthSquared() < 0.25f ? Vector2.Zero : at * (1f - k));
            return true;
        }

        public void Reset()
        {
        }
    }
}
