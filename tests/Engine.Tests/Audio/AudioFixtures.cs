using System.Buffers.Binary;
using System.Runtime.CompilerServices;

namespace Engine.Tests.Audio;

/// <summary>The committed clips under assets/Audio, and small clip files built byte by byte.</summary>
internal static class AudioFixtures
{
    public static string AudioDir { get; } = FindAudioDir();

    public static string Clip(string fileName) => Path.Combine(AudioDir, fileName);

    /// <summary>A PCM .wav: 16-bit, with an odd-sized chunk before "fmt " and one between "fmt " and "data".</summary>
    public static byte[] Wav(int channels, int rate, int frames, bool extensible = false, uint? dataSizeField = null)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(0u); // patched below
        w.Write("WAVE"u8);
        Chunk(w, "junk", new byte[3]); // odd: padded to 4
        var fmt = new byte[extensible ? 40 : 16];
        BinaryPrimitives.WriteUInt16LittleEndian(fmt, (ushort)(extensible ? 0xFFFE : 1));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(4), rate);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(8), rate * channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(12), (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), 16);
        Chunk(w, "fmt ", fmt);
        Chunk(w, "LIST", "INFOISFT\u0005\0\0\0sox!\0"u8.ToArray());
        var data = new byte[frames * channels * 2];
        w.Write("data"u8);
        w.Write(dataSizeField ?? (uint)data.Length);
        w.Write(data);
        w.Flush();
        var bytes = ms.ToArray();
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), (uint)(bytes.Length - 8));
        return bytes;
    }

    private static void Chunk(BinaryWriter w, string id, byte[] body)
    {
        w.Write(System.Text.Encoding.ASCII.GetBytes(id));
        w.Write((uint)body.Length);
        w.Write(body);
        if ((body.Length & 1) != 0) w.Write((byte)0);
    }

    /// <summary>An ID3v2.3 tag of the given body size (syncsafe size field).</summary>
    public static byte[] Id3Tag(int bodySize)
    {
        var tag = new byte[10 + bodySize];
        "ID3"u8.CopyTo(tag);
        tag[3] = 3;
        tag[6] = (byte)((bodySize >> 21) & 0x7F);
        tag[7] = (byte)((bodySize >> 14) & 0x7F);
        tag[8] = (byte)((bodySize >> 7) & 0x7F);
        tag[9] = (byte)(bodySize & 0x7F);
        return tag;
    }

    // From this source file's folder (test binaries may be built outside the work tree), else from the binaries'.
    private static string FindAudioDir([CallerFilePath] string source = "")
    {
        foreach (var start in new[] { Path.GetDirectoryName(source), AppContext.BaseDirectory })
        {
            for (var dir = start is null ? null : new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets", "Audio");
                if (File.Exists(Path.Combine(dir.FullName, "Game.slnx")) && Directory.Exists(candidate)) return candidate;
            }
        }
        throw new DirectoryNotFoundException("assets/Audio was not found above the test folder.");
    }
}
