using Zarn.Platform.Widgets;

namespace Zarn.Desktop.Art;

/// Pictures let go when undrawn for a while and painted again, at once, when asked for again.
public sealed partial class PictureAtlas
{
    private int _frame;

    /// Frames a painted picture may go undrawn before its texture is let go: 20 seconds at 60 frames per second, so
    /// a menu left for a moment keeps its pictures, while a match leaves the menus' undrawn for minutes.
    public int IdleFramesBeforeRelease { get; set; } = 1200;

    /// Textures let go after going undrawn, and pictures painted again when asked for after that.
    public int Released { get; private set; }

    public int Revived { get; private set; }

    /// Counts a picture as drawn this frame without asking for it: one whose pixels a kept texture shows.
    public void Touch(Picture picture)
    {
        if (_byPicture.TryGetValue(picture, out var e))
        {
            e.LastUsed = _frame;
        }
    }

    /// Starts a frame: textures undrawn for longer than IdleFramesBeforeRelease are let go (looked at once a
    /// second's worth of frames).
    public void NextFrame()
    {
        _frame++;
        if (_frame % 60 != 0 || IdleFramesBeforeRelease <= 0)
        {
            return;
        }
        foreach (var e in _byRecipe.Values)
        {
            if (e.Ready && !e.Queued && !e.Placeholder && _frame - e.LastUsed > IdleFramesBeforeRelease)
            {
                Unload(e);
                e.Texture = default;
                e.Ready = false;
                e.Released = true;
                Released++;
            }
        }
    }

    /// Stamps the entry as drawn this frame; one let go earlier is painted again now, at the scale and with the
    /// levels it had, so it shows in this frame (the painter thread might take several).
    private void Use(PictureTexture e)
    {
        e.LastUsed = _frame;
        if (!e.Released || e.Queued)
        {
            return;
        }
        e.Released = false;
        e.Queued = true;
        e.Painted = PaintWithLevels(e);
        Revived++;
        Upload(e);
    }
}
