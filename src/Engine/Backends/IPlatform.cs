using Engine.Audio;
using Engine.Core;

namespace Engine.Backends;

/// <summary>
/// A way to run the engine: the drawing backend and the sound device that go together. The game picks
/// one by name and never names the library behind it.
/// </summary>
public interface IPlatform
{
    string Name { get; }

    /// <summary>False with a reason when this platform cannot run here (no display, for a window).</summary>
    bool IsAvailable(out string? reason);

    IPlatformBackend CreateBackend();

    /// <summary>The sound device for a host; a silent one where there is no sound.</summary>
    IAudioDevice OpenAudio(FrameClock clock, Logger logger);

    /// <summary>
    /// Starts opening the sound device, which may go on while the window opens; the function returned finishes
    /// it on the calling thread (as <see cref="OpenAudio"/> would) and is called once.
    /// </summary>
    Func<FrameClock, Logger, IAudioDevice> StartOpeningAudio() => OpenAudio;
}
