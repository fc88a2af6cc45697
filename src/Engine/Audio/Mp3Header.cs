using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>
/// The MPEG audio reader: skips an ID3v2 tag, reads the first frame header, then takes the frame count
/// from a Xing/Info or VBRI header when the encoder wrote one, else counts the frames to the end.
/// </summary>
internal static class Mp3Header
{
    // Bit rates in kbit/s by [MPEG-1 ? 0 : 1][layer 1..3 - 1][index].
    private static readonly int[,,] BitRates =
    {
        {
            { 0, 32, 64, 96, 128, 160, 192, 224, 256, 288, 320, 352, 384, 416, 448, -1 },
            { 0, 32, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 384, -1 },
            { 0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, -1 },
        },
        {
            { 0, 32, 48, 56, 64, 80, 96, 112, 128, 144, 160, 176, 192, 224, 256, -1 },
            { 0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160, -1 },
            { 0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160, -1 },
        },
    };

    private static readonly int[] Mpeg1Rates = [44100, 48000, 32000];

    /// <summary>One decoded frame header.</summary>
    private readonly record struct Frame(int Version, int Layer, int SampleRate, int Channels, int Length, int Samples, int SideInfo);

    public static AudioFileInfo Read(Stream s, string name)
    {
        var start = SkipId3(s);
        Span<byte> h = stackalloc byte[4];
        var pos = start;
        Frame first = default;
        var found = false;
        // The first frame is the first sync whose successor (if the file has room for one) is a frame too.
        for (var tries = 0; tries < 64 * 1024 && pos + 4 <= s.Length; tries++, pos++)
        {
            s.Position = pos;
            if (AudioFileReader.ReadFull(s, h) < 4 || !TryFrame(h, out first)) continue;
            var next = pos + first.Length;
            if (next + 4 <= s.Length)
            {
                s.Position = next;
                if (AudioFileReader.ReadFull(s, h) < 4 || !TryFrame(h, out var second) || !SameStream(first, second)) continue;
            }
            found = true;
            break;
        }
        if (!found) throw new InvalidDataException($"{name}: no MPEG audio frame found.");

        var frames = VbrFrameCount(s, pos, first);
        if (frames <= 0) frames = CountFrames(s, pos, first);
        if (frames == 0) throw new InvalidDataException($"{name}: no whole MPEG audio frame.");
        return new AudioFileInfo(AudioFormat.Mp3, first.Channels, first.SampleRate, frames * first.Samples);
    }

    private static long SkipId3(Stream s)
    {
        Span<byte> t = stackalloc byte[10];
        s.Position = 0;
        if (AudioFileReader.ReadFull(s, t) < 10 || !t[..3].SequenceEqual("ID3"u8)) return 0;
        // The tag size is "syncsafe": seven bits per byte.
        var size = (t[6] & 0x7F) << 21 | (t[7] & 0x7F) << 14 | (t[8] & 0x7F) << 7 | (t[9] & 0x7F);
        var footer = (t[5] & 0x10) != 0 ? 10 : 0;
        return 10 + size + footer;
    }

    private static bool TryFrame(ReadOnlySpan<byte> h, out Frame f)
    {
        f = default;
        if (h[0] != 0xFF || (h[1] & 0xE0) != 0xE0) return false;
        var versionBits = (h[1] >> 3) & 3;   // 0 = MPEG-2.5, 2 = MPEG-2, 3 = MPEG-1
        var layerBits = (h[1] >> 1) & 3;     // 1 = layer III, 2 = II, 3 = I
        var rateIndex = h[2] >> 4;
        var freqIndex = (h[2] >> 2) & 3;
        if (versionBits == 1 || layerBits == 0 || rateIndex is 0 or 15 || freqIndex == 3) return false;
        var layer = 4 - layerBits;
        var mpeg1 = versionBits == 3;
        var sampleRate = Mpeg1Rates[freqIndex] / (mpeg1 ? 1 : versionBits == 2 ? 2 : 4);
        var bitRate = BitRates[mpeg1 ? 0 : 1, layer - 1, rateIndex] * 1000;
        var padding = (h[2] >> 1) & 1;
        var mono = (h[3] >> 6) == 3;
        int samples, length;
        if (layer == 1)
        {
            samples = 384;
            length = (12 * bitRate / sampleRate + padding) * 4;
        }
        else
        {
            samples = layer == 3 && !mpeg1 ? 576 : 1152;
            length = samples / 8 * bitRate / sampleRate + padding;
        }
        var sideInfo = layer != 3 ? 0 : mpeg1 ? (mono ? 17 : 32) : (mono ? 9 : 17);
        f = new Frame(versionBits, layer, sampleRate, mono ? 1 : 2, length, samples, sideInfo);
        return length > 4;
    }

    private static bool SameStream(Frame a, Frame b) => a.Version == b.Version && a.Layer == b.Layer && a.SampleRate == b.SampleRate;

    /// <summary>The frame count of a Xing/Info or VBRI header in the first frame (which holds no audio), or -1.</summary>
    private static long VbrFrameCount(Stream s, long framePos, Frame f)
    {
        Span<byte> b = stackalloc byte[18];
        if (f.Layer == 3)
        {
            s.Position = framePos + 4 + f.SideInfo;
            if (AudioFileReader.ReadFull(s, b[..12]) == 12 && (b[..4].SequenceEqual("Xing"u8) || b[..4].SequenceEqual("Info"u8)))
            {
                var flags = BinaryPrimitives.ReadUInt32BigEndian(b[4..]);
                if ((flags & 1) != 0) return BinaryPrimitives.ReadUInt32BigEndian(b[8..]);
            }
        }
        s.Position = framePos + 4 + 32;
        if (AudioFileReader.ReadFull(s, b) == 18 && b[..4].SequenceEqual("VBRI"u8))
            return BinaryPrimitives.ReadUInt32BigEndian(b[14..]);
        return -1;
    }

    /// <summary>Walks frame to frame; stops at the first thing that is not a frame of the same stream (an ID3v1 tag, junk, the end).</summary>
    private static long CountFrames(Stream s, long pos, Frame first)
    {
        Span<byte> h = stackalloc byte[4];
        long count = 0;
        while (pos + 4 <= s.Length)
        {
            s.Position = pos;
            if (AudioFileReader.ReadFull(s, h) < 4 || !TryFrame(h, out var f) || !SameStream(first, f)) break;
            // A last frame cut short still decodes partly; count it only when it is whole.
            if (pos + f.Length > s.Length) break;
            count++;
            pos += f.Length;
        }
        return count;
    }
}
