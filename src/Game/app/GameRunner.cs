using Engine.Assets;
using Engine.Audio;
using Engine.Backends;
using Engine.Core;
using Engine.Device;
using Engine.Services;
using Engine.UI;
using Game.Plugins.Persist;

namespace Game.App;

/// <summary>
/// Puts a run together on a backend: the host, the asset loader, the scenes and the boot scene. The
/// executable, the end-to-end tests and the benchmarks all start the game through here.
/// </summary>
public sealed class GameRunner : IDisposable
{
    public EngineHost Host { get; }
    public AssetLoader Assets { get; }
    public GameSettings Settings { get; }
    public IPlatformBackend Backend { get; }
    public ScreenshotKey Screenshots { get; }
    /// <summary>Fullscreen keys and the remembered window size and place.</summary>
    public DesktopWindow Desktop { get; }
    /// <summary>The frame-time collector, with --frame-stats; its line is logged when the run ends.</summary>
    public FrameStats? FrameStats { get; }
    /// <summary>The UI tree dump, with --ui-dump; written once more when the run ends.</summary>
    public UITreeDump? UIDump { get; }

    private GameRunner(EngineHost host, AssetLoader assets, GameSettings settings, IPlatformBackend backend, FrameStats? frameStats,
        UITreeDump? uiDump, DesktopWindow desktop)
    {
        Desktop = desktop;
        UIDump = uiDump;
        Host = host;
        Assets = assets;
        Settings = settings;
        Backend = backend;
        Screenshots = new ScreenshotKey(host);
        FrameStats = frameStats;
    }

    public static string AssetRoot => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The window's icon, made by tools/make_icon.py.</summary>
    public static string IconPath => Path.Combine(AssetRoot, "Icon", "icon.png");

    /// <summary>Opens the backend and loads the boot scene; the game scene follows within a few frames.</summary>
    /// <param name="audio">Opens the sound device for the host; the silent device when null.</param>
    /// <param name="wallClock">Measures headless frames for --frame-stats (real time unless a test replaces it).</param>
    public static GameRunner Start(GameOptions options, GameSettings settings, IPlatformBackend backend, AppInfo app, Logger logger,
        Func<EngineHost, IAudioDevice>? audio = null, TimeProvider? wallClock = null)
    {
        // The host comes first: the window opens at the size its preference store remembers.
        var host = new EngineHost(backend, app, logger, options.Seed) { MaxFrames = options.Frames };
        DesktopWindow desktop;
        bool fullscreen;
        try
        {
            var (width, height) = DesktopWindow.OpeningSize(options, host.Prefs);
            backend.Open(new WindowOptions { Title = GameInfo.Title, Width = width, Height = height, AssetRoot = AssetRoot, IconPath = IconPath,
                TargetFps = options.TargetFps, Fonts = GameAssets.FontFiles(AssetRoot) });
            desktop = new DesktopWindow(host, options);
            fullscreen = desktop.Restore(options);
        }
        catch
        {
            host.Dispose();
            throw;
        }
        // A window leaves its picture alone while nothing changes; uncapped, every frame is drawn, which is what
        // an uncapped run measures.
        host.SkipUnchangedFrames = !backend.IsHeadless && options.TargetFps > 0;
        // Kept on the host for what reads them later: the cash reward controller takes the SDK's language from them.
        host.Locals.Get(() => settings);
        // The row count comes from the windowed size; fullscreen, restored after it, only frames the board anew.
        AdapScreenHelper.Init(host);
        if (fullscreen) desktop.EnterRestoredFullscreen();
        Hoplon.HoplonAd.For(host).ConfigFile = settings.AdsConfigPath;
        // Clips belong to the device that loads them: install it before anything loads.
        if (audio is not null) host.UseAudio(audio(host));
        var loader = new AssetLoader(backend, AssetRoot);
        loader.AddDecoder(new AudioClipDecoder(host));
        GameAssets.Setup(host, loader);
        GameScenes.Register(host, settings, () => Providers(loader, app));
        host.Scenes.LoadScene(0);
        UITreeDump? dump = null;
        if (options.UIDump is { } dumpPath)
        {
            dump = new UITreeDump(host, dumpPath, new BoardCellsDump(host));
            host.AddSystem(dump);
        }
        // A window measures its own frames; a headless backend's frame time is a fixed step, not a measurement.
        var frameStats = options.FrameStats ? new FrameStats(host, backend.IsHeadless ? wallClock ?? TimeProvider.System : null) : null;
        return new GameRunner(host, loader, settings, backend, frameStats, dump, desktop);
    }

    /// <summary>The framework core's service providers, in registration order.</summary>
    private static IReadOnlyList<IServiceModule> Providers(AssetLoader loader, AppInfo app) =>
    [
        new AssetLoaderModule(loader),
        new Game.Plugins.Persist.WriteableProvider(app.PersistentDataPath),
    ];

    /// <summary>The SDK's own screens, in "sdk" mode; null otherwise.</summary>
    public KiboNS.KiboUIImpl? SdkUI => FindSdkUI(Host);

    /// <summary>The SDK's own screens that the boot scene put up on host, if it did.</summary>
    public static KiboNS.KiboUIImpl? FindSdkUI(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Scenes.PersistentScene.Find(GameScenes.KiboUIObjectName)?.GetComponent<KiboNS.KiboUIImpl>();
    }

    /// <summary>The game scene's manager once the scene is loaded.</summary>
    public GameManager? Manager => Host.Scenes.ActiveScene.Find("GameManager")?.GetComponent<GameManager>();

    public void Dispose()
    {
        // While the scene still stands: the last dump shows the game as it ended.
        UIDump?.WriteNow();
        UIDump?.Dispose();
        if (FrameStats is { } stats)
        {
            Host.Logger.Write(LogLevel.Info, stats.Summary());
            Host.Logger.Write(LogLevel.Info, $"frames drawn: {Host.FramesDrawn}, skipped unchanged: {Host.FramesSkipped}");
            stats.Dispose();
        }
        Screenshots.Dispose();
        Desktop.Dispose();
        // Writes the analytics events still queued before the host goes.
        Host.Locals.Find<Hoplon.HoplonSdk>()?.Dispose();
        Host.Dispose();
    }
}
