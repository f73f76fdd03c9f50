using Zarn.Game.Menu;
using Zarn.Game.Scene;
using Zarn.Platform.Hosting;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Desktop.Art;

/// The pictures the game is known to use: the catalogue of Zarn.Game's Art, and whatever the built scene refers to.
/// They are painted ahead of need, and the art sheet shows them all.
public static class ArtCatalogue
{
    public static readonly string[] Ranks = { "1", "2", "3", "4", "5", "6", "7", "8", "9", "10", "11", "12", "13" };

    public static readonly string[] Suits = { "H", "D", "S", "C" };

    public static readonly string[] Icons =
    {
        "coin", "gear", "help", "user", "gift", "share", "store", "back", "close", "play", "star", "hand", "arrow", "lock", "check",
        "music", "sound", "home", "trophy", "crown", "calendar", "plus",
    };

    /// Every picture of the Art catalogue, cards first (the table needs them soonest).
    public static IEnumerable<Picture> Known()
    {
        foreach (var s in Suits)
        {
            foreach (var r in Ranks)
            {
                yield return Zarn.Game.Scene.Art.CardFace(r + "_" + s);
            }
        }
        yield return Zarn.Game.Scene.Art.CardBack;
        for (var i = 0; i < Zarn.Game.Scene.Art.AvatarCount; i++)
        {
            yield return Zarn.Game.Scene.Art.Avatar(i);
        }
        foreach (var s in Suits)
        {
            yield return Zarn.Game.Scene.Art.Suit(s);
        }
        foreach (var name in Icons)
        {
            yield return Zarn.Game.Scene.Art.Icon(name);
        }
        yield return Zarn.Game.Scene.Art.Circle();
        yield return Zarn.Game.Scene.Art.Ring();
        yield return Zarn.Game.Scene.Art.Round(18);
        yield return Zarn.Game.Scene.Art.Outline(18, 3);
        yield return Zarn.Game.Scene.Art.Gradient("#10324a", "#0a1a28");
        // The four-colour deck last: it is needed only when chosen, and warms up in the background meanwhile.
        foreach (var s in Suits)
        {
            yield return Zarn.Game.Scene.Art.Suit(s, fourColours: true);
            foreach (var r in Ranks)
            {
                yield return Zarn.Game.Scene.Art.CardFaceFourColour(r + "_" + s);
            }
        }
    }

    /// What is painted before the first frame and what is queued behind it, the same in the game and the bench:
    /// the pictures the first frame shows now; then, in the background, what this time of day can show and the
    /// deck in the colours chosen (the other deck, and another time's skies, when first asked for).
    public static void PaintForStart(PictureAtlas atlas, Engine engine) => atlas.PaintNow(FirstFrame(atlas, engine.Root));

    /// Queues the rest of what the game is known to use (the theme's pictures, the chosen deck first) for painting
    /// in the background; called once the first frame is up, so the painting does not compete with it for the cores.
    public static void WarmUp(PictureAtlas atlas, Engine engine)
    {
        var theme = ThemeClock.ThemeFor(engine.Device.Clock.Now.Hour);
        var fourColours = TablePreferences.FourColourDeck(engine);
        atlas.WarmUp(ForTheme(engine.Root, theme).Concat(Known().Where(p => p.Recipe.EndsWith(":four", StringComparison.Ordinal) == fourColours
            || !p.Recipe.StartsWith("card:", StringComparison.Ordinal) && !p.Recipe.StartsWith("suit:", StringComparison.Ordinal)))
            .Select(p => (p.Recipe, p.Width, p.Height)));
    }

    /// What the first frame shows: the pictures of active images in drawing order, from the last one that hides
    /// the whole canvas (painted first, to see whether it is opaque) to the top; what lies beneath it is not drawn.
    public static List<Picture> FirstFrame(PictureAtlas atlas, SceneObject root)
    {
        var drawn = new List<(Picture Picture, bool Covers)>();
        InDrawingOrder(root, drawn);
        var from = 0;
        for (var i = drawn.Count - 1; i >= 0; i--)
        {
            if (drawn[i].Covers)
            {
                atlas.PaintNow([drawn[i].Picture]);
                if (atlas.Painted(drawn[i].Picture) is { Opaque: true, SliceUnits: 0f })
                {
                    from = i;
                    break;
                }
            }
        }
        return drawn.Skip(from).Select(d => d.Picture).Distinct().ToList();
    }

    private static void InDrawingOrder(SceneObject o, List<(Picture, bool)> drawn)
    {
        if (!o.ActiveSelf)
        {
            return;
        }
        foreach (var c in o.Components)
        {
            switch (c)
            {
                case Image { Enabled: true, Picture: { } p } img:
                    drawn.Add((p, img.Color.A >= 1f && !img.PreserveAspect && img.FillMethod == FillMethod.None && CoversCanvas(o)));
                    break;
                case RawImage { Enabled: true, Picture: { } p }:
                    drawn.Add((p, false));
                    break;
            }
        }
        for (var i = 0; i < o.ChildCount; i++)
        {
            InDrawingOrder(o.GetChild(i), drawn);
        }
    }

    private static bool CoversCanvas(SceneObject o)
    {
        var world = o.LocalToCanvas;
        if (world.M12 != 0f || world.M21 != 0f || o.GetComponent<Button>() != null)
        {
            return false;
        }
        var r = o.LocalRect;
        var a = world.Apply(new System.Numerics.Vector2(r.X, r.Y));
        var b = world.Apply(new System.Numerics.Vector2(r.Right, r.Bottom));
        var size = Canvas.ReferenceSize;
        return MathF.Min(a.X, b.X) <= 0f && MathF.Min(a.Y, b.Y) <= 0f && MathF.Max(a.X, b.X) >= size.X && MathF.Max(a.Y, b.Y) >= size.Y;
    }

    /// Pictures referred to by the scene; only those on active objects when activeOnly is set.
    public static HashSet<Picture> InScene(SceneObject root, bool activeOnly)
    {
        var found = new HashSet<Picture>();
        Collect(root, activeOnly, null, found);
        return found;
    }

    /// Pictures referred to by the scene, leaving out the hidden panels of the other times of day (their skies,
    /// hills and splash panels, named after their time): what the game can show before the hour changes.
    public static HashSet<Picture> ForTheme(SceneObject root, DayTheme theme)
    {
        var others = Enum.GetNames<DayTheme>().Where(n => n != theme.ToString()).Select(n => "_" + n).ToArray();
        var found = new HashSet<Picture>();
        Collect(root, activeOnly: false, others, found);
        return found;
    }

    private static bool OfOtherTime(SceneObject o, string[] others)
    {
        foreach (var other in others)
        {
            var at = o.Name.IndexOf(other, StringComparison.OrdinalIgnoreCase);
            if (at >= 0 && (at + other.Length == o.Name.Length || o.Name[at + other.Length] == '_'))
            {
                return true;
            }
        }
        return false;
    }

    private static void Collect(SceneObject o, bool activeOnly, string[]? otherTimes, HashSet<Picture> found)
    {
        if (activeOnly && !o.ActiveInHierarchy || otherTimes != null && !o.ActiveSelf && OfOtherTime(o, otherTimes))
        {
            return;
        }
        foreach (var c in o.Components)
        {
            switch (c)
            {
                case Image { Picture: { } p }:
                    found.Add(p);
                    break;
                case RawImage { Picture: { } p }:
                    found.Add(p);
                    break;
            }
        }
        for (var i = 0; i < o.ChildCount; i++)
        {
            Collect(o.GetChild(i), activeOnly, otherTimes, found);
        }
    }
}
