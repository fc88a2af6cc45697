using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// A device with no output. Clip lengths come from the files' headers; a one-shot plays until its length
/// has passed on the frame clock (scaled time, like waits), a loop until it is stopped.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private struct Voice
    {
        public AudioClip Clip;
        public double EndTime;
        public bool Loop;
        public float Volume;
    }

    private readonly FrameClock _clock;
    private readonly Dictionary<int, Voice> _voices = [];
    private readonly List<int> _ended = [];
    private int _nextVoice;
    private bool _disposed;

    /// <param name="clock">The frame clock of the host whose voices this device times.</param>
    public SilentAudioDevice(FrameClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        _clock = clock;
    }

    /// <summary>The silent stand-in for a missing sound device; says so once in the log.</summary>
    public static SilentAudioDevice ForMissingDevice(FrameClock clock, string reason, Logger? logger = null)
    {
        (logger ?? Log.Current).Write(LogLevel.Warning, $"Audio: no sound device ({reason}); the game runs silent.");
        return new SilentAudioDevice(clock);
    }

    public string Name => "silent";
    public bool IsAudible => false;

    /// <summary>Voices keep time on the frame clock, which the pause stops, so holding them needs nothing else.</summary>
    public bool IsPaused { get; private set; }

    public void SetPaused(bool paused) => IsPaused = paused;

    /// <summary>Voices playing now (tests and diagnostics).</summary>
    public int PlayingCount
    {
        get
        {
            var n = 0;
            foreach (var (id, _) in _voices)
                if (IsPlaying(id)) n++;
            return n;
        }
    }

    /// <summary>Voices playing now at a volume above 0: what a speaker would let you hear.</summary>
    public int HeardCount
    {
        get
        {
            var n = 0;
            foreach (var (id, v) in _voices)
                if (v.Volume > 0f && IsPlaying(id)) n++;
            return n;
        }
    }

    public AudioClip LoadClip(string key, string path)
    {
        var info = AudioFileReader.Read(path);
        return new AudioClip(key, info.Length, info.Channels, info.SampleRate, this);
    }

    public void FreeClip(AudioClip clip)
    {
        if (clip.IsReleased) return;
        foreach (var (id, v) in _voices)
            if (ReferenceEquals(v.Clip, clip)) _ended.Add(id);
        RemoveEnded();
        clip.MarkReleased();
    }

    public int Play(AudioClip clip, bool loop, float volume)
    {
        if (_disposed || clip.IsReleased || !ReferenceEquals(clip.Owner, this)) return 0;
        var id = NextId();
        _voices[id] = new Voice { Clip = clip, EndTime = Now() + clip.Length, Loop = loop, Volume = Math.Clamp(volume, 0f, 1f) };
        return id;
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public bool IsPlaying(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return false;
        // A hair of tolerance: a frame that lands exactly on the end counts as the end.
        return v.Loop || Now() < v.EndTime - 1e-9;
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Volume = Math.Clamp(volume, 0f, 1f);
        _voices[voice] = v;
    }

    public void Step(FrameClock clock)
    {
        if (_voices.Count == 0) return;
        var now = clock.Time;
        foreach (var (id, v) in _voices)
            if (!v.Loop && now >= v.EndTime - 1e-9) _ended.Add(id);
        RemoveEnded();
    }

    private void RemoveEnded()
    {
        for (var i = 0; i < _ended.Count; i++) _voices.Remove(_ended[i]);
        _ended.Clear();
    }

    private int NextId()
    {
        // Ids are never 0 and are not reused while a voice holds them.
        do
        {
            _nextVoice = _nextVoice == int.MaxValue ? 1 : _nextVoice + 1;
        } while (_voices.ContainsKey(_nextVoice));
        return _nextVoice;
    }

    private double Now() => _clock.Time;

    public void Dispose()
    {
        _disposed = true;
        _voices.Clear();
    }
}
