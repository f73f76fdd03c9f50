using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// One scene's pictures by recipe, size and name: the same ask gives the same picture object, so a screen that
/// sets its picture again does not count as changed. Lives as long as its engine (see Art.For).
public sealed class ArtCache
{
    private readonly Dictionary<(string Recipe, string? Name, int Width, int Height), Picture> _pictures = new();
    private readonly object _gate = new();

    /// Pictures kept so far.
    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _pictures.Count;
            }
        }
    }

    public Picture Get(string recipe, int width, int height, string? name = null)
    {
        lock (_gate)
        {
            var key = (recipe, name, width, height);
            if (!_pictures.TryGetValue(key, out var p))
            {
                p = new Picture(name ?? recipe, recipe, width, height);
                _pictures[key] = p;
            }
            return p;
        }
    }
}
