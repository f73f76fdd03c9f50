using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The table's own pictures; the desktop host paints these recipes (a family it does not know yet is drawn
/// as a flat placeholder).
public static class TablePictures
{
    /// The felt of the table, a rounded slab with a soft light in the middle.
    public static Picture Felt => Art.Get("felt:table", 512, 256);

    /// The effect banner after an ace: the next seat is skipped.
    public static Picture Skip => Art.Get("tablefx:skip", 256, 256, "skip_sprite");

    /// The effect banner after a seven: the next seat draws two.
    public static Picture DrawTwo => Art.Get("tablefx:draw2", 256, 256, "draw2_sprite");

    /// The dealer chip next to a badge.
    public static Picture DealChip => Art.Get("dealchip", 64, 64);

    /// A pointing hand; its finger points down.
    public static Picture PointerHand => Art.Get("pointerhand", 96, 96);

    /// The frame of a seat badge.
    public static Picture BadgeFrame => Art.Get("badgeframe", 128, 160);
}
