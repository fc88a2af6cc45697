namespace Engine.Audio;

/// <summary>The container formats the engine reads clip lengths from.</summary>
public enum AudioFormat
{
    Wav,
    Ogg,
    Mp3,
}
