using Engine.Backends;

namespace Engine.Headless;

/// <summary>
/// The headless backend's desktop window, driven by the test: it loses and regains focus, is minimised and
/// restored, and sits on a list of monitors that the test sets. Fullscreen takes the size of the monitor the
/// window is on and gives the windowed place back when it ends, as the real window does.
/// </summary>
public sealed class ScriptedWindow : IWindow
{
    /// <summary>The one monitor a headless run has unless the test says otherwise.</summary>
    public static readonly WindowRect DefaultMonitor = new(0, 0, 2560, 2560);

    private readonly HeadlessBackend _backend;
    private readonly List<WindowRect> _monitors = [DefaultMonitor];
    private WindowRect _windowed;
    private WindowRect _bounds;

    internal ScriptedWindow(HeadlessBackend backend)
    {
        _backend = backend;
    }

    public bool IsFocused { get; set; } = true;
    public bool IsMinimized { get; set; }
    public bool IsFullscreen { get; private set; }

    /// <summary>How often fullscreen was switched (tests).</summary>
    public int FullscreenToggles { get; private set; }

    /// <summary>The title and icon the window was opened with.</summary>
    public string Title { get; internal set; } = "";
    public string? IconPath { get; internal set; }

    /// <summary>Takes the keyboard focus away, as clicking another program's window does.</summary>
    public void LoseFocus() => IsFocused = false;

    public void Focus() => IsFocused = true;

    /// <summary>Minimises the window; a minimised window has no focus either.</summary>
    public void Minimize()
    {
        IsMinimized = true;
        IsFocused = false;
    }

    public void Restore()
    {
        IsMinimized = false;
        IsFocused = true;
    }

    /// <summary>Replaces the connected monitors (at least one).</summary>
    public void SetMonitors(params WindowRect[] monitors)
    {
        ArgumentNullException.ThrowIfNull(monitors);
        if (monitors.Length == 0) throw new ArgumentException("a desktop has at least one monitor", nameof(monitors));
        _monitors.Clear();
        _monitors.AddRange(monitors);
    }

    public WindowRect Bounds => _bounds;

    public int MonitorCount => _monitors.Count;

    public WindowRect GetMonitor(int index) => (uint)index < (uint)_monitors.Count ? _monitors[index] : default;

    public int CurrentMonitor
    {
        get
        {
            // The monitor under the window's centre, as window systems pick one.
            int cx = _bounds.X + _bounds.Width / 2, cy = _bounds.Y + _bounds.Height / 2;
            for (var i = 0; i < _monitors.Count; i++)
                if (_monitors[i].Contains(cx, cy)) return i;
            return 0;
        }
    }

    public void Place(WindowRect bounds)
    {
        if (bounds.IsEmpty || IsFullscreen) return;
        SetBounds(bounds);
    }

    public void SetFullscreen(bool fullscreen)
    {
        if (fullscreen == IsFullscreen) return;
        FullscreenToggles++;
        if (fullscreen)
        {
            _windowed = _bounds;
            var monitor = GetMonitor(CurrentMonitor);
            IsFullscreen = true;
            SetBounds(monitor);
        }
        else
        {
            IsFullscreen = false;
            SetBounds(_windowed);
        }
    }

    /// <summary>Called when the backend opens: the window is centred on the first monitor.</summary>
    internal void Opened(int width, int height) => _bounds = _monitors[0].Centred(width, height);

    private void SetBounds(WindowRect bounds)
    {
        _bounds = bounds;
        _backend.Resize(bounds.Width, bounds.Height);
    }
}
