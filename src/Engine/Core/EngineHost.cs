using Engine.Audio;
using Engine.Backends;
using Engine.Device;
using Engine.Input;
using Engine.Prefs;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Threading;
using Engine.UI;
using Engine.Updates;
using Engine.Web;

namespace Engine.Core;

/// <summary>
/// Runs the frame loop on the thread that created it. One frame: advance the clock, sample input and route it through the UI, start
/// new components and call the update registry, resume due waits and posted continuations, step tweens
/// then particles, draw.
/// </summary>
public sealed class EngineHost : IDisposable
{
    [ThreadStatic] private static EngineHost? _current;

    private readonly List<IFrameSystem> _systems = [];
    private readonly SynchronizationContext? _previousContext;
    private readonly EngineHost? _previousHost;
    private bool _quit;
    private bool _disposed;
    private PreferenceStore? _prefs;
    private WebClient? _web;

    /// <summary>The host running on this thread, if any.</summary>
    public static EngineHost? Current => _current;

    public IPlatformBackend Backend { get; }
    public FrameClock Clock { get; } = new();
    public WaitScheduler Waits { get; }
    public MainThreadContext Context { get; }
    public UpdateRegistry Updates { get; } = new();
    public SceneManager Scenes { get; } = new();
    public RenderSystem Render { get; } = new();
    public Pointer Pointer { get; } = new();
    /// <summary>The keyboard of the current frame: typed characters, key presses and repeats.</summary>
    public Keyboard Keyboard { get; } = new();
    /// <summary>The canvases of this host: layout, pointer routing and drawing over the world.</summary>
    public UISystem UI { get; }
    public Logger Logger { get; }
    public EngineRandom Random { get; }
    public AppInfo App { get; }

    /// <summary>The sound device: silent until <see cref="UseAudio"/> installs one that reaches speakers.</summary>
    public IAudioDevice Audio { get; private set; }

    /// <summary>The key-value preference store in the persistent-data folder, opened on first use.</summary>
    public PreferenceStore Prefs => _prefs ??= new PreferenceStore(Path.Combine(App.PersistentDataPath, PreferenceStore.DefaultFileName), Logger);

    /// <summary>The web client, over sockets until <see cref="UseWeb"/> installs another handler; made on first use.</summary>
    public WebClient Web => _web ??= new WebClient(WebClient.CreateSocketHandler, Context);

    /// <summary>What libraries keep for this host alone (their static facades read it).</summary>
    public HostLocals Locals { get; } = new();

    /// <summary>The application framework core of this run, set by whoever starts it.</summary>
    public Services.FrameworkCore? Framework { get; set; }

    /// <summary>The "something changed" signal of the current frame.</summary>
    public FrameChanges Changes { get; } = new();

    /// <summary>
    /// Draw only the frames in which something changed (<see cref="Changes"/>) or the backend asks for it; the
    /// others still run their logic and poll input, but leave the picture on screen as it is.
    /// </summary>
    public bool SkipUnchangedFrames { get; set; }

    /// <summary>Frames handed to the backend to draw, and frames it was told to skip.</summary>
    public long FramesDrawn { get; private set; }
    public long FramesSkipped { get; private set; }

    private FrameRecorder? _recorder;

    /// <summary>Stop after this many frames (0 = no limit).</summary>
    public long MaxFrames { get; set; }

    public EngineHost(IPlatformBackend backend, AppInfo? app = null, Logger? logger = null, int? seed = null)
    {
        Backend = backend;
        App = app ?? new AppInfo();
        Logger = logger ?? Log.Global;
        Random = new EngineRandom(seed);
        Waits = new WaitScheduler(Clock);
        Audio = new SilentAudioDevice(Clock);
        Context = new MainThreadContext(Environment.CurrentManagedThreadId);
        UI = new UISystem(this);
        Render.AfterWorld += UI.DrawBelowOverUI;
        Render.AfterOverUI += UI.DrawOverUI;
        _previousHost = _current;
        _current = this;
        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
    }

    public void AddSystem(IFrameSystem system)
    {
        if (_systems.Contains(system)) return;
        var at = _systems.Count;
        while (at > 0 && _systems[at - 1].StepOrder > system.StepOrder) at--;
        _systems.Insert(at, system);
    }

    public void RemoveSystem(IFrameSystem system) => _systems.Remove(system);

    public T? GetSystem<T>() where T : class, IFrameSystem
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>Replaces the sound device (the host owns it from here and disposes it); the one it replaces is disposed.</summary>
    public void UseAudio(IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        if (ReferenceEquals(device, Audio)) return;
        Audio.Dispose();
        Audio = device;
    }

    /// <summary>
    /// Replaces the web client with one over handler (the host owns it from here and disposes it); time
    /// measures its time-outs. The client it replaces is disposed.
    /// </summary>
    public WebClient UseWeb(HttpMessageHandler handler, TimeProvider? time = null)
    {
        var web = new WebClient(handler, Context, time);
        _web?.Dispose();
        _web = web;
        return web;
    }

    /// <summary>Asks the loop to stop after the current frame.</summary>
    public void Quit() => _quit = true;

    public bool IsQuitting => _quit || Backend.ShouldClose || (MaxFrames > 0 && Clock.FrameCount >= MaxFrames);

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        var prevHost = _current;
        var prevCtx = SynchronizationContext.Current;
        _current = this;
        SynchronizationContext.SetSynchronizationContext(Context);
        try
        {
            Clock.Advance(Backend.FrameSeconds);
            Pointer.Sample(Backend.SamplePointer());
            Keyboard.Sample(Backend, Clock.UnscaledTime);
            // Before anything reads the pointer: a press the UI takes is marked consumed for the world.
            UI.ProcessInput(Pointer);
            Scenes.RunStarts();
            Updates.Run();
            Waits.Resume();
            Context.Drain();
            for (var i = 0; i < _systems.Count; i++) _systems[i].Step(Clock);
            Audio.Step(Clock);
            Draw();
        }
        finally
        {
            _current = prevHost;
            SynchronizationContext.SetSynchronizationContext(prevCtx);
        }
    }

    private void Draw()
    {
        if (!SkipUnchangedFrames)
        {
            Render.Draw(Backend);
            FramesDrawn++;
            Changes.EndFrame();
            return;
        }
        _recorder ??= new FrameRecorder(Backend);
        Render.Draw(_recorder);
        // The scene graph's and the UI's part of the signal: anything drawn differs from the picture on screen.
        if (_recorder.Differs()) Changes.Raise();
        if (Changes.IsRaised || Backend.NeedsRedraw)
        {
            _recorder.Present();
            FramesDrawn++;
        }
        else
        {
            Backend.SkipDraw();
            FramesSkipped++;
        }
        Changes.EndFrame();
    }

    /// <summary>Runs frames until the window closes, <see cref="Quit"/> is called or <see cref="MaxFrames"/> is reached.</summary>
    public void Run()
    {
        while (!IsQuitting) Step();
    }

    /// <summary>Runs n frames (tests and benchmarks).</summary>
    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++) Step();
    }

    /// <summary>Steps frames until the scaled clock has advanced by ms (at least one frame).</summary>
    public void StepMs(int ms)
    {
        var until = Clock.Time + ms / 1000.0;
        do Step(); while (Clock.Time + 1e-9 < until);
    }

    /// <summary>Steps frames until condition holds; false if it did not within maxFrames.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        var prevHost = _current;
        _current = this;
        try
        {
            Scenes.DestroyEverything();
            Context.Drain();
        }
        finally
        {
            Waits.Clear();
            Updates.Clear();
            // After the scenes: sources stop and the framework frees its clips while the device is still open.
            try { Audio.Dispose(); }
            catch (Exception e) { Logger.Write(LogLevel.Error, $"closing the sound device: {e}"); }
            _web?.Dispose();
            _current = prevHost == this ? _previousHost : prevHost;
            if (SynchronizationContext.Current == Context) SynchronizationContext.SetSynchronizationContext(_previousContext);
            Backend.Dispose();
        }
    }
}
