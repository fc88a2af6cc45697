using Engine.Audio;
using Engine.Core;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The window backend's sound device. Short clips are decoded once into memory and each playing gets
/// its own alias of the data (so one clip can overlap itself); loops and long clips stream from their
/// file, fed every frame. Lengths come from the files' headers, exactly as on the silent device, and a
/// one-shot counts as playing until its length has passed on the frame clock or the output has finished
/// it, whichever is later: game logic then runs the same with and without sound.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    /// <summary>Clips longer than this (seconds) stream from their file instead of being decoded whole.</summary>
    public const float StreamLongerThan = 10f;

    /// <summary>The device's data behind one clip.</summary>
    private sealed class ClipData(string path)
    {
        public readonly string Path = path;
        public Sound Sound;
        public bool HasSound;
        public readonly Stack<Sound> FreeAliases = new();
    }

    /// <summary>One playing: an alias of a decoded sound, or a music stream of its own.</summary>
    private sealed class Voice
    {
        public AudioClip Clip = null!;
        public ClipData Data = null!;
        public bool IsMusic;
        public bool Loop;
        public double EndTime;
        public Sound Alias;
        public Music Music;
        /// <summary>Paused by <see cref="SetPaused"/>; resumed with the rest.</summary>
        public bool Held;
    }

    private readonly Dictionary<int, Voice> _voices = [];
    private readonly Stack<Voice> _freeVoices = new();
    private readonly List<int> _ended = [];
    private readonly HashSet<AudioClip> _clips = [];
    private readonly FrameClock _clock;
    private int _nextVoice;
    private bool _disposed;
    private bool _paused;

    private RaylibAudioDevice(FrameClock clock)
    {
        _clock = clock;
    }

    /// <summary>
    /// Opens the sound device. When it cannot open (no sound card, no server) the game runs on the silent
    /// device instead, which says so once in the log.
    /// </summary>
    /// <param name="clock">The frame clock one-shots are timed by (the host's).</param>
    public static IAudioDevice Open(FrameClock clock, Logger? logger = null) => FinishOpening(StartOpening(), clock, logger);

    /// <summary>
    /// Starts opening the sound device on another thread: it needs no window, so it can open while the window
    /// does. <see cref="FinishOpening"/> waits for it.
    /// </summary>
    internal static Task<bool> StartOpening() => Task.Run(() =>
    {
        LibraryLog.Install();
        // As the window sets it: the library's start-up notes would otherwise be printed.
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitAudioDevice();
        return (bool)RL.IsAudioDeviceReady();
    });

    /// <summary>The device that <paramref name="opening"/> opened, or the silent one (which says so) when it did not.</summary>
    internal static IAudioDevice FinishOpening(Task<bool> opening, FrameClock clock, Logger? logger)
    {
        if (opening.GetAwaiter().GetResult()) return new RaylibAudioDevice(clock);
        // raylib has already released what it set up when the device failed to open.
        return SilentAudioDevice.ForMissingDevice(clock, "the audio output could not be opened", logger);
    }

    public string Name => "raylib";
    public bool IsAudible => !_disposed;

    /// <summary>Voices playing now (tests and diagnostics).</summary>
    public int PlayingCount
    {
        get
        {
            var n = 0;
            foreach (var (_, v) in _voices)
                if (IsVoicePlaying(v)) n++;
            return n;
        }
    }

    /// <summary>Voices the pause holds (tests and diagnostics).</summary>
    public int HeldCount
    {
        get
        {
            var n = 0;
            foreach (var (_, v) in _voices)
                if (v.Held) n++;
            return n;
        }
    }

    public AudioClip LoadClip(string key, string path)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var info = AudioFileReader.Read(path);
        var data = new ClipData(path);
        if (info.Length <= StreamLongerThan)
        {
            data.Sound = RL.LoadSound(path);
            if (!RL.IsSoundValid(data.Sound)) throw new InvalidDataException($"{key}: the sound could not be decoded.");
            data.HasSound = true;
        }
        var clip = new AudioClip(key, info.Length, info.Channels, info.SampleRate, this, data);
        _clips.Add(clip);
        return clip;
    }

    public void FreeClip(AudioClip clip)
    {
        if (clip.IsReleased || clip.Handle is not ClipData data) return;
        foreach (var (id, v) in _voices)
            if (ReferenceEquals(v.Clip, clip)) _ended.Add(id);
        RetireEnded();
        if (!_disposed) Unload(data);
        _clips.Remove(clip);
        clip.MarkReleased();
    }

    public int Play(AudioClip clip, bool loop, float volume)
    {
        if (_disposed || clip.IsReleased || !ReferenceEquals(clip.Owner, this) || clip.Handle is not ClipData data) return 0;
        volume = Math.Clamp(volume, 0f, 1f);
        var v = _freeVoices.Count > 0 ? _freeVoices.Pop() : new Voice();
        v.Clip = clip;
        v.Data = data;
        v.Loop = loop;
        v.EndTime = _clock.Time + clip.Length;
        if (loop || !data.HasSound)
        {
            // A loop streams so that it wraps without a gap, and a long clip so that it is not held whole.
            var music = RL.LoadMusicStream(data.Path);
            if (!RL.IsMusicValid(music))
            {
                Log.Error($"Audio: {clip.Key} could not be streamed.");
                _freeVoices.Push(v);
                return 0;
            }
            music.Looping = loop;
            RL.SetMusicVolume(music, volume);
            // While held, a one-shot is kept only by its time on the clock; a loop waits for the release.
            if (!_paused || loop) RL.PlayMusicStream(music);
            if (_paused && loop)
            {
                RL.PauseMusicStream(music);
                v.Held = true;
            }
            v.IsMusic = true;
            v.Music = music;
        }
        else
        {
            var alias = data.FreeAliases.Count > 0 ? data.FreeAliases.Pop() : RL.LoadSoundAlias(data.Sound);
            RL.SetSoundVolume(alias, volume);
            if (!_paused) RL.PlaySound(alias);
            v.IsMusic = false;
            v.Alias = alias;
        }
        var id = NextId();
        _voices[id] = v;
        return id;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Retire(v);
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && IsVoicePlaying(v);

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        volume = Math.Clamp(volume, 0f, 1f);
        if (v.IsMusic) RL.SetMusicVolume(v.Music, volume);
        else RL.SetSoundVolume(v.Alias, volume);
    }

    public void Step(FrameClock clock)
    {
        if (_voices.Count == 0) return;
        foreach (var (id, v) in _voices)
        {
            // Streams play only as far as they are fed: once a frame keeps them ahead of the output.
            if (v.IsMusic && !v.Held) RL.UpdateMusicStream(v.Music);
            if (!IsVoicePlaying(v)) _ended.Add(id);
        }
        RetireEnded();
    }

    private bool IsVoicePlaying(Voice v)
    {
        // A held voice is not playing to the library, but it goes on when the pause ends.
        if (v.Held) return true;
        var native = v.IsMusic ? RL.IsMusicStreamPlaying(v.Music) : RL.IsSoundPlaying(v.Alias);
        // An output that drains faster than real time (a null sink) must not cut a one-shot short.
        return native || (!v.Loop && _clock.Time < v.EndTime - 1e-9);
    }

    private void RetireEnded()
    {
        for (var i = 0; i < _ended.Count; i++)
            if (_voices.Remove(_ended[i], out var v)) Retire(v);
        _ended.Clear();
    }

    public bool IsPaused => _paused;

    public void SetPaused(bool paused)
    {
        if (_disposed || paused == _paused) return;
        _paused = paused;
        foreach (var (_, v) in _voices)
        {
            if (paused)
            {
                if (v.IsMusic ? !RL.IsMusicStreamPlaying(v.Music) : !RL.IsSoundPlaying(v.Alias)) continue;
                if (v.IsMusic) RL.PauseMusicStream(v.Music);
                else RL.PauseSound(v.Alias);
                v.Held = true;
            }
            else if (v.Held)
            {
                v.Held = false;
                if (v.IsMusic) RL.ResumeMusicStream(v.Music);
                else RL.ResumeSound(v.Alias);
            }
        }
    }

    /// <summary>Stops a voice that has left the table and keeps what can be reused.</summary>
    private void Retire(Voice v)
    {
        v.Held = false;
        if (v.IsMusic)
        {
            RL.StopMusicStream(v.Music);
            RL.UnloadMusicStream(v.Music);
            v.Music = default;
        }
        else
        {
            RL.StopSound(v.Alias);
            v.Data.FreeAliases.Push(v.Alias);
            v.Alias = default;
        }
        v.Clip = null!;
        v.Data = null!;
        _freeVoices.Push(v);
    }

    private static void Unload(ClipData data)
    {
        // Aliases share the sound's samples: they go first.
        while (data.FreeAliases.Count > 0) RL.UnloadSoundAlias(data.FreeAliases.Pop());
        if (data.HasSound) RL.UnloadSound(data.Sound);
        data.HasSound = false;
    }

    private int NextId()
    {
        do
        {
            _nextVoice = _nextVoice == int.MaxValue ? 1 : _nextVoice + 1;
        } while (_voices.ContainsKey(_nextVoice));
        return _nextVoice;
    }

    public void Dispose()
    {
        if (_disposed) return;
        foreach (var (id, _) in _voices) _ended.Add(id);
        RetireEnded();
        foreach (var clip in _clips)
        {
            if (clip.Handle is ClipData data) Unload(data);
            clip.MarkReleased();
        }
        _clips.Clear();
        _disposed = true;
        RL.CloseAudioDevice();
    }
}
