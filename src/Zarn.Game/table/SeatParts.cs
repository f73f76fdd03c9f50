using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Table;

/// One seat at the table as the scene built it: its badge with avatar, name plate, sweep ring, turn-timer ring,
/// deal marker and last-card marker, and the holder of its hand.
public sealed record SeatParts(
    SceneObject Badge,
    Image Avatar,
    Label Name,
    Image SweepRing,
    Image Ring,
    SceneObject DealMarker,
    SceneObject LastCardMarker,
    SceneObject Hand)
{
    /// The parts of a badge laid out in the fixed order of its children: avatar, name plate (its label first),
    /// sweep ring, turn-timer ring, deal marker, last-card marker.
    public static SeatParts FromBadge(SceneObject badge, SceneObject hand) => new(
        badge,
        badge.GetChild(0).RequireComponent<Image>(),
        badge.GetChild(1).GetChild(0).RequireComponent<Label>(),
        badge.GetChild(2).RequireComponent<Image>(),
        badge.GetChild(3).RequireComponent<Image>(),
        badge.GetChild(4),
        badge.GetChild(5),
        hand);
}
