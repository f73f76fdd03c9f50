using System.Diagnostics;
using Raylib_cs;
using Zarn.Platform.Logging;

namespace Zarn.Desktop.Rendering;

/// The fonts of the game: the system's sans-serif faces found through fontconfig, raylib's built-in font when
/// none can be had. Glyphs are rasterised once at a large size and drawn smaller with filtering.
public sealed class FontSet : IDisposable
{
    public const int LoadSize = 64;

    // Punctuation and symbols the game writes beyond Latin-1.
    private static readonly int[] Punctuation = [0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2665, 0x2666, 0x2660, 0x2663];

    private FontSet(FontFace regular, FontFace bold, bool boldIsOwnFace)
    {
        Regular = regular;
        Bold = bold;
        HasBoldFace = boldIsOwnFace;
    }

    public FontFace Regular { get; }

    public FontFace Bold { get; }

    /// False when bold text has to be faked by drawing the regular face twice.
    public bool HasBoldFace { get; }

    /// Asks fontconfig for a font file (e.g. "sans:bold"); runs fc-match directly, never through a shell.
    public static string? Locate(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null)
            {
                return null;
            }
            var output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000) || p.ExitCode != 0)
            {
                return null;
            }
            var ext = Path.GetExtension(output).ToLowerInvariant();
            return File.Exists(output) && ext is ".ttf" or ".otf" ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// Rasterises a font file's glyphs into a premultiplied sheet without touching the GPU, so it can run on
    /// another thread while the window opens. Null when there is no usable file.
    public static unsafe PreparedFont? Prepare(string? path)
    {
        if (path == null)
        {
            return null;
        }
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var cps = Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* c = cps)
        {
            glyphs = Raylib.LoadFontData(d, data.Length, LoadSize, c, cps.Length, FontType.Default);
        }
        if (glyphs == null)
        {
            return null;
        }
        var sheet = Pack(glyphs, cps.Length, out var recs, out var width, out var height);
        var (chain, levels) = MipChain.Build(sheet, width, height, channels: 2);
        return new PreparedFont(path, glyphs, recs, cps.Length, chain, levels, width, height);
    }

    /// Finishes the prepared faces on the GPU (a window must exist); falls back to the built-in font. Logs which.
    public static FontSet Load(PreparedFont? regularFont, PreparedFont? boldFont, ILog log)
    {
        var regular = Upload(regularFont) ?? BuiltIn();
        var bold = boldFont != null && boldFont.Path != regularFont?.Path ? Upload(boldFont) : null;
        log.Info($"Fonts: regular {regular.Source}, bold {bold?.Source ?? "drawn twice from the regular face"}; glyph sheets "
            + $"{regularFont?.Width ?? 0} x {regularFont?.Height ?? 0} and {boldFont?.Width ?? 0} x {boldFont?.Height ?? 0}.");
        return new FontSet(regular, bold ?? regular, bold != null);
    }

    public void Dispose()
    {
        if (Regular.Source != "built-in")
        {
            Raylib.UnloadFont(Regular.Font);
        }
        else
        {
            Raylib.UnloadTexture(Regular.Font.Texture);
        }
        if (HasBoldFace)
        {
            Raylib.UnloadFont(Bold.Font);
        }
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }
        for (var c = 160; c < 0x180; c++)
        {
            list.Add(c);
        }
        list.AddRange(Punctuation);
        return list.ToArray();
    }

    internal const int Padding = 4;

    /// Copies the glyph bitmaps onto one tightly packed sheet of two channels, white premultiplied by coverage
    /// (grey and alpha both the coverage: the GPU reads it as that grey in all three colours), and lets go of the
    /// bitmaps; drawing needs only the sheet and each glyph's rectangle and offsets. The rectangles are raylib's
    /// memory, freed with the font.
    private static unsafe byte[] Pack(GlyphInfo* glyphs, int count, out Rectangle* recs, out int width, out int height)
    {
        var sizes = new (int Width, int Height)[count];
        for (var i = 0; i < count; i++)
        {
            sizes[i] = (glyphs[i].Image.Width, glyphs[i].Image.Height);
        }
        var spots = GlyphSheet.Place(sizes, Padding, out width, out height);
        var sheet = new byte[width * height * 2];
        recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        for (var i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            var (x, y) = spots[i];
            recs[i] = new Rectangle(x, y, image.Width, image.Height);
            // A glyph's bitmap is one byte of coverage a pixel (raylib's grayscale).
            var coverage = (byte*)image.Data;
            for (var row = 0; row < image.Height && coverage != null; row++)
            {
                var o = ((y + row) * width + x) * 2;
                for (var col = 0; col < image.Width; col++)
                {
                    var a = coverage[row * image.Width + col];
                    sheet[o++] = a;
                    sheet[o++] = a;
                }
            }
            Raylib.MemFree(image.Data);
            glyphs[i].Image.Data = null;
        }
        return sheet;
    }

    private static unsafe FontFace? Upload(PreparedFont? prepared)
    {
        if (prepared == null)
        {
            return null;
        }
        Texture2D texture;
        fixed (byte* data = prepared.Pixels)
        {
            texture = Raylib.LoadTextureFromImage(new Image
            {
                Data = data,
                Width = prepared.Width,
                Height = prepared.Height,
                Mipmaps = prepared.Levels,
                Format = PixelFormat.UncompressedGrayAlpha,
            });
        }
        if (texture.Id == 0)
        {
            return null;
        }
        prepared.Uploaded();
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        var font = new Font
        {
            BaseSize = LoadSize,
            GlyphCount = prepared.Count,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = prepared.Recs,
            Glyphs = prepared.Glyphs,
        };
        return new FontFace(font, prepared.Path, premultiplied: true);
    }

    private static FontFace BuiltIn()
    {
        var font = Raylib.GetFontDefault();
        // raylib keeps drawing shapes from the built-in sheet, so the original stays loaded.
        font.Texture = Premultiply(font.Texture, unloadOld: false);
        return new FontFace(font, "built-in", premultiplied: true);
    }

    // The renderer blends premultiplied colour; the glyph sheet comes white with coverage in alpha, so its colour
    // must be scaled by that coverage once, here.
    private static Texture2D Premultiply(Texture2D texture, bool unloadOld)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageAlphaPremultiply(ref image);
        var result = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (result.Id == 0)
        {
            return texture;
        }
        if (unloadOld)
        {
            Raylib.UnloadTexture(texture);
        }
        Raylib.GenTextureMipmaps(ref result);
        Raylib.SetTextureFilter(result, TextureFilter.Trilinear);
        return result;
    }
}
