using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// One typeface rasterised at one pixel size: the library's font with its glyph atlas. An atlas rasterised off
/// the window's thread holds its picture until <see cref="Upload"/> turns it into a texture on the window's thread.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    /// <summary>The library's own padding around each glyph of a face loaded from a file.</summary>
    public const int Padding = 4;

    private readonly bool _owned;
    private Raylib_cs.Font _font;
    private Image _picture;
    private bool _disposed;

    private GlyphAtlas(Raylib_cs.Font font, int size, bool owned, Image picture, int width, int height)
    {
        _font = font;
        Size = size;
        _owned = owned;
        _picture = picture;
        Width = width;
        Height = height;
    }

    public Raylib_cs.Font Font => _font;
    public int Size { get; }
    public int GlyphCount => _font.GlyphCount;

    /// <summary>The atlas picture's size in pixels, known before it is uploaded.</summary>
    public int Width { get; }
    public int Height { get; }

    /// <summary>True while the picture waits to become a texture.</summary>
    public bool IsPending => _picture.Data != null;

    /// <summary>Rasterises the codepoints in this order (glyph i is codepoints[i]); null when the file is no usable font.</summary>
    public static GlyphAtlas? Load(string path, int size, int[] codepoints)
    {
        var font = RL.LoadFontEx(path, size, codepoints, codepoints.Length);
        // A file that fails to load gives the built-in font back instead of an error.
        if (font.Texture.Id == 0 || font.Texture.Id == RL.GetFontDefault().Texture.Id || font.GlyphCount != codepoints.Length)
        {
            if (font.Texture.Id != 0 && font.Texture.Id != RL.GetFontDefault().Texture.Id) RL.UnloadFont(font);
            return null;
        }
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new GlyphAtlas(font, size, owned: true, default, font.Texture.Width, font.Texture.Height);
    }

    /// <summary>
    /// True when the first bytes are those of a font file that the library's TrueType reader takes (TrueType or
    /// OpenType outlines); anything else is refused before the library is given it.
    /// </summary>
    public static bool LooksLikeFont(ReadOnlySpan<byte> file) =>
        file.Length >= 12 && (file[..4].SequenceEqual("\0\u0001\0\0"u8) || file[..4].SequenceEqual("OTTO"u8)
            || file[..4].SequenceEqual("true"u8) || file[..4].SequenceEqual("1\0\0\0"u8) || file[..4].SequenceEqual("typ1"u8));

    /// <summary>
    /// Rasterises the codepoints on the calling thread, which need not be the window's and needs no window at all:
    /// the glyphs are laid out and packed into an atlas picture exactly as <see cref="Load"/> does, and
    /// <see cref="Upload"/> later turns it into the texture. Several sizes and faces rasterise side by side this way.
    /// When the library's packing would not fit every glyph, the atlas is not packed at all (its glyphs keep their
    /// metrics, none counts as packed), so the library has nothing to warn about. Null when the file is no font.
    /// </summary>
    public static GlyphAtlas? Rasterise(byte[] file, int size, int[] codepoints)
    {
        if (!LooksLikeFont(file)) return null;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
        {
            var glyphs = RL.LoadFontData(data, file.Length, size, cps, codepoints.Length, FontType.Default);
            if (glyphs is null) return null;
            var font = new Raylib_cs.Font { BaseSize = size, GlyphCount = codepoints.Length, GlyphPadding = Padding, Glyphs = glyphs };
            Span<int> widths = codepoints.Length <= 1024 ? stackalloc int[codepoints.Length] : new int[codepoints.Length];
            for (var i = 0; i < widths.Length; i++) widths[i] = glyphs[i].Image.Width;
            if (!LibraryPacks(widths, size, Padding, out var width, out var height))
                return new GlyphAtlas(font, size, owned: true, default, width, height);
            Rectangle* recs = null;
            var atlas = RL.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
            // The glyph images are replaced by their cells of the atlas, as the library's own loader does.
            for (var i = 0; i < codepoints.Length; i++)
            {
                RL.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = RL.ImageFromImage(atlas, recs[i]);
            }
            font.Recs = recs;
            return new GlyphAtlas(font, size, owned: true, atlas, atlas.Width, atlas.Height);
        }
    }

    /// <summary>
    /// Whether the library's basic packing (the one its font loader uses) fits glyphs of these widths: it sizes a
    /// power-of-two atlas from their padded area and fills it row by row, one row per padded font size.
    /// </summary>
    public static bool LibraryPacks(ReadOnlySpan<int> widths, int fontSize, int padding, out int atlasWidth, out int atlasHeight)
    {
        var totalWidth = 0;
        foreach (var w in widths) totalWidth += w + 2 * padding;
        var paddedSize = fontSize + 2 * padding;
        // The library's own arithmetic, in single precision as it does it.
        var totalArea = totalWidth * paddedSize * 1.2f;
        var minSize = MathF.Sqrt(totalArea);
        var imageSize = (int)MathF.Pow(2f, MathF.Ceiling(MathF.Log(minSize) / MathF.Log(2f)));
        atlasWidth = imageSize;
        atlasHeight = totalArea < imageSize * imageSize / 2 ? imageSize / 2 : imageSize;
        int x = padding, y = padding;
        foreach (var w in widths)
        {
            if (x >= atlasWidth - w - 2 * padding)
            {
                x = padding;
                y += fontSize + 2 * padding;
                if (y > atlasHeight - fontSize - padding) return false;
            }
            x += w + 2 * padding;
        }
        return true;
    }

    /// <summary>
    /// Turns the atlas picture into its texture, on the window's thread; true when it has one. An atlas that
    /// packed nothing has no picture and stays without.
    /// </summary>
    public bool Upload()
    {
        if (!IsPending) return _font.Texture.Id != 0;
        _font.Texture = RL.LoadTextureFromImage(_picture);
        RL.UnloadImage(_picture);
        _picture = default;
        if (_font.Texture.Id == 0) return false;
        RL.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        return true;
    }

    /// <summary>The library's built-in font (ASCII only), borrowed, never unloaded.</summary>
    public static GlyphAtlas BuiltIn()
    {
        var font = RL.GetFontDefault();
        return new GlyphAtlas(font, font.BaseSize, owned: false, default, font.Texture.Width, font.Texture.Height);
    }

    public ref GlyphInfo Glyph(int index) => ref _font.Glyphs[index];

    public Rectangle Rect(int index) => _font.Recs is null ? default : _font.Recs[index];

    /// <summary>True when glyph i was packed: a non-empty rectangle inside the atlas.</summary>
    public bool IsPacked(int index)
    {
        if (_font.Recs is null) return false;
        var r = _font.Recs[index];
        return r.Width > 0 && r.Height > 0 && r.X >= 0 && r.Y >= 0 && r.X + r.Width <= Width && r.Y + r.Height <= Height;
    }

    /// <summary>True when the face has no outline for glyph i (the library leaves it empty with no advance).</summary>
    public bool IsMissing(int index)
    {
        ref var g = ref _font.Glyphs[index];
        return (g.Image.Width <= 0 || g.Image.Height <= 0) && g.AdvanceX == 0;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!_owned) return;
        if (IsPending)
        {
            RL.UnloadImage(_picture);
            _picture = default;
        }
        // Without a texture the library frees the glyphs and rectangles only.
        RL.UnloadFont(_font);
    }

    /// <summary>
    /// Frees the memory of an atlas whose texture went with its window's GL context: no GL call, so any
    /// thread may do it once the window is closed.
    /// </summary>
    public void ReleaseMemory()
    {
        if (_disposed) return;
        _disposed = true;
        if (!_owned) return;
        if (IsPending) RL.UnloadImage(_picture);
        _picture = default;
        RL.UnloadFontData(_font.Glyphs, _font.GlyphCount);
        RL.MemFree(_font.Recs);
        _font = default;
    }
}
