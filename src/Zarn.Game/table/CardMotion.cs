using System.Collections;
using System.Numerics;
using Zarn.Platform.Scene;

namespace Zarn.Game.Table;

/// How a card moves about the table: a straight flight from where it lies to where it goes, the glide of a card
/// already in its place, and the turn it takes on landing on the discard pile. The offline table and the online
/// one both move their cards with it.
public static class CardMotion
{
    /// Each card landing on the pile lies this many degrees further round than the one under it.
    public const float LandingTurn = -50f;

    /// Flies a card in a straight line over <paramref name="seconds"/> of <paramref name="deltaTime"/>; no layout
    /// pulls it about meanwhile, and it is left at the end, back under its holder's layout. A card destroyed on
    /// the way (the table cleared) is let go.
    /// <paramref name="elapsed"/> hears the time flown after each step.
    public static IEnumerator Flight(SceneObject card, Vector3 start, Vector3 end, float seconds, Func<float> deltaTime, Action<float>? elapsed = null)
    {
        card.LayoutIgnored = true;
        var flown = 0f;
        while (flown <= seconds)
        {
            if (card.IsDestroyed)
            {
                yield break;
            }
            flown += deltaTime();
            elapsed?.Invoke(flown);
            card.Position = Vector3.Lerp(start, end, Math.Clamp(flown / seconds, 0f, 1f));
            yield return null;
        }
        card.LayoutIgnored = false;
    }

    /// A card already in its place (a penalty card in the hand) is drawn gliding there from
    /// <paramref name="from"/>: it eases out over <paramref name="seconds"/> after a wait of <paramref name="delay"/>
    /// (a negative wait: that much of the glide already lies behind), drawn at its start until then. The layout
    /// keeps the card itself where it belongs throughout; only where it is drawn moves.
    public static IEnumerator Glide(SceneObject card, Vector3 from, float delay, float seconds, Func<float> deltaTime)
    {
        var start = new Vector2(from.X, from.Y);
        var elapsed = -delay;
        while (elapsed < seconds && !card.IsDestroyed)
        {
            GlideAt(card, start, elapsed, seconds);
            elapsed += deltaTime();
            yield return null;
        }
        if (!card.IsDestroyed)
        {
            card.VisualOffset = Vector2.Zero;
        }
    }

    /// One step of a glide: the card's drawing lies between where it set off and where it is, eased out.
    internal static void GlideAt(SceneObject card, Vector2 start, float elapsed, float seconds)
    {
        var at = card.Position;
        var p = Math.Clamp(elapsed / seconds, 0f, 1f);
        var ease = 1f - (1f - p) * (1f - p);
        card.VisualOffset = (start - new Vector2(at.X, at.Y)) * (1f - ease);
    }

    /// A card that has landed on the pile turns on from the card under it.
    public static void Land(SceneObject card, SceneObject? under)
    {
        if (under == null)
        {
            return;
        }
        var own = card.EulerAngles;
        card.EulerAngles = new Vector3(own.X, own.Y, under.EulerAngles.Z + LandingTurn);
    }
}
