using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// What plays sound: loads clips and runs voices (one playing of one clip). The window backend's device
/// reaches the speakers; the silent device only keeps time, so a game without sound behaves the same.
/// </summary>
public interface IAudioDevice : IDisposable
{
    string Name { get; }

    /// <summary>False when nothing reaches a speaker (headless runs, or no sound device).</summary>
    bool IsAudible { get; }

    /// <summary>Loads a clip file; throws <see cref="InvalidDataException"/> when it is not a readable clip.</summary>
    AudioClip LoadClip(string key, string path);

    /// <summary>Stops the clip's voices and frees it; a second call does nothing.</summary>
    void FreeClip(AudioClip clip);

    /// <summary>Starts a voice from the beginning of the clip; returns its id (never 0), or 0 when it could not start.</summary>
    int Play(AudioClip clip, bool loop, float volume);

    /// <summary>Stops a voice; an unknown or ended voice is ignored.</summary>
    void Stop(int voice);

    /// <summary>True while the voice plays: a one-shot until its end, a loop until stopped.</summary>
    bool IsPlaying(int voice);

    /// <summary>Changes a playing voice's volume (0 to 1); 0 keeps it playing, unheard.</summary>
    void SetVolume(int voice, float volume);

    /// <summary>Called once a frame by the host: feeds streams and retires voices that ended.</summary>
    void Step(FrameClock clock);

    /// <summary>True while the output is held (the game paused).</summary>
    bool IsPaused => false;

    /// <summary>
    /// Holds or releases every voice; a held voice goes on from where it stopped. While held, a new loop waits
    /// for the release and a new one-shot is not heard (it still counts as playing for its length).
    /// </summary>
    void SetPaused(bool paused) { }
}
