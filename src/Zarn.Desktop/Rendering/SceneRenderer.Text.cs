/*
 * Turns text into one textured quad per visible character. DrawLabel brings the label's cached
 * layout up to date, then has DrawLines place each line, once for the shadow if there is one and
 * once for the text. DrawField skips layout: it draws a single scrolled line inside a clip and
 * adds a blinking caret. Both end in DrawRun, which works in the object's local units and leaves
 * the transform to Quads.Draw.
 */
using System.Numerics;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Desktop.Rendering;

/// Labels and input fields: laid-out lines drawn glyph by glyph through the object's transform.
public sealed partial class SceneRenderer
{
    private static readonly Color ShadowColor = new(0f, 0f, 0f, 0.45f);

    private void DrawLabel(Label label, SceneObject o, in Affine2 m)
    {
        var text = label.DisplayText;
        if (string.IsNullOrEmpty(text) || label.Color.A <= 0f)
        {
            return;
        }
        var rect = o.LocalRect;
        var face = label.Bold ? _fonts.Bold : _fonts.Regular;
        var layout = LayoutOf(label);
        // Must run before DrawLines, which reads Size, Height and Lines from the layout. The size
        // comes from there and not from label.FontSize, because shrinking to fit may change it.
        layout.Update(text, face, label.FontSize, rect.Width, rect.Height, label.Wrap, label.ShrinkToFit);
        var fakeBold = label.Bold && !_fonts.HasBoldFace;
        if (label.Shadow)
        {
            // The shadow fades with its label: at a label alpha of 0.5 it gets 0.45 * 0.5 = 0.225.
            var shadow = PColor.From(ShadowColor.WithAlpha(ShadowColor.A * label.Color.A));
            // Grows with the text but stays at least 1.5 units: size 50 gives 3, size 20 would
            // give 1.2 and gets 1.5.
            var off = MathF.Max(1.5f, layout.Size * 0.06f);
            DrawLines(text, layout, face, rect, label.Alignment, m, new Vector2(off, off), shadow, fakeBold);
        }
        // Drawn after the shadow so that the text lies over it.
        DrawLines(text, layout, face, rect, label.Alignment, m, Vector2.Zero, PColor.From(label.Color), fakeBold);
    }

    private void DrawLines(string text, TextLayout layout, FontFace face, RectF rect, TextAlign align, in Affine2 m, Vector2 offset,
        PColor color, bool fakeBold)
    {
        var size = layout.Size;
        // Text taller than the box is not clipped here: it spills past the bottom, the top, or
        // both equally, as the alignment says.
        var y = align switch
        {
            TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => rect.Y,
            TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => rect.Bottom - layout.Height,
            _ => rect.Y + (rect.Height - layout.Height) / 2f,
        };
        var lines = layout.Lines;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var x = align switch
            {
                TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => rect.X,
                TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => rect.Right - line.Width,
                _ => rect.X + (rect.Width - line.Width) / 2f,
            };
            DrawRun(face, text, line.Start, line.Length, '\0', x + offset.X, y + offset.Y, size, m, color);
            if (fakeBold)
            {
                // With no bold face loaded, a second copy slightly to the right thickens the
                // strokes: 1.4 units at size 40, never under 0.6. The line's measured width does
                // not include this shift.
                DrawRun(face, text, line.Start, line.Length, '\0', x + offset.X + MathF.Max(0.6f, size * 0.035f), y + offset.Y, size, m, color);
            }
            y += size;
        }
    }

    /// Draws characters of text (or count copies of mask when mask is not '\0') with the top-left of the line at (x, y).
    private void DrawRun(FontFace face, string? text, int start, int count, char mask, float x, float y, float size, in Affine2 m, PColor color)
    {
        // Scales the face's own measures to the wanted size: a base size of 32 drawn at 16 gives
        // 0.5.
        var k = size / face.BaseSize;
        var pad = face.Padding;
        var tw = (float)face.TextureWidth;
        var th = (float)face.TextureHeight;
        var id = face.Font.Texture.Id;
        for (var i = 0; i < count; i++)
        {
            // Text may be null only when a mask is given, as DrawField does for passwords.
            var ch = mask != '\0' ? mask : text![start + i];
            var gi = face.GlyphIndex(ch);
            if (ch != ' ')
            {
                var g = face.Glyph(gi);
                var r = face.Rec(gi);
                // The quad and its texture box both grow by the padding on every side, so the
                // glyph itself keeps its place and scale while its margin is drawn too.
                var gx = x + (g.OffsetX - pad) * k;
                var gy = y + (g.OffsetY - pad) * k;
                var gw = (r.Width + 2 * pad) * k;
                var gh = (r.Height + 2 * pad) * k;
                Quads.Draw(id, m, gx, gy, gx + gw, gy + gh, (r.X - pad) / tw, (r.Y - pad) / th, (r.X + r.Width + pad) / tw,
                    (r.Y + r.Height + pad) / th, color);
            }
            // Spaces draw no quad but still move the pen.
            x += face.Advance(gi) * k;
        }
    }

    private void DrawField(InputField field, SceneObject o, in Affine2 m)
    {
        var rect = o.LocalRect;
        var inner = new RectF(rect.X + field.Padding, rect.Y, MathF.Max(0f, rect.Width - 2 * field.Padding), rect.Height);
        var face = _fonts.Regular;
        var size = field.FontSize;
        var text = field.Text;
        var empty = text.Length == 0;
        var y = inner.Y + (inner.Height - size) / 2f;
        // Clamped because the stored caret may lie outside the text, and the measuring below
        // counts characters up to it.
        var caretIndex = Math.Clamp(field.CaretPosition, 0, text.Length);
        var mask = MaskOf(field, face);
        // Measured with the same characters that are drawn, so the caret lines up with the mask
        // and not with the hidden text.
        var caretX = field.IsPassword
            ? face.MeasureRepeated(mask, caretIndex, size)
            : face.Measure(text, 0, caretIndex, size);
        // Keep the caret in view when the text is wider than the box.
        var scroll = MathF.Max(0f, caretX - inner.Width + 2f);
        // Paired with the Pop at the end; a return added in between would leave the clip on for
        // later drawing.
        PushClip(inner, m);
        if (empty)
        {
            if (field.Placeholder.Length > 0)
            {
                DrawRun(face, field.Placeholder, 0, field.Placeholder.Length, '\0', inner.X, y, size, m, PColor.From(field.PlaceholderColor));
            }
        }
        else if (field.IsPassword)
        {
            DrawRun(face, null, 0, text.Length, mask, inner.X - scroll, y, size, m, PColor.From(field.TextColor));
        }
        else
        {
            DrawRun(face, text, 0, text.Length, '\0', inner.X - scroll, y, size, m, PColor.From(field.TextColor));
        }
        // Shown in the first half of each second of _time and hidden in the second, on an empty
        // field too.
        if (field.IsFocused && (long)(_time * 2.0) % 2 == 0)
        {
            // With the caret at 150 in a box 100 wide, scroll is 52 and the bar starts at 98,
            // leaving 2 units for its width.
            var cx = inner.X + caretX - scroll;
            // Divided by the screen scale so that the bar stays visible when the scene is shrunk:
            // 2 units at scale 1, 4 at 0.5, at most 8.
            var w = MathF.Max(1.5f, 2f / MathF.Max(0.25f, _screenScale));
            Quads.Draw(_white, m, cx, y + size * 0.1f, cx + w, y + size * 0.95f, 0, 0, 1, 1, PColor.From(field.TextColor));
        }
        _scissor.Pop();
    }

    // An asterisk sits high in most text faces; a bullet reads as a row of hidden characters on the line's middle.
    private static char MaskOf(InputField field, FontFace face) =>
        field.MaskCharacter == '*' && face.Has(Bullet) ? Bullet : field.MaskCharacter;

    private const char Bullet = '\u2022';

    private TextLayout LayoutOf(Component c)
    {
        // One layout is kept per component, made on first use, so it carries over from one draw to
        // the next.
        if (!_layouts.TryGetValue(c, out var layout))
        {
            layout = new TextLayout();
            _layouts.Add(c, layout);
        }
        return layout;
    }
}
