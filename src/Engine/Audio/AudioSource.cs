using Engine.Core;
using Engine.SceneGraph;

namespace Engine.Audio;

/// <summary>
/// Plays one clip at a time on the host's sound device: one-shot or looping, with volume and mute.
/// Deactivating or destroying its object stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private IAudioDevice? _device;
    private int _voice;
    private float _volume = 1f;
    private bool _mute;

    /// <summary>The clip to play; changing it stops the one playing.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Stop();
            _clip = value;
        }
    }

    /// <summary>Whether the next <see cref="Play"/> loops until stopped.</summary>
    public bool Loop { get; set; }

    /// <summary>A muted source keeps playing (and keeps its place in time) but is not heard.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolume();
        }
    }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>The clip's length in seconds (0 without a clip).</summary>
    public float Length => _clip?.Length ?? 0f;

    public bool IsPlaying => _voice != 0 && _device is not null && _device.IsPlaying(_voice);

    /// <summary>Plays the clip from its beginning, stopping this source's earlier playing.</summary>
    public void Play()
    {
        Stop();
        if (_clip is null)
        {
            Log.Warning($"Audio: {GameObject.Name} has no clip to play.");
            return;
        }
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Audio: {GameObject.Name} is inactive and cannot play {_clip.Key}.");
            return;
        }
        _device = _clip.Owner;
        _voice = _device.Play(_clip, Loop, EffectiveVolume);
        if (_voice == 0) Log.Warning($"Audio: {_clip.Key} could not start (released, or its device is closed).");
    }

    public void Stop()
    {
        if (_voice == 0) return;
        _device?.Stop(_voice);
        _voice = 0;
    }

    private float EffectiveVolume => _mute ? 0f : _volume;

    private void ApplyVolume()
    {
        if (_voice != 0) _device?.SetVolume(_voice, EffectiveVolume);
    }

    protected override void OnActiveChanged(bool active)
    {
        if (!active) Stop();
    }

    protected override void OnDestroy() => Stop();
}
