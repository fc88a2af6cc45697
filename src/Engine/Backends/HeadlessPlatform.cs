using Engine.Audio;
using Engine.Core;
using Engine.Headless;

namespace Engine.Backends;

/// <summary>No window and no sound: the headless backend and the silent device.</summary>
public sealed class HeadlessPlatform : IPlatform
{
    public string Name => "headless";

    public bool IsAvailable(out string? reason)
    {
        reason = null;
        return true;
    }

    /// <summary>Takes its size from the window options it is opened with.</summary>
    public IPlatformBackend CreateBackend() => new HeadlessBackend();

    public IAudioDevice OpenAudio(FrameClock clock, Logger logger) => new SilentAudioDevice(clock);
}
