using Engine.Assets;
using Engine.Core;

namespace Engine.Audio;

/// <summary>Lets the asset loader load .ogg, .mp3 and .wav keys as clips on the host's sound device.</summary>
public sealed class AudioClipDecoder : IAssetDecoder
{
    private readonly EngineHost _host;

    /// <param name="host">The host whose sound device loads the clips.</param>
    public AudioClipDecoder(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        _host = host;
    }

    public bool CanDecode(string extension) => extension is ".ogg" or ".mp3" or ".wav";

    public object Decode(string key, string path)
    {
        var device = _host.Audio;
        try
        {
            return device.LoadClip(key, path);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"\"{key}\" is not a readable clip: {e.Message}", e);
        }
    }

    public void Free(object asset)
    {
        if (asset is AudioClip clip) clip.Owner.FreeClip(clip);
    }
}
