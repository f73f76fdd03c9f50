using System.Numerics;
using Zarn.Platform.Mathx;

namespace Zarn.Desktop.Art;

/// The menu's scenery: skies per time of day, rolling hills, sun and moon, clouds, the splash background and the
/// gift box. Skies and hills are painted whole; the scene tints the white ones (sun, cloud, gift box) itself.
public sealed class MenuArt : IPainterSet
{
    /// The fraction of its shown size the splash is painted at (it is the first frame's largest picture).
    public const float SplashDetail = 0.5f;

    /// The fraction of its shown size a sky without stars is painted at.
    public const float SmoothSkyDetail = 0.25f;

    public void Register(PainterRegistry registry)
    {
        // A starless sky is two smooth gradients: painted at a quarter of its shown size and enlarged by the GPU.
        registry.Add("sky", Sky, recipe => StarsOf(recipe) <= 0 ? SmoothSkyDetail : 1f);
        registry.Add("hills", Hills);
        registry.Add("sun", Sun);
        registry.Add("glow", Glow);
        registry.Add("moon", Moon);
        registry.Add("cloud", Cloud);
        // Nothing sharp in it: painted at half its shown size and enlarged by the GPU.
        registry.Add("splash", Splash, SplashDetail);
        registry.Add("giftbox", GiftBox);
    }

    /// "sky:TOP:BOTTOM:HAZE:STARS": a vertical gradient, a lighter haze over the horizon, and a field of stars.
    private static void Sky(PictureContext c)
    {
        var top = c.Colour(0, Color.FromBytes(46, 134, 222));
        var bottom = c.Colour(1, top);
        var haze = c.Colour(2, bottom);
        var stars = Math.Clamp(c.WholeNumber(3, 0), 0, 400);
        var w = c.Width;
        var h = c.Height;
        c.Canvas.Fill(Shape.Rect(0, 0, w, h), p =>
        {
            var t = p.Y / h;
            var sky = Color.Lerp(top, bottom, t * t * (3f - 2f * t));
            var glow = MathF.Max(0f, (t - 0.55f) / 0.45f);
            return Color.Lerp(sky, haze, glow * glow * 0.7f);
        });
        // Stars are placed by a fixed sequence, so the same sky always looks the same.
        var rng = new Random(1234);
        for (var i = 0; i < stars; i++)
        {
            var x = (float)rng.NextDouble() * w;
            var y = (float)Math.Pow(rng.NextDouble(), 1.4) * h * 0.7f;
            var r = 0.6f + (float)rng.NextDouble() * 1.6f;
            var a = 0.35f + (float)rng.NextDouble() * 0.65f;
            c.Canvas.Fill(Shape.Circle(x, y, r * 3f), Color.White.WithAlpha(a * 0.12f));
            c.Canvas.Fill(Shape.Circle(x, y, r), Color.FromBytes(255, 252, 235).WithAlpha(a));
        }
    }

    private static int StarsOf(string recipe)
    {
        var parts = recipe.Split(':');
        return parts.Length > 4 && int.TryParse(parts[4], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0;
    }

    /// "hills:FAR:NEAR": two rolling ridges over the bottom of the picture, each lighter at its crest.
    private static void Hills(PictureContext c)
    {
        var far = c.Colour(0, Color.FromBytes(95, 179, 107));
        var near = c.Colour(1, far);
        var h = c.Height;
        Ridge(c, h * 0.66f, h * 0.06f, 0.9f, 0.3f, far);
        Ridge(c, h * 0.78f, h * 0.05f, 1.4f, 2.1f, near);
        return;

        static void Ridge(PictureContext c, float level, float swing, float waves, float phase, Color colour)
        {
            var w = c.Width;
            var h = c.Height;
            Func<float, float> crest = x =>
            {
                var u = x / w * MathF.PI * 2f;
                return level - swing * (MathF.Sin(u * waves + phase) + 0.45f * MathF.Sin(u * waves * 2.3f + phase * 1.7f));
            };
            var light = Color.Lerp(colour, Color.White, 0.18f);
            c.Canvas.Fill(new RidgeShape(crest, w, h, level - swing * 1.6f), p =>
            {
                var depth = Math.Clamp((p.Y - crest(p.X)) / (h * 0.12f), 0f, 1f);
                return Color.Lerp(light, colour, depth);
            });
        }
    }

    /// "sun": a white disc in a soft halo that fades to nothing at the picture's edge (tinted by the scene).
    private static void Sun(PictureContext c)
    {
        var centre = c.Canvas.Centre;
        var r = MathF.Min(c.Width, c.Height) / 2f;
        c.Canvas.Fill(Shape.Circle(centre.X, centre.Y, r), p =>
        {
            var fade = MathF.Max(0f, 1f - Vector2.Distance(p, centre) / r);
            return Color.White.WithAlpha(fade * fade * 0.5f);
        });
        c.Canvas.Fill(Shape.Circle(centre.X, centre.Y, r * 0.42f), Color.White);
    }

    /// "glow": a soft white halo, brightest in the middle (tinted by the scene).
    private static void Glow(PictureContext c)
    {
        var centre = c.Canvas.Centre;
        var r = MathF.Min(c.Width, c.Height) / 2f;
        c.Canvas.Fill(Shape.Circle(centre.X, centre.Y, r), p =>
        {
            var fade = MathF.Max(0f, 1f - Vector2.Distance(p, centre) / r);
            return Color.White.WithAlpha(fade * fade);
        });
    }

    /// "moon": a pale moon with craters and a shaded rim, in its own colours.
    private static void Moon(PictureContext c)
    {
        var centre = c.Canvas.Centre;
        var r = MathF.Min(c.Width, c.Height) / 2f - 1f;
        var face = Color.FromBytes(247, 243, 222);
        var rim = Color.FromBytes(205, 198, 170);
        c.Canvas.Fill(Shape.Circle(centre.X, centre.Y, r), p =>
        {
            var off = (p - centre - new Vector2(-r * 0.25f, -r * 0.25f)) / r;
            return Color.Lerp(face, rim, Math.Clamp(off.Length() - 0.55f, 0f, 1f));
        });
        var crater = Color.FromBytes(214, 207, 178);
        (float X, float Y, float R)[] craters = [(-0.3f, -0.15f, 0.2f), (0.28f, 0.25f, 0.14f), (0.05f, -0.45f, 0.1f), (-0.1f, 0.42f, 0.09f)];
        foreach (var (x, y, cr) in craters)
        {
            c.Canvas.Fill(Shape.Circle(centre.X + x * r, centre.Y + y * r, cr * r), crater);
            c.Canvas.Fill(Shape.Circle(centre.X + x * r - cr * r * 0.2f, centre.Y + y * r - cr * r * 0.2f, cr * r * 0.7f),
                crater.WithAlpha(0.6f));
        }
    }

    /// "cloud": a puffy white cloud with a flat, slightly shaded base.
    private static void Cloud(PictureContext c)
    {
        var w = c.Width;
        var h = c.Height;
        var body = Shape.Union(
            Shape.Circle(w * 0.28f, h * 0.62f, h * 0.3f),
            Shape.Circle(w * 0.47f, h * 0.42f, h * 0.38f),
            Shape.Circle(w * 0.68f, h * 0.55f, h * 0.3f),
            Shape.Circle(w * 0.84f, h * 0.7f, h * 0.2f),
            Shape.Rect(w * 0.2f, h * 0.6f, w * 0.68f, h * 0.3f, h * 0.15f));
        var shape = Shape.Intersect(body, Shape.Rect(0, 0, w, h * 0.9f));
        c.Canvas.Fill(shape, p => Color.Lerp(Color.White, Color.FromBytes(218, 226, 240), Math.Clamp((p.Y / h - 0.5f) * 2.2f, 0f, 1f)));
    }

    /// "splash:TOP:BOTTOM": a gradient with soft rays fanning from behind the title and darker corners.
    private static void Splash(PictureContext c)
    {
        var top = c.Colour(0, Color.FromBytes(31, 116, 196));
        var bottom = c.Colour(1, top);
        var w = c.Width;
        var h = c.Height;
        var source = new Vector2(w / 2f, h * 0.36f);
        c.Canvas.Fill(Shape.Rect(0, 0, w, h), p =>
        {
            var baseColour = Color.Lerp(top, bottom, p.Y / h);
            var d = p - source;
            var angle = MathF.Atan2(d.Y, d.X);
            var ray = MathF.Max(0f, MathF.Sin(angle * 9f)) * 0.07f * MathF.Max(0f, 1f - d.Length() / w);
            var edge = (new Vector2(p.X / w, p.Y / h) - new Vector2(0.5f, 0.5f)).Length();
            var shade = Math.Clamp((edge - 0.45f) * 1.2f, 0f, 0.35f);
            var lit = Color.Lerp(baseColour, Color.White, ray);
            return Color.Lerp(lit, Color.Black, shade);
        });
    }

    /// "giftbox": a wrapped box with a ribbon and a bow, white and a lighter ribbon shade (tinted by the scene).
    private static void GiftBox(PictureContext c)
    {
        var w = c.Width;
        var h = c.Height;
        var box = Color.White;
        var ribbon = Color.FromBytes(255, 236, 160);
        var shade = Color.FromBytes(225, 225, 232);
        c.Canvas.Fill(Shape.Rect(w * 0.14f, h * 0.42f, w * 0.72f, h * 0.52f, w * 0.05f), shade);
        c.Canvas.Fill(Shape.Rect(w * 0.08f, h * 0.3f, w * 0.84f, h * 0.18f, w * 0.04f), box);
        c.Canvas.Fill(Shape.Rect(w * 0.44f, h * 0.3f, w * 0.12f, h * 0.64f), ribbon);
        c.Canvas.Fill(Shape.Ellipse(w * 0.36f, h * 0.22f, w * 0.14f, h * 0.09f), ribbon);
        c.Canvas.Fill(Shape.Ellipse(w * 0.64f, h * 0.22f, w * 0.14f, h * 0.09f), ribbon);
        c.Canvas.Fill(Shape.Circle(w * 0.5f, h * 0.27f, w * 0.07f), ribbon);
    }

    /// Everything below a curve: the signed distance is taken straight up or down, close enough for a smooth edge.
    private sealed class RidgeShape(Func<float, float> crest, float width, float height, float highest) : Shape
    {
        public override float Distance(Vector2 p) => crest(p.X) - p.Y;

        public override RectF Bounds => new(0, MathF.Max(0f, highest), width, height - MathF.Max(0f, highest));
    }
}
