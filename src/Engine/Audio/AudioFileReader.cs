namespace Engine.Audio;

/// <summary>
/// Reads a clip's length and layout from its headers alone, so the silent device knows every clip's
/// length without any native decoder. The format is told by the file's first bytes, not its name.
/// </summary>
public static class AudioFileReader
{
    /// <summary>Reads the file's headers; throws <see cref="InvalidDataException"/> for anything that is not a readable clip.</summary>
    public static AudioFileInfo Read(string path)
    {
        using var stream = File.OpenRead(path);
        return Read(stream, path);
    }

    /// <summary>Reads a seekable stream; name only labels errors.</summary>
    public static AudioFileInfo Read(Stream stream, string name)
    {
        if (!stream.CanSeek) throw new ArgumentException("The stream must be seekable.", nameof(stream));
        Span<byte> head = stackalloc byte[12];
        stream.Position = 0;
        var n = ReadFull(stream, head);
        stream.Position = 0;
        if (n >= 12 && head[..4].SequenceEqual("RIFF"u8) && head[8..12].SequenceEqual("WAVE"u8)) return WavHeader.Read(stream, name);
        if (n >= 4 && head[..4].SequenceEqual("OggS"u8)) return OggHeader.Read(stream, name);
        if (n >= 3 && head[..3].SequenceEqual("ID3"u8)) return Mp3Header.Read(stream, name);
        if (n >= 2 && head[0] == 0xFF && (head[1] & 0xE0) == 0xE0) return Mp3Header.Read(stream, name);
        throw new InvalidDataException($"{name}: not a .wav, .ogg or .mp3 file.");
    }

    internal static int ReadFull(Stream stream, Span<byte> into)
    {
        var total = 0;
        while (total < into.Length)
        {
            var n = stream.Read(into[total..]);
            if (n == 0) break;
            total += n;
        }
        return total;
    }
}
