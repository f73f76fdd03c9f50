using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The table's own pictures; the desktop host paints these recipes (a family it does not know yet is drawn
/// as a flat placeholder).
public static class TablePictures
{
    /// The effect banner after an ace: the next seat is skipped.
    public static Picture Skip => Art.Get("tablefx:skip", 256, 256, "skip_sprite");

    /// The effect banner after a seven: the next seat draws two.
    public static Picture DrawTwo => Art.Get("tablefx:draw2", 256, 256, "draw2_sprite");

}
