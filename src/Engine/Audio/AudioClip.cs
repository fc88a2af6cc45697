namespace Engine.Audio;

/// <summary>A loaded sound: its key, length and layout, and the device's own data for playing it.</summary>
public sealed class AudioClip
{
    public AudioClip(string key, float length, int channels, int sampleRate, IAudioDevice owner, object? handle = null)
    {
        Key = key;
        Length = length;
        Channels = channels;
        SampleRate = sampleRate;
        Owner = owner;
        Handle = handle;
    }

    public string Key { get; }

    /// <summary>Length in seconds.</summary>
    public float Length { get; }

    /// <summary>Length in whole milliseconds, rounded up so a wait of this long outlasts the sound.</summary>
    public int LengthMs => (int)Math.Ceiling(Length * 1000.0 - 1e-6);

    public int Channels { get; }
    public int SampleRate { get; }

    /// <summary>The device that loaded the clip; only it can play or free it.</summary>
    public IAudioDevice Owner { get; }

    /// <summary>The device's data for this clip (native sound and file path); null on the silent device.</summary>
    public object? Handle { get; }

    public bool IsReleased { get; private set; }

    /// <summary>Marks the clip freed; devices call this when they drop its data.</summary>
    public void MarkReleased() => IsReleased = true;

    public override string ToString() => $"{Key} ({Length:0.###} s)";
}
