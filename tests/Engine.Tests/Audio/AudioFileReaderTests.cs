/*
 * Checks the format, channels, sample rate and frame count read from Ogg, MP3 and WAV data, taken
 * from committed clips or built in memory. Several tests add something that could mislead the
 * length: trailing junk, a tag, an encoder's header frame or an open size field. A table of
 * damaged inputs then checks that a refusal is an InvalidDataException naming the input.
 */
using System.Buffers.Binary;
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioFileReaderTests
{
    // Sample counts as sox reports them for the committed clips (soxi -s).
    [Theory]
    [InlineData("game_connect1.ogg", 1, 44100, 18522)]
    [InlineData("ui_btn_click.ogg", 1, 44100, 1764)]
    [InlineData("game_background.ogg", 2, 44100, 1411200)]
    public void AnOggClipsLengthIsTheLastPagesGranulePosition(string file, int channels, int rate, long frames)
    {
        var info = AudioFileReader.Read(AudioFixtures.Clip(file));
        Assert.Equal((AudioFormat.Ogg, channels, rate, frames), (info.Format, info.Channels, info.SampleRate, info.Frames));
        // Frames count samples per channel: the stereo clip's 1411200 / 44100 is 32 s, not 16.
        Assert.Equal(frames / (float)rate, info.Length, 4);
    }

    [Fact]
    public void AnOggFileWithJunkAfterItsLastPageStillReadsTheTrueLength()
    {
        var clip = File.ReadAllBytes(AudioFixtures.Clip("game_connect1.ogg"));
        // A fake page header whose checksum does not hold, as audio bytes can contain by chance.
        var fake = new byte[64];
        "OggS"u8.CopyTo(fake);
        // Offset 6 holds the granule position in an Ogg page header, so a reader that ignored the
        // checksum would report 999999 frames.
        BitConverter.GetBytes(999_999L).CopyTo(fake, 6);
        using var s = new MemoryStream([.. clip, .. fake]);
        Assert.Equal(18522, AudioFileReader.Read(s, "junk-tail.ogg").Frames);
    }

    [Fact]
    public void AnMp3sLengthIsItsFramesTimesTheSamplesPerFrameWithOrWithoutAnId3Tag()
    {
        var bytes = File.ReadAllBytes(AudioFixtures.Clip("pp_fly.mp3"));
        var plain = AudioFileReader.Read(new MemoryStream(bytes), "pp_fly.mp3");
        // 26 frames of 1152 samples; sox reports 29944, within a frame of it.
        Assert.Equal((AudioFormat.Mp3, 1, 44100, 26L * 1152), (plain.Format, plain.Channels, plain.SampleRate, plain.Frames));
        // The tag takes 10 + 300 bytes. Its size is stored in 7 bits per byte, 300 as 2 and 44;
        // read as plain bytes that would be 556 and skip too far.
        var tagged = AudioFileReader.Read(new MemoryStream([.. AudioFixtures.Id3Tag(300), .. bytes]), "tagged.mp3");
        Assert.Equal(plain.Frames, tagged.Frames);
    }

    [Theory]
    [InlineData("Xing", 4 + 17)] // layer III, MPEG-1 mono: after the side information
    [InlineData("Info", 4 + 17)]
    [InlineData("VBRI", 4 + 32)]
    public void AnEncodersHeaderFrameGivesTheFrameCountWithoutCountingItself(string tag, int offset)
    {
        var bytes = File.ReadAllBytes(AudioFixtures.Clip("pp_fly.mp3"));
        // A first frame of the same stream (96 kbit/s, no padding: 313 bytes) carrying only the header.
        var header = new byte[313];
        // The real stream's first four bytes give this frame the same version, layer, bit rate and
        // sample rate.
        bytes.AsSpan(0, 4).CopyTo(header);
        // Clears the padding bit. 144 × 96000 / 44100 rounds down to 313 bytes; with padding the
        // frame would be 314 and the real frames would start one byte early.
        header[2] &= 0xFD;
        System.Text.Encoding.ASCII.GetBytes(tag).CopyTo(header, offset);
        if (tag == "VBRI")
        {
            // VBRI keeps its frame count 14 bytes after the start of the tag; Xing and Info keep
            // theirs 8 bytes after it, behind the flags.
            BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(offset + 14), 26);
        }
        else
        {
            BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(offset + 4), 1); // frames field present
            BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(offset + 8), 26);
        }
        var info = AudioFileReader.Read(new MemoryStream([.. header, .. bytes]), tag + ".mp3");
        Assert.Equal(26L * 1152, info.Frames); // counting would have found 27 frames
    }

    [Theory]
    [InlineData(1, 44100, 22050, false, null)]
    [InlineData(2, 48000, 4800, true, null)]
    [InlineData(2, 22050, 2205, false, 0xFFFFFFFFu)] // streaming writers leave the size open
    public void AWavClipsLengthIsItsDataSizeOverTheBlockAlign(int channels, int rate, int frames, bool extensible, uint? sizeField)
    {
        // Samples are 16-bit, so 4800 stereo frames take 19200 bytes at a block align of 4. With
        // the size left open, the count has to come from the bytes that are there: 8820 / 4 =
        // 2205.
        var bytes = AudioFixtures.Wav(channels, rate, frames, extensible, sizeField);
        var info = AudioFileReader.Read(new MemoryStream(bytes), "fixture.wav");
        Assert.Equal((AudioFormat.Wav, channels, rate, (long)frames), (info.Format, info.Channels, info.SampleRate, info.Frames));
    }

    [Fact]
    public void TheFormatIsToldByContentNotByTheFileName()
    {
        var path = Path.Combine(Path.GetTempPath(), $"reader-{Guid.NewGuid():N}.ogg");
        File.WriteAllBytes(path, AudioFixtures.Wav(1, 8000, 800));
        try
        {
            Assert.Equal(AudioFormat.Wav, AudioFileReader.Read(path).Format);
        }
        finally
        {
            File.Delete(path);
        }
    }

    public static TheoryData<string, byte[]> Unreadable()
    {
        var ogg = File.ReadAllBytes(AudioFixtures.Clip("game_connect1.ogg"));
        // The RIFF header takes 12 bytes, the padded junk chunk 12 and the fmt chunk 24, so the
        // first 44 bytes end just before fmt does, at 48, and hold nothing of data.
        var wav = AudioFixtures.Wav(1, 8000, 800);
        return new()
        {
            { "empty", [] },
            { "text", "hello, this is not a sound"u8.ToArray() },
            { "ogg cut inside its first page", ogg[..40] },
            { "ogg with a damaged first page", [.. ogg[..30], (byte)(ogg[30] ^ 0xFF), .. ogg[31..]] },
            { "wav without its data chunk", wav[..44] },
            { "mp3 sync bytes and nothing else", [0xFF, 0xFB, 0x90, 0x00] },
        };
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void AFileThatIsNotAReadableClipIsRefusedWithItsName(string what, byte[] bytes)
    {
        // The case's label doubles as the file name, so the message can be searched for it.
        var e = Assert.Throws<InvalidDataException>(() => AudioFileReader.Read(new MemoryStream(bytes), what));
        Assert.Contains(what, e.Message);
    }
}
