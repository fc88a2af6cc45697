using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>The RIFF/WAVE reader: the "fmt " chunk's layout and the "data" chunk's size.</summary>
internal static class WavHeader
{
    public static AudioFileInfo Read(Stream s, string name)
    {
        Span<byte> b = stackalloc byte[16];
        s.Position = 12;
        int channels = 0, rate = 0, blockAlign = 0;
        var haveFormat = false;
        while (true)
        {
            if (AudioFileReader.ReadFull(s, b[..8]) < 8) throw new InvalidDataException($"{name}: the .wav file has no data chunk.");
            var id = b[..4];
            long size = BinaryPrimitives.ReadUInt32LittleEndian(b[4..8]);
            var bodyStart = s.Position;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || AudioFileReader.ReadFull(s, b) < 16) throw new InvalidDataException($"{name}: the .wav format chunk is too short.");
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(b[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(b[12..]);
                if (channels == 0 || rate <= 0 || blockAlign == 0) throw new InvalidDataException($"{name}: the .wav format chunk is invalid.");
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException($"{name}: the .wav data chunk comes before its format.");
                // Streaming writers leave the size at 0 or 0xFFFFFFFF; the data then runs to the end of the file.
                var rest = s.Length - bodyStart;
                if (size == 0 || size == uint.MaxValue || size > rest) size = rest;
                return new AudioFileInfo(AudioFormat.Wav, channels, rate, size / blockAlign);
            }
            // Chunks are padded to an even length.
            s.Position = bodyStart + size + (size & 1);
        }
    }
}
