/*
 * Offers the raylib window and sound device to the engine as one platform, registered by the
 * assembly attribute below.
 */
using Engine.Audio;
using Engine.Backends;
using Engine.Core;

[assembly: Platform(typeof(Engine.Raylib.RaylibPlatform))]

namespace Engine.Raylib;

/// <summary>The desktop window and its sound device.</summary>
public sealed class RaylibPlatform : IPlatform
{
    public string Name => "window";

    public bool IsAvailable(out string? reason)
    {
        // Only tests that DISPLAY or WAYLAND_DISPLAY is non-empty, so the backend's Open can still
        // throw.
        reason = RaylibBackend.HasDisplay() ? null : "no display found. Run with --headless, or under xvfb-run.";
        return reason is null;
    }

    public IPlatformBackend CreateBackend() => new RaylibBackend();

    public IAudioDevice OpenAudio(FrameClock clock, Logger logger) => RaylibAudioDevice.Open(clock, logger);

    public Func<FrameClock, Logger, IAudioDevice> StartOpeningAudio()
    {
        // Opening starts here, before a clock or logger is needed; the returned function finishes
        // this same opening with them.
        var opening = RaylibAudioDevice.StartOpening();
        return (clock, logger) => RaylibAudioDevice.FinishOpening(opening, clock, logger);
    }
}
