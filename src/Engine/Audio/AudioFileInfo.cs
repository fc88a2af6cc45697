namespace Engine.Audio;

/// <summary>What a clip file's headers say: format, channels, sample rate and length in sample frames.</summary>
public readonly record struct AudioFileInfo(AudioFormat Format, int Channels, int SampleRate, long Frames)
{
    /// <summary>Length in seconds.</summary>
    public float Length => SampleRate > 0 ? (float)((double)Frames / SampleRate) : 0f;
}
