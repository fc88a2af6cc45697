/*
 * Plugs the audio decoder into an asset loader and loads clips by key. The clip belongs to the
 * host's audio device and lives as long as a handle holds it; freeing it also stops the source
 * that plays it.
 */
using Engine.Assets;
using Engine.Audio;
using Engine.Core;
using Engine.SceneGraph;

namespace Engine.Tests.Audio;

public class AudioClipDecoderTests
{
    private static AssetLoader NewLoader(TestHost t)
    {
        // The root is the folder above Audio, because the key still has Audio/ in it once its
        // prefix is dropped.
        var loader = new AssetLoader(t.Backend, Path.GetDirectoryName(AudioFixtures.AudioDir)!);
        loader.AddDecoder(new AudioClipDecoder(t.Host));
        return loader;
    }

    [Theory]
    [InlineData("Assets/Asset/Audio/game_connect3.ogg", 0.42f)]
    [InlineData("Assets/Asset/Audio/pp_fly.mp3", 26 * 1152 / 44100f)]
    public void AnAudioKeyLoadsAClipOnTheHostsDevice(string key, float length)
    {
        using var t = new TestHost();
        var clip = NewLoader(t).Load(key).As<AudioClip>();
        Assert.Equal(key, clip.Key);
        // Compared to three decimals; for the .mp3, 26 × 1152 / 44100 ≈ 0.679 s.
        Assert.Equal(length, clip.Length, 3);
        Assert.Same(t.Host.Audio, clip.Owner);
    }

    [Fact]
    public void TheLastReleaseFreesTheClipAndSilencesItsVoices()
    {
        using var t = new TestHost();
        var loader = NewLoader(t);
        var h1 = loader.Load("Assets/Asset/Audio/game_background.ogg");
        var h2 = loader.Load("Assets/Asset/Audio/game_background.ogg");
        var source = new GameObject("Music").AddComponent<AudioSource>();
        source.Clip = h1.As<AudioClip>();
        // Looped, so the clip cannot end by itself and only the release can stop it.
        source.Loop = true;
        source.Play();
        h1.Release();
        Assert.True(source.IsPlaying);
        h2.Release();
        Assert.True(source.Clip.IsReleased);
        Assert.False(source.IsPlaying);
        source.Play(); // a freed clip does not start again
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void AClipFileThatCannotBeReadFailsWithItsKey()
    {
        using var t = new TestHost();
        var root = Path.Combine(t.DataDir, "assets");
        Directory.CreateDirectory(Path.Combine(root, "Audio"));
        // The file exists, so the failure comes from decoding it, not from looking it up.
        File.WriteAllText(Path.Combine(root, "Audio", "broken.ogg"), "not a sound");
        var loader = new AssetLoader(t.Backend, root);
        loader.AddDecoder(new AudioClipDecoder(t.Host));
        var e = Assert.Throws<InvalidDataException>(() => loader.Load("Assets/Asset/Audio/broken.ogg"));
        Assert.Contains("Assets/Asset/Audio/broken.ogg", e.Message);
        // A failed decode must leave no entry behind in the loader.
        Assert.Equal(0, loader.LoadedCount);
    }
}
