/*
 * Decodes a PNG file into a flat byte array, so that tests can compare single pixels with expected
 * colours. Load walks the chunks, joins and inflates the compressed data, then has Unfilter
 * rebuild the rows, with Paeth as one of its predictors. The constructor is private and nothing
 * writes to the fields after it. Pixel and IsNear only index into the finished array.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Engine.Mathematics;

namespace Window.Tests.Support;

/// <summary>An 8-bit RGB or RGBA PNG decoded into memory, for reading the pixels of a screenshot.</summary>
public sealed class PngImage
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0d, 0x0a, 0x1a, 0x0a];

    /// <summary>
    /// Rows from the top down without filter bytes or padding, _channels bytes per pixel. Alpha is
    /// stored for RGBA, but Pixel leaves it out.
    /// </summary>
    private readonly byte[] _pixels;
    private readonly int _channels;

    private PngImage(int width, int height, int channels, byte[] pixels)
    {
        Width = width;
        Height = height;
        _channels = channels;
        _pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    public static PngImage Load(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException($"{path} is not a PNG");
        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        for (var pos = 8; pos + 8 <= data.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var kind = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            if (kind == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                var depth = body[8];
                var colourType = body[9];
                var interlaced = body[12];
                if (depth != 8 || colourType is not (2 or 6) || interlaced != 0)
                    throw new InvalidDataException($"{path}: only 8-bit RGB or RGBA without interlacing is read here");
                channels = colourType == 2 ? 3 : 4;
            }
            else if (kind == "IDAT")
            {
                // One zlib stream may be split over several IDAT chunks, so the bodies are joined
                // before anything is inflated.
                compressed.Write(body);
            }
            else if (kind == "IEND")
            {
                break;
            }

            // The 12 covers length, type and checksum around the body: a 13-byte IHDR moves pos
            // from 8 to 33. The checksum is skipped, not verified.
            pos += 12 + length;
        }
        // Writing left the position at the end, where the decompressor would find nothing to read.
        compressed.Position = 0;
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionMode.Decompress)) z.CopyTo(inflated);
        return new PngImage(width, height, channels, Unfilter(inflated.ToArray(), width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int bpp)
    {
        var stride = width * bpp;
        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            // Each raw row is one filter byte plus stride bytes. With width 2 and RGB, stride is 6
            // and row 1 starts at raw[7].
            var filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var line = pixels.AsSpan(y * stride, stride);
            // Predictions use rebuilt bytes, so rows must be processed from the top down. The
            // first row sees zeros above it.
            var prev = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (var x = 0; x < stride; x++)
            {
                int a = x >= bpp ? line[x - bpp] : 0, b = prev[x], c = x >= bpp ? prev[x - bpp] : 0;
                var predictor = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"unknown PNG filter {filter}"),
                };
                // The cast keeps the low eight bits, as the filters add modulo 256: 200 + 100
                // becomes 44.
                line[x] = (byte)(src[x] + predictor);
            }
        }
        return pixels;
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties prefer a, then b: for 10, 10, 5, p is 15, the distances are 5, 5, 10, and a wins.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>The pixel at (x, y), counted from the top-left corner.</summary>
    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height) throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside {Width} × {Height}");
        var i = (y * Width + x) * _channels;
        return (_pixels[i], _pixels[i + 1], _pixels[i + 2]);
    }

    /// <summary>
    /// Rounding can step outside the image: x = 539.6 becomes 540, which throws when Width is 540.
    /// </summary>
    public (byte R, byte G, byte B) Pixel(Vec2 at) => Pixel((int)MathF.Round(at.X), (int)MathF.Round(at.Y));

    /// <summary>True when every channel of the pixel is within tolerance of the colour.</summary>
    public bool IsNear(Vec2 at, Rgba colour, int tolerance)
    {
        var p = Pixel(at);
        return Math.Abs(p.R - colour.RByte) <= tolerance && Math.Abs(p.G - colour.GByte) <= tolerance && Math.Abs(p.B - colour.BByte) <= tolerance;
    }

    public static string Describe((byte R, byte G, byte B) p) => $"#{p.R:x2}{p.G:x2}{p.B:x2}";
}
