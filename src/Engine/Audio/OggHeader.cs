using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>
/// The Ogg Vorbis reader: channels and sample rate from the identification header on the first page,
/// the length from the granule position (the sample count) of the stream's last page.
/// </summary>
internal static class OggHeader
{
    private const int MaxPage = 27 + 255 + 255 * 255;
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static AudioFileInfo Read(Stream s, string name)
    {
        var first = new byte[MaxPage];
        s.Position = 0;
        var n = AudioFileReader.ReadFull(s, first);
        if (!TryPage(first.AsSpan(0, n), out var serial, out _, out var headerLen, out var bodyLen))
            throw new InvalidDataException($"{name}: the first Ogg page is damaged.");
        var packet = first.AsSpan(headerLen, bodyLen);
        // Identification header: type 1, "vorbis", version (4), channels (1), sample rate (4).
        if (packet.Length < 16 || packet[0] != 1 || !packet[1..7].SequenceEqual("vorbis"u8))
            throw new InvalidDataException($"{name}: the Ogg stream is not Vorbis.");
        int channels = packet[11];
        var rate = BinaryPrimitives.ReadInt32LittleEndian(packet[12..]);
        if (channels == 0 || rate <= 0) throw new InvalidDataException($"{name}: the Vorbis header is invalid.");

        var granule = LastGranule(s, serial);
        if (granule < 0) throw new InvalidDataException($"{name}: no Ogg page gives the stream's length.");
        return new AudioFileInfo(AudioFormat.Ogg, channels, rate, granule);
    }

    /// <summary>Walks back from the end of the file to the last intact page of the stream that carries a position.</summary>
    private static long LastGranule(Stream s, uint serial)
    {
        var tailLen = (int)Math.Min(s.Length, MaxPage * 2L);
        var tail = new byte[tailLen];
        s.Position = s.Length - tailLen;
        tailLen = AudioFileReader.ReadFull(s, tail);
        var span = tail.AsSpan(0, tailLen);
        for (var at = tailLen - 27; at >= 0; at--)
        {
            if (span[at] != (byte)'O' || !span[at..].StartsWith("OggS"u8)) continue;
            // Audio data can hold the bytes "OggS" by chance: only a page whose checksum holds counts.
            if (!TryPage(span[at..], out var pageSerial, out var granule, out _, out _)) continue;
            if (pageSerial == serial && granule >= 0) return granule;
        }
        return -1;
    }

    private static bool TryPage(ReadOnlySpan<byte> p, out uint serial, out long granule, out int headerLen, out int bodyLen)
    {
        serial = 0;
        granule = -1;
        headerLen = bodyLen = 0;
        if (p.Length < 27 || !p.StartsWith("OggS"u8) || p[4] != 0) return false;
        int segments = p[26];
        headerLen = 27 + segments;
        if (p.Length < headerLen) return false;
        for (var i = 0; i < segments; i++) bodyLen += p[27 + i];
        if (p.Length < headerLen + bodyLen) return false;
        var stored = BinaryPrimitives.ReadUInt32LittleEndian(p[22..]);
        if (Crc(p[..(headerLen + bodyLen)]) != stored) return false;
        granule = BinaryPrimitives.ReadInt64LittleEndian(p[6..]);
        serial = BinaryPrimitives.ReadUInt32LittleEndian(p[14..]);
        return true;
    }

    /// <summary>The Ogg checksum (CRC-32, polynomial 0x04C11DB7, not reflected) with its own field read as zero.</summary>
    private static uint Crc(ReadOnlySpan<byte> page)
    {
        uint crc = 0;
        for (var i = 0; i < page.Length; i++)
        {
            var b = i is >= 22 and < 26 ? (byte)0 : page[i];
            crc = (crc << 8) ^ CrcTable[(crc >> 24) ^ b];
        }
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            var r = i << 24;
            for (var k = 0; k < 8; k++) r = (r & 0x80000000) != 0 ? (r << 1) ^ 0x04C11DB7 : r << 1;
            t[i] = r;
        }
        return t;
    }
}
