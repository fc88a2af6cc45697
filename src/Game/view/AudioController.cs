using System.Runtime.InteropServices;
using Engine.Assets;
using Engine.Audio;
using Engine.Core;
using Engine.Pooling;
using Engine.SceneGraph;
using Engine.Threading;
using Engine.Updates;
using Game.Progress;
using Hoplon;

namespace Game.View;

/// <summary>
/// Plays the game's sounds and its looping music through a pool of audio sources, loading the clips by
/// name and honouring the profile's sound switch at the moment of each call.
/// </summary>
public sealed class AudioController : ObjectPool<AudioSource>, IAudio
{
    public const string TemplateKey = "Assets/Asset/Prefab/Game/AudioSource.prefab";
    public const string AudioFolder = "Assets/Asset/Audio/";

    public const string Background = "game_background";
    public const string Entry = "game_entry";
    public const string PPFly = "pp_fly";
    public const string LevelBar = "game_levelBar";
    public const string UIClick = "ui_btn_click";
    public const string PopClose = "ui_pop_close";
    public const string PopUp = "ui_pop_up";
    public const string Button = "button";
    public const string LevelUp = "level_up";

    /// <summary>The connect sounds rise with the chain up to this length; longer chains share the last one.</summary>
    public const int ConnectSoundCount = 8;
    public const int MergeSoundCount = 4;

    /// <summary>The music's volume while an ad covers the window.</summary>
    public const float DuckedMusicVolume = 0.2f;

    /// <summary>From the start of the entry sound to the start of the music.</summary>
    public const int EntryMusicDelayMs = 2500;

    private static readonly string[] _connectNames = Names("game_connect", ConnectSoundCount);
    private static readonly string[] _mergeNames = Names("game_merge", MergeSoundCount);

    /// <summary>The clips that <see cref="PreLoad"/> waits for, in load order.</summary>
    internal static readonly string[] PreLoadNames = [Background, Entry, PPFly];

    /// <summary>The clips loaded after <see cref="PreLoad"/> has completed, in load order.</summary>
    internal static readonly string[] PostLoadNames =
    [
        .. _connectNames, LevelBar, .. _mergeNames, UIClick, PopClose, PopUp, Button, LevelUp,
    ];

    private IAssetLoader? _vfs;
    private AssetHandle? _asset;
    private IGlobal? _global;
    private Transform? _audioListener;
    // Made only when the scene has no main camera to hang the sources on.
    private GameObject? _ownListener;
    private readonly Dictionary<string, AssetHandle> _audioAssets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioSource> _activeSource = new(StringComparer.Ordinal);

    // Which rent of a source a one-shot belongs to: a source muted back into the pool and rented again
    // must not be returned by the first one-shot's end.
    private readonly Dictionary<AudioSource, Slot> _slots = new(ReferenceEqualityComparer.Instance);
    private readonly List<OneShot> _oneShots = new(16);
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);

    private readonly FrameClock _clock;
    private readonly UpdateRegistry _updates;
    private readonly Action _tick;
    private readonly HoplonAd _ads;
    private readonly Action<bool> _onAdOverlay;
    private bool _ducked;

    public AudioController(IAssetLoader vfs, IGlobal global)
    {
        _vfs = vfs;
        _global = global;
        var host = EngineHost.Current ?? throw new InvalidOperationException("The audio controller needs a running engine host.");
        _clock = host.Clock;
        _updates = host.Updates;
        _audioListener = host.Render.MainCamera?.Transform;
        if (_audioListener is null)
        {
            _ownListener = new GameObject("AudioListener");
            _audioListener = _ownListener.Transform;
        }
        // The source template is the audio's own; a template registered beforehand takes precedence.
        if (!vfs.HasTemplate(TemplateKey)) vfs.RegisterTemplate(TemplateKey, BuildSourceTemplate);
        _tick = EndOneShots;
        _updates.Register(_tick);
        _ads = HoplonAd.For(host);
        _onAdOverlay = DuckMusic;
        _ads.OverlayChanged += _onAdOverlay;
        _ducked = _ads.IsOverlayShowing;
    }

    /// <summary>Lowers the music while an ad covers the window and restores it afterwards.</summary>
    internal void DuckMusic(bool duck)
    {
        _ducked = duck;
        if (_activeSource.TryGetValue(Background, out var music)) music.Volume = MusicVolume;
    }

    private float MusicVolume => _ducked ? DuckedMusicVolume : 1f;

    /// <summary>A merge sound number, 1 to <see cref="MergeSoundCount"/>, drawn from the run's random source.</summary>
    public static int RandomMergeSound() =>
        (EngineHost.Current ?? throw new InvalidOperationException("Drawing a merge sound needs a running engine host.")).Random
        .Range(1, MergeSoundCount + 1);

    /// <summary>The asset key of a clip name.</summary>
    public static string Convert2Path(string name) =>
        name == PPFly ? AudioFolder + PPFly + ".mp3" : AudioFolder + name + ".ogg";

    /// <summary>The clip name that <see cref="PlayConnect"/> plays for a chain of count tiles.</summary>
    public static string ConnectName(int count)
    {
        var n = Math.Min(count, ConnectSoundCount);
        return n >= 1 ? _connectNames[n - 1] : "game_connect" + n;
    }

    public static string MergeName(int count) =>
        count is >= 1 and <= MergeSoundCount ? _mergeNames[count - 1] : "game_merge" + count;

    /// <summary>True once PostLoad has stored every clip (or found it missing).</summary>
    internal bool IsPostLoaded { get; private set; }

    internal bool HasClip(string name) => _audioAssets.ContainsKey(name);

    internal IReadOnlyDictionary<string, AudioSource> ActiveSources => _activeSource;

    /// <summary>One-shots still waiting for their clip's end.</summary>
    internal int PlayingOneShots => _oneShots.Count;

    public async Task PreLoad(int preloadCount, int threshold)
    {
        if (_vfs is null) return;
        _asset ??= await _vfs.LoadAsync(TemplateKey);
        await PreloadAsync(preloadCount, threshold);
        foreach (var name in PreLoadNames) await LoadClipAsync(name);
        PostLoad().Forget("audio post load");
    }

    private async Task PostLoad()
    {
        foreach (var name in PostLoadNames)
        {
            // One clip a frame: decoding the lot at once would stall the first frames of play.
            await Wait.NextFrame();
            if (IsDisposed) return;
            await LoadClipAsync(name);
        }
        IsPostLoaded = true;
    }

    public void PlayConnect(int count)
    {
        if (Muted) return;
        SimplePlay(ConnectName(count));
    }

    public void PlayMerge(int count)
    {
        if (Muted) return;
        SimplePlay(MergeName(count));
    }

    public void PlayGameEntry()
    {
        if (Muted) return;
        SimplePlay(Entry);
        StartMusicAfterEntry().Forget("game entry music");
    }

    private async Task StartMusicAfterEntry()
    {
        await Wait.Delay(EntryMusicDelayMs);
        // Asked again: a player who switched sound off during the entry sound must not get the music.
        if (IsDisposed || Muted) return;
        Play(Background);
    }

    public void PlayLevelBar()
    {
        if (Muted) return;
        SimplePlay(LevelUp);
    }

    public void PlayPopUp()
    {
        if (Muted) return;
        SimplePlay(PopUp);
    }

    public void PlayPopClose()
    {
        if (Muted) return;
        SimplePlay(PopClose);
    }

    public void PlayUIClick()
    {
        if (Muted) return;
        SimplePlay(UIClick);
    }

    public void PlayPPFly()
    {
        if (Muted) return;
        SimplePlay(PPFly);
    }

    public void SetMute(bool mute)
    {
        if (IsDisposed) return;
        if (!mute)
        {
            Play(Background);
            return;
        }
        foreach (var (_, source) in _activeSource)
        {
            source.Mute = true;
            ReturnRented(source);
        }
        _activeSource.Clear();
        // One-shots replaced in the map by a later one of the same name are still playing: silence them too.
        foreach (var shot in _oneShots)
        {
            if (IsCurrentRent(shot.Source, shot.Stamp))
            {
                shot.Source.Mute = true;
                ReturnRented(shot.Source);
            }
        }

        _oneShots.Clear();
    }

    private bool Muted => _global?.Mute ?? true;

    /// <summary>Plays a clip once; its source goes back to the pool when the clip's length has passed.</summary>
    private void SimplePlay(string name)
    {
        var source = AttachClip2Source(name);
        if (source is null) return;
        _activeSource[name] = source;
        source.Play();
        _oneShots.Add(new OneShot(name, source, _slots[source].Stamp,
            _clock.Time + source.Clip!.LengthMs / 1000.0, _clock.FrameCount + 1));
    }

    /// <summary>Plays a clip in a loop until muted; one already looping under the name starts over instead of doubling.</summary>
    private void Play(string name)
    {
        if (_activeSource.Remove(name, out var earlier)) ReturnRented(earlier);
        var source = AttachClip2Source(name);
        if (source is null) return;
        _activeSource[name] = source;
        source.Loop = true;
        if (name == Background) source.Volume = MusicVolume;
        source.Play();
    }

    private AudioSource? AttachClip2Source(string name)
    {
        if (IsDisposed || _vfs is null) return null;
        if (!_audioAssets.TryGetValue(name, out var handle))
        {
            // Not loaded yet (PostLoad still running): load it on the spot.
            handle = LoadClip(name);
            if (handle is null) return null;
        }
        var source = Rent();
        source.Clip = handle.As<AudioClip>();
        return source;
    }

    private void EndOneShots()
    {
        if (_oneShots.Count == 0) return;
        var now = _clock.Time;
        var frame = _clock.FrameCount;
        var write = 0;
        for (var i = 0; i < _oneShots.Count; i++)
        {
            var shot = _oneShots[i];
            if (frame < shot.DueFrame || now + 1e-9 < shot.DueTime)
            {
                _oneShots[write++] = shot;
                continue;
            }
            if (_activeSource.TryGetValue(shot.Name, out var active) && ReferenceEquals(active, shot.Source))
                _activeSource.Remove(shot.Name);
            if (IsCurrentRent(shot.Source, shot.Stamp)) Return(shot.Source);
        }
        _oneShots.RemoveRange(write, _oneShots.Count - write);
    }

    private async Task LoadClipAsync(string name)
    {
        if (_vfs is null || _audioAssets.ContainsKey(name) || _missing.Contains(name)) return;
        AssetHandle handle;
        try
        {
            handle = await _vfs.LoadAsync(Convert2Path(name));
        }
        catch (Exception e)
        {
            Missing(name, e);
            return;
        }
        // A play during the await may have loaded it already; keep one handle per name.
        if (IsDisposed || !Store(name, handle)) handle.Release();
    }

    private AssetHandle? LoadClip(string name)
    {
        if (_missing.Contains(name)) return null;
        try
        {
            var handle = _vfs!.Load(Convert2Path(name));
            return Store(name, handle) ? handle : null;
        }
        catch (Exception e)
        {
            Missing(name, e);
            return null;
        }
    }

    private bool Store(string name, AssetHandle handle)
    {
        if (handle.Asset is not AudioClip)
        {
            handle.Release();
            Missing(name, new InvalidDataException($"\"{handle.Key}\" was not loaded as an audio clip."));
            return false;
        }
        return _audioAssets.TryAdd(name, handle);
    }

    // A missing clip is said once; its sounds are then skipped instead of failing the caller.
    private void Missing(string name, Exception e)
    {
        if (_missing.Add(name)) Log.Error($"Audio: the clip \"{name}\" could not be loaded: {e.Message}");
    }

    protected override AudioSource CreateInstance()
    {
        _asset ??= _vfs!.Load(TemplateKey);
        var go = _asset.Instantiate(_audioListener);
        var source = go.GetComponent<AudioSource>()
            ?? throw new InvalidOperationException($"\"{TemplateKey}\" has no audio source.");
        _slots[source] = default;
        return source;
    }

    protected override void OnBeforeRent(AudioSource instance)
    {
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_slots, instance, out _);
        slot.Stamp++;
        slot.Rented = true;
    }

    protected override void OnBeforeReturn(AudioSource instance)
    {
        instance.Stop();
        instance.Loop = false;
        instance.Clip = null;
        instance.Mute = false;
        instance.Volume = 1f;
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_slots, instance, out _);
        slot.Stamp++;
        slot.Rented = false;
    }

    private bool IsCurrentRent(AudioSource source, int stamp) =>
        _slots.TryGetValue(source, out var slot) && slot.Rented && slot.Stamp == stamp;

    private void ReturnRented(AudioSource source)
    {
        if (_slots.TryGetValue(source, out var slot) && slot.Rented) Return(source);
    }

    private static GameObject BuildSourceTemplate(Transform? parent)
    {
        var go = new GameObject("AudioSource", parent);
        go.AddComponent<AudioSource>();
        return go;
    }

    private static string[] Names(string prefix, int count)
    {
        var names = new string[count];
        for (var i = 0; i < count; i++) names[i] = prefix + (i + 1);
        return names;
    }

    protected override void Dispose(bool disposing)
    {
        if (IsDisposed) return;
        base.Dispose(disposing);
        if (!disposing) return;
        _updates.Unregister(_tick);
        _ads.OverlayChanged -= _onAdOverlay;
        _asset?.Release();
        _asset = null;
        foreach (var (_, handle) in _audioAssets) handle.Release();
        _audioAssets.Clear();
        // The pool is closed now, so these returns destroy the sources.
        foreach (var (_, source) in _activeSource) ReturnRented(source);
        _activeSource.Clear();
        foreach (var shot in _oneShots) ReturnRented(shot.Source);
        _oneShots.Clear();
        _slots.Clear();
        if (_ownListener is not null) GameObject.Destroy(_ownListener);
        _ownListener = null;
        _vfs = null;
        _global = null;
        _audioListener = null;
    }

    private struct Slot
    {
        public int Stamp;
        public bool Rented;
    }

    private readonly record struct OneShot(string Name, AudioSource Source, int Stamp, double DueTime, long DueFrame);
}
