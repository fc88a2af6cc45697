using Engine.Assets;
using Engine.Audio;
using Engine.Core;
using Game.App;
using Game.Progress;
using Game.Tests.Progress;
using Game.View;

namespace Game.Tests.View;

/// <summary>
/// The audio service on a headless host's silent device, with the real profile (for its sound switch)
/// and an asset loader over the committed clips.
/// </summary>
internal sealed class AudioRig : IDisposable
{
    public ProgressStore Store { get; } = new();
    public EngineHost Host => Store.Host;
    public MemoryLogSink LogLines => Store.Log;
    public GlobalController Global { get; }
    public AssetLoader Loader { get; }
    public AudioController Audio { get; }
    public SilentAudioDevice Device => (SilentAudioDevice)Host.Audio;

    public AudioRig(string? assetRoot = null)
    {
        Global = Store.Global();
        Loader = new AssetLoader(Host.Backend, assetRoot ?? AssetRoot);
        Loader.AddDecoder(new AudioClipDecoder(Host));
        Audio = new AudioController(Loader, Global);
    }

    /// <summary>The game's assets folder: beside the test binaries, else the repository's.</summary>
    public static string AssetRoot { get; } = FindAssets();

    /// <summary>Runs the start-up preload and the clip loads after it to their end.</summary>
    public AudioRig Loaded(int preloadCount = 6, int threshold = 1)
    {
        var preload = Audio.PreLoad(preloadCount, threshold);
        Assert.True(Host.StepUntil(() => preload.IsCompleted && Audio.IsPostLoaded, 200), "the clips did not finish loading");
        preload.GetAwaiter().GetResult();
        return this;
    }

    /// <summary>The clip key of the source playing under a name, or null.</summary>
    public string? Playing(string name) =>
        Audio.ActiveSources.TryGetValue(name, out var s) && s.IsPlaying ? s.Clip?.Key : null;

    private static string FindAssets()
    {
        if (Directory.Exists(Path.Combine(GameRunner.AssetRoot, "Audio"))) return GameRunner.AssetRoot;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (File.Exists(Path.Combine(candidate, "Audio", "game_entry.ogg"))) return candidate;
        }
        throw new DirectoryNotFoundException("assets/Audio was not found above " + AppContext.BaseDirectory);
    }

    public void Dispose()
    {
        Audio.Dispose();
        Loader.Dispose();
        Store.Dispose();
    }
}
