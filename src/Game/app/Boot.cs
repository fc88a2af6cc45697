using System.Globalization;
using Engine.Assets;
using Engine.Core;
using Engine.SceneGraph;
using Engine.Services;
using Engine.Threading;

namespace Game.App;

/// <summary>
/// The boot scene's component: starts the framework core with its service providers, then loads the game
/// scene. It survives the scene load and closes the core when it is destroyed.
/// </summary>
public sealed class Boot : Component, IProgress<float>
{
    public const int GameSceneIndex = 1;

    private FrameworkCore? _core;

    /// <summary>The providers registered with the core, in order; the game's start-up fills this.</summary>
    public Func<IReadOnlyList<IServiceModule>>? Providers { get; set; }

    /// <summary>Completes when the game scene has been loaded (or the start failed).</summary>
    public Task? Started { get; private set; }

    protected override void Awake()
    {
        EngineHost.Current?.Scenes.DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        Started = StartAsync();
        Started.Forget("Boot");
    }

    private async Task StartAsync()
    {
        var host = EngineHost.Current ?? throw new InvalidOperationException("Boot needs a running host.");
        // Opening the stores takes tens of milliseconds: the first frame is shown before, not after, them.
        await Wait.NextFrame();
        var core = new FrameworkCore
        {
            StartError = (name, error) => Log.Error(string.Format(CultureInfo.InvariantCulture, "{0} --> {1}", name, error)),
        };
        foreach (var p in Providers?.Invoke() ?? []) core.AddProvider(p);
        _core = core;
        host.Framework = core;
        await core.StartAsync();
        await host.Scenes.LoadSceneAsync(GameSceneIndex, this);
    }

    public void Report(float value) => Log.Info("SceneLoad " + value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    protected override void OnDestroy()
    {
        // Closing is started, not awaited: the process may be on its way out.
        var core = _core;
        _core = null;
        if (core is null) return;
        core.Close();
        if (EngineHost.Current is { } host && host.Framework == core) host.Framework = null;
    }
}
