using System.Collections;
using System.Numerics;
using Zarn.Platform.Scene;

namespace Zarn.Game.Table;

/// How a card moves about the table: a straight flight from where it lies to where it goes, and the turn it
/// takes on landing on the discard pile. The offline table and the online one both move their cards with it.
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
