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
