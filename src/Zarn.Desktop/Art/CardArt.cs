using System.Numerics;
using Zarn.Platform.Mathx;

namespace Zarn.Desktop.Art;

/// Card faces ("card:7_H"), the card back ("cardback") and suit symbols ("suit:H"): white rounded cards with the
/// rank in two corners, classic pip layouts, and court cards with a large letter, a crown and their suit.
public sealed class CardArt : IPainterSet
{
    private static readonly Color Paper = Color.FromBytes(252, 252, 249);
    private static readonly Color Edge = Color.FromBytes(196, 200, 210);

    // Pip centres as (column, row) on a 100 x 140 card; rows past the middle are drawn upside down.
    private static readonly Dictionary<int, (float X, float Y)[]> Layouts = new()
    {
        [2] = new[] { (50f, 30f), (50f, 110f) },
        [3] = new[] { (50f, 30f), (50f, 70f), (50f, 110f) },
        [4] = new[] { (32f, 30f), (68f, 30f), (32f, 110f), (68f, 110f) },
        [5] = new[] { (32f, 30f), (68f, 30f), (50f, 70f), (32f, 110f), (68f, 110f) },
        [6] = new[] { (32f, 30f), (68f, 30f), (32f, 70f), (68f, 70f), (32f, 110f), (68f, 110f) },
        [7] = new[] { (32f, 30f), (68f, 30f), (50f, 50f), (32f, 70f), (68f, 70f), (32f, 110f), (68f, 110f) },
        [8] = new[] { (32f, 30f), (68f, 30f), (50f, 50f), (32f, 70f), (68f, 70f), (50f, 90f), (32f, 110f), (68f, 110f) },
        [9] = new[] { (32f, 30f), (68f, 30f), (32f, 56.5f), (68f, 56.5f), (50f, 70f), (32f, 83.5f), (68f, 83.5f), (32f, 110f), (68f, 110f) },
        [10] = new[] { (32f, 30f), (68f, 30f), (50f, 43f), (32f, 56.5f), (68f, 56.5f), (32f, 83.5f), (68f, 83.5f), (50f, 97f), (32f, 110f), (68f, 110f) },
    };

    public void Register(PainterRegistry registry)
    {
        registry.Add("card", Face);
        registry.Add("cardback", Back);
        registry.Add("suit", Suit);
    }

    /// The rank as printed in the corners: A, 2-10, J, Q, K.
    public static string RankText(int rank) => rank switch
    {
        1 => "A",
        11 => "J",
        12 => "Q",
        13 => "K",
        _ => rank.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    private static void Face(PictureContext c)
    {
        var name = c.Arg(0, "1_S");
        var cut = name.IndexOf('_');
        var rank = cut > 0 && int.TryParse(name[..cut], out var r) ? Math.Clamp(r, 1, 13) : 1;
        var suit = cut > 0 ? name[(cut + 1)..].ToUpperInvariant() : "S";
        var canvas = c.Canvas;
        // Paint in a 100 x 140 frame whatever the picture's size, so the layout holds.
        var sx = c.Width / 100f;
        var sy = c.Height / 140f;
        var k = MathF.Min(sx, sy);
        Vector2 At(float x, float y) => new(x * sx, y * sy);

        // A hair of transparent margin keeps the outline smooth when a card is drawn turned.
        canvas.Fill(Shape.Rect(0.6f * k, 0.6f * k, c.Width - 1.2f * k, c.Height - 1.2f * k, 8 * k), Edge);
        canvas.Fill(Shape.Rect(1.2f * k, 1.2f * k, c.Width - 2.4f * k, c.Height - 2.4f * k, 7 * k), Paper);
        var four = c.Arg(1) == SuitShapes.FourColours;
        var ink = SuitShapes.ColourOf(suit, four);
        var text = RankText(rank);

        // Corner indices, the lower one turned half round.
        var rankHeight = 16f * k;
        var narrow = text.Length > 1 ? 0.78f : 1f;
        var index = Shape.Union(
            Squeeze(StrokeFont.Centred(text, 0, 0, rankHeight, 0.17f), narrow, At(11, 14)),
            SuitShapes.Get(suit, At(11, 14).X, At(11, 14).Y + 15 * k, 11 * k));
        canvas.Fill(index, ink);
        canvas.Fill(Shape.Transform(index, c.Canvas.Centre, 180f), ink);

        if (rank == 1)
        {
            canvas.Fill(SuitShapes.Get(suit, At(50, 70).X, At(50, 70).Y, 46 * k), ink);
        }
        else if (rank <= 10)
        {
            foreach (var (x, y) in Layouts[rank])
            {
                var p = At(x, y);
                canvas.Fill(SuitShapes.Get(suit, p.X, p.Y, 19 * k, flipped: y > 71f), ink);
            }
        }
        else
        {
            Court(c, rank, suit, ink, At, k);
        }
    }

    private static void Court(PictureContext c, int rank, string suit, Color ink, Func<float, float, Vector2> at, float k)
    {
        var canvas = c.Canvas;
        var frameTop = at(22, 24);
        var frameBottom = at(78, 116);
        var frame = Shape.Rect(frameTop.X, frameTop.Y, frameBottom.X - frameTop.X, frameBottom.Y - frameTop.Y, 6 * k);
        // The court's backing: pale red or pale blue-grey, or in the four-colour deck a pale wash of the suit's ink.
        var tint = ink != SuitShapes.ColourOf(suit) ? Color.Lerp(ink, Color.White, 0.88f)
            : SuitShapes.IsRed(suit) ? Color.FromBytes(253, 232, 230) : Color.FromBytes(230, 236, 246);
        canvas.Fill(frame, tint);
        canvas.Stroke(frame, 1.6f * k, Color.Lerp(ink, Color.White, 0.35f));
        var gold = Color.FromBytes(232, 178, 48);
        var centre = at(50, 0).X;
        var top = at(0, 36).Y;
        if (rank == 13)
        {
            canvas.Fill(Crown(centre, top, 30 * k, 15 * k, points: 3), gold);
        }
        else if (rank == 12)
        {
            canvas.Fill(Crown(centre, top + 1 * k, 24 * k, 12 * k, points: 5), gold);
        }
        else
        {
            // A feathered cap for the jack: a dome on a brim, the feather sweeping back.
            var brimY = top + 11 * k;
            canvas.Fill(Shape.Arc(centre + 4 * k, brimY + 2 * k, 14 * k, 215, 300, 2.6f * k), Color.FromBytes(52, 150, 170));
            canvas.Fill(Shape.Union(
                Shape.Intersect(Shape.Ellipse(centre, brimY, 11 * k, 10 * k), Shape.Rect(centre - 12 * k, brimY - 11 * k, 24 * k, 11 * k)),
                Shape.Rect(centre - 15 * k, brimY - 1.5f * k, 30 * k, 4 * k, 2 * k)), gold);
        }
        canvas.Fill(StrokeFont.Centred(RankText(rank), centre, at(0, 68).Y, 30 * k, 0.19f), ink);
        canvas.Fill(SuitShapes.Get(suit, centre, at(0, 100).Y, 17 * k), ink);
    }

    private static Shape Crown(float cx, float top, float width, float height, int points)
    {
        var pts = new List<Vector2> { new(cx - width / 2f, top + height) };
        for (var i = 0; i < points; i++)
        {
            var x = cx - width / 2f + width * i / (points - 1f);
            pts.Add(new Vector2(x, top));
            if (i < points - 1)
            {
                pts.Add(new Vector2(x + width / (points - 1f) / 2f, top + height * 0.5f));
            }
        }
        pts.Add(new Vector2(cx + width / 2f, top + height));
        var parts = new List<Shape> { Shape.Polygon(pts.ToArray()) };
        for (var i = 0; i < points; i++)
        {
            parts.Add(Shape.Circle(cx - width / 2f + width * i / (points - 1f), top, height * 0.16f));
        }
        return Shape.Union(parts.ToArray());
    }

    // Narrows a shape horizontally about its own centre (the two-digit ten), then moves it to a point.
    private static Shape Squeeze(Shape s, float factor, Vector2 to) =>
        factor >= 1f ? Shape.Transform(s, Vector2.Zero, 0f, 1f, to) : new SqueezedShape(s, factor, to);

    private static void Back(PictureContext c)
    {
        var canvas = c.Canvas;
        var k = MathF.Min(c.Width / 100f, c.Height / 140f);
        var deep = Color.FromBytes(28, 70, 140);
        var light = Color.FromBytes(76, 128, 204);
        // A hair of transparent margin keeps the outline smooth when a card is drawn turned.
        canvas.Fill(Shape.Rect(0.6f * k, 0.6f * k, c.Width - 1.2f * k, c.Height - 1.2f * k, 8 * k), Edge);
        canvas.Fill(Shape.Rect(1.2f * k, 1.2f * k, c.Width - 2.4f * k, c.Height - 2.4f * k, 7 * k), Paper);
        var inner = Shape.Rect(7 * k, 7 * k, c.Width - 14 * k, c.Height - 14 * k, 5 * k);
        canvas.Fill(inner, deep);
        // A lattice of small diamonds, cut to the inner panel.
        var step = 10f * k;
        var lattice = new List<Shape>();
        for (var y = 7 * k; y < c.Height - 7 * k + step; y += step)
        {
            for (var x = 7 * k; x < c.Width - 7 * k + step; x += step)
            {
                var ox = ((int)MathF.Round((y - 7 * k) / step) & 1) == 0 ? 0f : step / 2f;
                var p = new Vector2(x + ox, y);
                lattice.Add(Shape.Polygon(p + new Vector2(0, -3.2f * k), p + new Vector2(2.4f * k, 0), p + new Vector2(0, 3.2f * k), p + new Vector2(-2.4f * k, 0)));
            }
        }
        canvas.Fill(Shape.Intersect(Shape.Union(lattice.ToArray()), Shape.Grow(inner, -2f * k)), light);
        canvas.Stroke(Shape.Rect(10 * k, 10 * k, c.Width - 20 * k, c.Height - 20 * k, 4 * k), 1.4f * k, Color.FromBytes(214, 226, 246));
        var centre = c.Canvas.Centre;
        canvas.Fill(Shape.Circle(centre.X, centre.Y, 19 * k), deep);
        canvas.Fill(Shape.Ring(centre.X, centre.Y, 19 * k, 16.5f * k), Color.FromBytes(232, 178, 48));
        canvas.Fill(StrokeFont.Centred("Z", centre.X, centre.Y, 18 * k, 0.2f), Color.FromBytes(246, 240, 226));
    }

    private static void Suit(PictureContext c)
    {
        var suit = c.Arg(0, "S").ToUpperInvariant();
        var size = MathF.Min(c.Width, c.Height) * 0.9f;
        c.Canvas.Fill(SuitShapes.Get(suit, c.Width / 2f, c.Height / 2f, size), SuitShapes.ColourOf(suit, c.Arg(1) == SuitShapes.FourColours));
    }

    private sealed class SqueezedShape(Shape s, float factor, Vector2 to) : Shape
    {
        public override float Distance(Vector2 p) => s.Distance(new Vector2((p.X - to.X) / factor, p.Y - to.Y)) * factor;

        public override Zarn.Platform.Mathx.RectF Bounds
        {
            get
            {
                var b = s.Bounds;
                return new Zarn.Platform.Mathx.RectF(to.X + b.X * factor, to.Y + b.Y, b.Width * factor, b.Height);
            }
        }
    }
}
