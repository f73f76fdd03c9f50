using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Zarn.Desktop.Art;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Desktop.Rendering;

/// The frame round a drifting picture: the still layer drawn twice (without the picture, and lit all over by it),
/// then each frame cut row by row into runs where the picture's texels are all clear (copied from the plain
/// layer), all full (copied from the lit one) or neither (its soft edge, mixed by the picture's texels in a small
/// program). Rows cut the same way are copied together. Both layers keep their rows bottom up, as raylib keeps a
/// render texture and as the window is, so an edge that runs exactly through pixel centres (the table's outline)
/// falls on the same side of them as on the screen.
public sealed partial class SceneRenderer
{
    private const int Plain = 0;
    private const int Lit = 1;
    private const int Band = 2;

    // Rows cut together: every quad costs the rasteriser's setup on the main thread, so a band of rows shares its
    // runs (a run is full or clear only where it is so on all of them; the rest is mixed).
    private const int RowsTogether = 24;

    // Per texel row of the drifting picture's texture: the first and last texel with any cover, and the first and
    // last of the run of fully covered ones (-1 for none), read once from the texture.
    private int[] _coverRows = [];
    private uint _coverOf;
    private int _coverWidth;
    private int _coverHeight;
    private bool _coverKnown;
    private int[] _row = new int[48];
    private int[] _groupRow = new int[48];
    private readonly QuadList[] _runs = [new(), new(), new()];
    private unsafe RenderBatch* _bandBatch;

    private sealed class QuadList
    {
        public Vector4[] Items = new Vector4[256];
        public int Count;

        public void Add(float x0, float y0, float x1, float y1)
        {
            if (Count == Items.Length)
            {
                Array.Resize(ref Items, Items.Length * 2);
            }
            Items[Count++] = new Vector4(x0, y0, x1, y1);
        }
    }

    /// Draws the plain layer (the drifting picture left out) and the lit one (drawn all over at its fullest).
    private void RedrawAroundDrift(SceneObject root, SceneObject drift, int end, in Affine2 toScreen, int width, int height)
    {
        if (!_litLoaded || _lit.Texture.Width != width || _lit.Texture.Height != height)
        {
            if (_litLoaded)
            {
                Raylib.UnloadRenderTexture(_lit);
            }
            _lit = LoadOpaqueTarget(width, height);
            _litLoaded = _lit.Id != 0;
            if (_litLoaded)
            {
                Raylib.SetTextureFilter(_lit.Texture, TextureFilter.Point);
            }
        }
        _driftObject = drift;
        DrawBottomUp(_layer, root, end, toScreen, lit: false);
        if (_litLoaded)
        {
            DrawBottomUp(_lit, root, end, toScreen, lit: true);
        }
        _driftObject = null;
        _layerBottomUp = true;
    }

    private void DrawBottomUp(RenderTexture2D target, SceneObject root, int end, in Affine2 toScreen, bool lit)
    {
        Raylib.BeginTextureMode(target);
        Raylib.EndScissorMode();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        _scissor.Reapply();
        _driftLit = lit;
        _order = 0;
        _stopAt = end;
        DrawObject(root, Affine2.Identity, toScreen, draggedPass: false);
        _stopAt = int.MaxValue;
        _driftLit = false;
        Raylib.EndTextureMode();
        _scissor.Reapply();
    }

    /// This frame's still layer with the drifting picture where it now is.
    private void DrawDriftFrame(in StillObject drift, in Affine2 toScreen, int width, int height)
    {
        var o = drift.Object;
        var m = drift.World.Then(toScreen);
        RawImage? raw = null;
        var comps = o.Components;
        for (var i = 0; i < comps.Count && raw == null; i++)
        {
            if (comps[i] is RawImage { Enabled: true } r)
            {
                raw = r;
            }
        }
        var rect = o.LocalRect;
        var uv = raw?.UvRect ?? default;
        var color = raw == null ? default : PColor.From(raw.Color);
        var tex = raw?.Picture is { } picture && color.A > 0
            ? Shown(picture, m, rect.Width / MathF.Max(1e-4f, MathF.Abs(uv.Width)), rect.Height / MathF.Max(1e-4f, MathF.Abs(uv.Height)))
            : null;
        if (tex == null)
        {
            _missingPicture |= raw?.Picture != null && color.A > 0;
            CopyLayer(_layer, 0f, 0f, width, height, width, height);
            return;
        }
        PictureAtlas.UseRepeat(tex);
        var a = m.Apply(new Vector2(rect.X, rect.Y));
        var b = m.Apply(new Vector2(rect.Right, rect.Bottom));
        var clip = new Vector4(MathF.Floor(_canvasBox.X), MathF.Floor(_canvasBox.Y), MathF.Ceiling(_canvasBox.Z), MathF.Ceiling(_canvasBox.W));
        CutRuns(tex, a, b, uv, clip, width, height);
        DrawBand(tex, new Vector4(a.X, a.Y, b.X, b.Y), new Vector4(uv.X, uv.Y, uv.Right, uv.Bottom), clip, width, height);
        for (var kind = Plain; kind <= Lit; kind++)
        {
            var runs = _runs[kind];
            var layer = kind == Plain ? _layer : _lit;
            for (var i = 0; i < runs.Count; i++)
            {
                var q = runs.Items[i];
                CopyLayer(layer, q.X, q.Y, q.Z, q.W, width, height);
            }
        }
    }

    /// The soft edge's runs, first in the frame and through a batch of their own: the window's batch then goes to
    /// the rasteriser once, at the end of the frame, as without them. Each further time it went there with its
    /// vertices rewritten would make the main thread wait for all drawn so far.
    private unsafe void DrawBand(PictureTexture tex, Vector4 box, Vector4 uv, Vector4 clip, int width, int height)
    {
        var band = _runs[Band];
        if (band.Count == 0)
        {
            return;
        }
        if (_bandBatch == null)
        {
            _bandBatch = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
            *_bandBatch = Rlgl.LoadRenderBatch(2, 256);
        }
        Rlgl.SetRenderBatchActive(_bandBatch);
        _shaders!.BeginBand(_lit.Texture, tex.Texture, box, uv, clip, ViewHeight);
        for (var i = 0; i < band.Count; i++)
        {
            var q = band.Items[i];
            CopyLayer(_layer, q.X, q.Y, q.Z, q.W, width, height);
        }
        DriftShaders.End();
        Rlgl.SetRenderBatchActive(null);
    }

    // Texel for pixel from a layer kept bottom up.
    private static void CopyLayer(RenderTexture2D layer, float x0, float y0, float x1, float y1, int width, int height) =>
        Quads.Draw(layer.Texture.Id, Affine2.Identity, x0, y0, x1, y1, x0 / width, 1f - y0 / height, x1 / width, 1f - y1 / height,
            new PColor(255, 255, 255, 255));

    /// Sorts the window's pixels into the three kinds of run for the picture drawn over the box a-b with texture
    /// rectangle uv.
    private void CutRuns(PictureTexture tex, Vector2 a, Vector2 b, RectF uv, Vector4 clip, int width, int height)
    {
        foreach (var runs in _runs)
        {
            runs.Count = 0;
        }
        // Texels are mixed as the rows say only where the picture is not drawn smaller than its texture (smaller
        // levels would blend in more).
        var across = (b.X - a.X) / uv.Width;
        var down = (b.Y - a.Y) / uv.Height;
        var known = uv.Width > 0f && uv.Height > 0f && (tex.Texture.Mipmaps <= 1 || across >= tex.Texture.Width && down >= tex.Texture.Height)
            && KnowCover(tex.Texture);
        var x0 = (int)MathF.Max(MathF.Floor(a.X), clip.X);
        var x1 = (int)MathF.Min(MathF.Ceiling(b.X), clip.Z);
        var y0 = (int)MathF.Max(MathF.Floor(a.Y), clip.Y);
        var y1 = (int)MathF.Min(MathF.Ceiling(b.Y), clip.W);
        if (x1 <= x0 || y1 <= y0)
        {
            _runs[Plain].Add(0f, 0f, width, height);
            return;
        }
        // Round the picture's box, the plain layer.
        if (y0 > 0)
        {
            _runs[Plain].Add(0f, 0f, width, y0);
        }
        if (y1 < height)
        {
            _runs[Plain].Add(0f, y1, width, height);
        }
        if (x0 > 0)
        {
            _runs[Plain].Add(0f, y0, x0, y1);
        }
        if (x1 < width)
        {
            _runs[Plain].Add(x1, y0, width, y1);
        }
        var groupStart = y0;
        var groupLength = -1;
        for (var y = y0; y < y1; y += RowsTogether)
        {
            var length = CutRows(y, Math.Min(y + RowsTogether, y1), a, b, uv, x0, x1, known);
            if (groupLength >= 0 && !_row.AsSpan(0, length).SequenceEqual(_groupRow.AsSpan(0, groupLength)))
            {
                AddGroup(groupStart, y, groupLength);
                groupLength = -1;
            }
            if (groupLength < 0)
            {
                groupStart = y;
                groupLength = length;
                if (_groupRow.Length < length)
                {
                    Array.Resize(ref _groupRow, _row.Length);
                }
                _row.AsSpan(0, length).CopyTo(_groupRow);
            }
        }
        AddGroup(groupStart, y1, groupLength);
    }

    private void AddGroup(int y0, int y1, int length)
    {
        for (var i = 0; i + 2 < length; i += 3)
        {
            _runs[_groupRow[i + 2]].Add(_groupRow[i], y0, _groupRow[i + 1], y1);
        }
    }

    /// The runs of rows y0 to y1 (as (x0, x1, kind) triples in _row, from x0 to x1); returns how many numbers it
    /// wrote.
    private int CutRows(int y0, int y1, Vector2 a, Vector2 b, RectF uv, int x0, int x1, bool known)
    {
        var n = 0;
        var vTop = uv.Y + (y0 + 0.5f - a.Y) / (b.Y - a.Y) * uv.Height;
        var vBottom = uv.Y + (y1 - 0.5f - a.Y) / (b.Y - a.Y) * uv.Height;
        if (!known || y0 < a.Y || y1 > b.Y || vTop < 0f || vBottom > 1f)
        {
            return Put(n, x0, x1, Band);
        }
        // The texel rows a sample on these rows may touch, and one more each side.
        var top = (int)MathF.Floor(vTop * _coverHeight - 0.5f);
        var bottom = (int)MathF.Floor(vBottom * _coverHeight - 0.5f);
        int outerLo = int.MaxValue, outerHi = int.MinValue, innerLo = int.MinValue, innerHi = int.MaxValue;
        for (var r = top - 1; r <= bottom + 2; r++)
        {
            var at = ((r % _coverHeight + _coverHeight) % _coverHeight) * 4;
            if (_coverRows[at] >= 0)
            {
                outerLo = Math.Min(outerLo, _coverRows[at]);
                outerHi = Math.Max(outerHi, _coverRows[at + 1]);
            }
            innerLo = Math.Max(innerLo, _coverRows[at + 2]);
            innerHi = _coverRows[at + 2] < 0 ? int.MinValue : Math.Min(innerHi, _coverRows[at + 3]);
        }
        if (outerLo > outerHi)
        {
            return Put(n, x0, x1, Plain);
        }
        // In the texture's own units: a sample touches covered texels inside the outer span, and only fully covered
        // ones inside the inner span (a texel's width of margin on each).
        var w = (float)_coverWidth;
        var oLo = (outerLo - 1f) / w;
        var oHi = (outerHi + 2f) / w;
        var iLo = (innerLo + 1f) / w;
        var iHi = innerHi / w;
        var perU = (b.X - a.X) / uv.Width;
        var cursor = x0;
        var first = (int)MathF.Floor(uv.X) - 1;
        var last = (int)MathF.Floor(uv.Right) + 1;
        for (var k = first; k <= last; k++)
        {
            var ox0 = Math.Clamp((int)MathF.Floor(a.X + (k + oLo - uv.X) * perU), cursor, x1);
            var ox1 = Math.Clamp((int)MathF.Ceiling(a.X + (k + oHi - uv.X) * perU), cursor, x1);
            if (ox1 <= ox0)
            {
                continue;
            }
            n = Put(n, cursor, ox0, Plain);
            var ix0 = Math.Clamp((int)MathF.Ceiling(a.X + (k + iLo - uv.X) * perU), ox0, ox1);
            var ix1 = Math.Clamp((int)MathF.Floor(a.X + (k + iHi - uv.X) * perU), ox0, ox1);
            if (innerLo >= 0 && innerHi >= innerLo && ix1 > ix0)
            {
                n = Put(n, ox0, ix0, Band);
                n = Put(n, ix0, ix1, Lit);
                n = Put(n, ix1, ox1, Band);
            }
            else
            {
                n = Put(n, ox0, ox1, Band);
            }
            cursor = ox1;
        }
        return Put(n, cursor, x1, Plain);
    }

    // Appends a run, joining it to the last one when they are of a kind.
    private int Put(int n, int x0, int x1, int kind)
    {
        if (x1 <= x0)
        {
            return n;
        }
        if (n >= 3 && _row[n - 1] == kind && _row[n - 2] == x0)
        {
            _row[n - 2] = x1;
            return n;
        }
        if (n + 3 > _row.Length)
        {
            Array.Resize(ref _row, _row.Length * 2);
        }
        _row[n] = x0;
        _row[n + 1] = x1;
        _row[n + 2] = kind;
        return n + 3;
    }

    /// Reads the picture's texture once to learn where each row is covered; false when it cannot be read.
    private unsafe bool KnowCover(Texture2D texture)
    {
        if (_coverOf == texture.Id && _coverWidth == texture.Width && _coverHeight == texture.Height)
        {
            return _coverKnown;
        }
        _coverOf = texture.Id;
        _coverWidth = texture.Width;
        _coverHeight = texture.Height;
        _coverKnown = false;
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            if (image.Data == null || image.Format != PixelFormat.UncompressedR8G8B8A8 || image.Width != texture.Width || image.Height != texture.Height)
            {
                return false;
            }
            var pixels = (byte*)image.Data;
            _coverRows = new int[image.Height * 4];
            for (var y = 0; y < image.Height; y++)
            {
                int lo = -1, hi = -1, fullLo = -1, fullHi = -1;
                var row = pixels + (long)y * image.Width * 4;
                for (var x = 0; x < image.Width; x++)
                {
                    var alpha = row[x * 4 + 3];
                    if (alpha > 0)
                    {
                        lo = lo < 0 ? x : lo;
                        hi = x;
                    }
                }
                // The fully covered run, when the texels between its ends are all full.
                for (var x = lo; lo >= 0 && x <= hi; x++)
                {
                    if (Full(row, x))
                    {
                        fullLo = fullLo < 0 ? x : fullLo;
                        fullHi = x;
                    }
                }
                for (var x = fullLo; fullLo >= 0 && x <= fullHi; x++)
                {
                    if (!Full(row, x))
                    {
                        fullLo = fullHi = -1;
                    }
                }
                _coverRows[y * 4] = lo;
                _coverRows[y * 4 + 1] = hi;
                _coverRows[y * 4 + 2] = fullLo;
                _coverRows[y * 4 + 3] = fullHi;
            }
            _coverKnown = true;
            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static unsafe bool Full(byte* row, int x) => row[x * 4] == 255 && row[x * 4 + 1] == 255 && row[x * 4 + 2] == 255 && row[x * 4 + 3] == 255;
}
