using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>One typeface rasterised at one pixel size: the library's font with its glyph atlas.</summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    private readonly bool _owned;
    private bool _disposed;

    private GlyphAtlas(Raylib_cs.Font font, int size, bool owned)
    {
        Font = font;
        Size = size;
        _owned = owned;
    }

    public Raylib_cs.Font Font { get; }
    public int Size { get; }
    public int GlyphCount => Font.GlyphCount;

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
        return new GlyphAtlas(font, size, owned: true);
    }

    /// <summary>
    /// Rasterises the codepoints on the calling thread, which need not be the window's: the glyphs are laid
    /// out and packed into an atlas image exactly as <see cref="Load"/> does, and <see cref="Upload"/> turns the
    /// result into the texture. Several sizes and faces rasterise side by side this way while the window waits.
    /// The file must be one that <see cref="Load"/> has accepted: the library does not survive every file that is
    /// no font once it is past its own loader's checks.
    /// </summary>
    public static Rasterised? Rasterise(byte[] file, int size, int[] codepoints)
    {
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
        {
            var glyphs = RL.LoadFontData(data, file.Length, size, cps, codepoints.Length, FontType.Default);
            if (glyphs is null) return null;
            // The library's own padding for faces loaded from a file.
            const int padding = 4;
            Rectangle* recs = null;
            var atlas = RL.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, padding, 0);
            // The glyph images are replaced by their cells of the atlas, as the library's own loader does.
            for (var i = 0; i < codepoints.Length; i++)
            {
                RL.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = RL.ImageFromImage(atlas, recs[i]);
            }
            var font = new Raylib_cs.Font
            {
                BaseSize = size,
                GlyphCount = codepoints.Length,
                GlyphPadding = padding,
                Recs = recs,
                Glyphs = glyphs,
            };
            return new Rasterised(font, atlas, size);
        }
    }

    /// <summary>A face rasterised into an atlas image, not yet a texture.</summary>
    public sealed class Rasterised(Raylib_cs.Font font, Image atlas, int size)
    {
        internal Raylib_cs.Font Font { get; } = font;
        internal Image Atlas { get; } = atlas;
        internal int Size { get; } = size;
        /// <summary>True once uploaded: its memory then belongs to the atlas.</summary>
        internal bool Taken { get; set; }
    }

    /// <summary>Turns a rasterised face into its texture, on the window's thread; null when the file was no usable font.</summary>
    public static GlyphAtlas? Upload(Rasterised? r)
    {
        if (r is null || r.Taken) return null;
        r.Taken = true;
        var font = r.Font;
        font.Texture = RL.LoadTextureFromImage(r.Atlas);
        RL.UnloadImage(r.Atlas);
        if (font.Texture.Id == 0)
        {
            RL.UnloadFont(font);
            return null;
        }
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new GlyphAtlas(font, r.Size, owned: true);
    }

    /// <summary>The library's built-in font (ASCII only), borrowed, never unloaded.</summary>
    public static GlyphAtlas BuiltIn()
    {
        var font = RL.GetFontDefault();
        return new GlyphAtlas(font, font.BaseSize, owned: false);
    }

    public ref GlyphInfo Glyph(int index) => ref Font.Glyphs[index];

    public Rectangle Rect(int index) => Font.Recs[index];

    /// <summary>True when glyph i was packed: a non-empty rectangle inside the atlas texture.</summary>
    public bool IsPacked(int index)
    {
        var r = Font.Recs[index];
        return r.Width > 0 && r.Height > 0 && r.X >= 0 && r.Y >= 0
            && r.X + r.Width <= Font.Texture.Width && r.Y + r.Height <= Font.Texture.Height;
    }

    /// <summary>True when the face has no outline for glyph i (the library leaves it empty with no advance).</summary>
    public bool IsMissing(int index)
    {
        var r = Font.Recs[index];
        return (r.Width <= 0 || r.Height <= 0) && Font.Glyphs[index].AdvanceX == 0;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_owned) RL.UnloadFont(Font);
    }
}
