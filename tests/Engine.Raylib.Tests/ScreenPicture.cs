/*
 * Reads pixels from a screenshot file so that tests can compare pictures, find a colour's bounds
 * or count colours. Load is the way in, as the constructor is private, and it fails the test if
 * the file is missing or cannot be decoded. The instance owns both the native image and the file:
 * Dispose frees the one and deletes the other, so neither may be used afterwards.
 */
using Engine.Mathematics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Tests;

/// <summary>A saved screenshot decoded back from its PNG file, for reading pixels.</summary>
public sealed class ScreenPicture : IDisposable
{
    private readonly Image _image;

    private ScreenPicture(string path, Image image)
    {
        Path = path;
        _image = image;
    }

    public string Path { get; }
    public int Width => _image.Width;
    public int Height => _image.Height;

    public static ScreenPicture Load(string path)
    {
        Assert.True(File.Exists(path), $"{path} does not exist");
        var image = RL.LoadImage(path);
        Assert.True(RL.IsImageValid(image), $"{path} does not decode as a picture");
        return new ScreenPicture(path, image);
    }

    /// <summary>
    /// Fractions are cut off, not rounded: 10.9 reads column 10.
    /// </summary>
    public Color Pixel(float x, float y) => RL.GetImageColor(_image, (int)x, (int)y);

    public bool IsNear(float x, float y, Rgba expected, int tolerance = 3)
    {
        var p = Pixel(x, y);
        // The bytes widen to int before subtracting, so a negative difference does not wrap. Alpha
        // is not compared.
        return Math.Abs(p.R - expected.RByte) <= tolerance && Math.Abs(p.G - expected.GByte) <= tolerance && Math.Abs(p.B - expected.BByte) <= tolerance;
    }

    /// <summary>Bounds of the pixels near a colour inside a region: left, top, right, bottom (inclusive), or null.</summary>
    public (int Left, int Top, int Right, int Bottom)? BoundsOf(Rgba colour, int x0 = 0, int y0 = 0, int x1 = int.MaxValue, int y1 = int.MaxValue, int tolerance = 40)
    {
        // Inverted starting bounds: the first match replaces all four, and r still at -1 means
        // that nothing matched.
        int l = int.MaxValue, t = int.MaxValue, r = -1, b = -1;
        // The region is clipped to the picture. x1 and y1 are exclusive, unlike the bounds
        // returned.
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                if (!IsNear(x, y, colour, tolerance)) continue;
                l = Math.Min(l, x); t = Math.Min(t, y); r = Math.Max(r, x); b = Math.Max(b, y);
            }
        }

        return r < 0 ? null : (l, t, r, b);
    }

    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        // Looks at every second pixel in both directions, so a colour found only between them is
        // not counted.
        for (var y = 0; y < Height; y += 2)
        {
            for (var x = 0; x < Width; x += 2)
            {
                var p = Pixel(x, y);
                // Packs the three channels into one int as the set's key, leaving alpha out.
                seen.Add((p.R << 16) | (p.G << 8) | p.B);
            }
        }

        return seen.Count;
    }

    /// <summary>The largest difference of any colour channel between two pictures of one size, in levels.</summary>
    public static int LargestDifference(ScreenPicture a, ScreenPicture b)
    {
        // The loops use a's size to read both pictures.
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var worst = 0;
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                var (p, q) = (a.Pixel(x, y), b.Pixel(x, y));
                // Keeps the worst single channel, not a sum: differences of 1, 5 and 3 count as 5.
                worst = Math.Max(worst, Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B))));
            }
        }
        return worst;
    }

    public void Dispose()
    {
        RL.UnloadImage(_image);
        // A file that is still in use is left behind rather than failing the test.
        try { File.Delete(Path); } catch (IOException) { }
    }
}
