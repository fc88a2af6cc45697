using Engine.Backends;
using Engine.Core;
using Engine.Input;

namespace Game.App;

/// <summary>
/// The desktop window's own keys and memory: F11 and Alt+Enter switch borderless fullscreen on the current
/// monitor, and the window's size, place and fullscreen state are kept in the preference store whenever the
/// player changes them, for the next start. A run whose size came from --size leaves the kept ones alone.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    /// <summary>Before the game's own per-frame work, so the framing follows in the frame of the key.</summary>
    public const int UpdateOrder = -4000;

    /// <summary>Seconds between two looks at where the window is (asking the window system costs a round trip).</summary>
    public const double CheckSeconds = 1.0;

    private readonly EngineHost _host;
    private readonly IWindow? _window;
    private readonly bool _remember;
    private readonly Action _poll;
    private WindowRect _windowed;
    private (WindowRect Windowed, bool Fullscreen)? _kept;
    private double _nextCheck;
    private bool _disposed;

    public DesktopWindow(EngineHost host, GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);
        _host = host;
        _window = host.Backend.Window;
        _remember = !options.SizeGiven && _window is not null;
        if (_window is not null) _windowed = _window.Bounds;
        // The first look waits until the window system has settled the new window.
        _nextCheck = host.Clock.UnscaledTime + CheckSeconds;
        _poll = Poll;
        host.Updates.Register(_poll, UpdateOrder);
    }

    /// <summary>The size a window should open at: --size, else the kept size, else the default.</summary>
    public static (int Width, int Height) OpeningSize(GameOptions options, Engine.Prefs.PreferenceStore prefs)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.SizeGiven) return (options.Width, options.Height);
        return WindowPlacement.Read(prefs) is { } kept ? (kept.Windowed.Width, kept.Windowed.Height) : (options.Width, options.Height);
    }

    /// <summary>
    /// Puts a just-opened window where it was at the end of the last run, when that rectangle is wholly on a
    /// connected monitor; otherwise at the default size, centred. Returns whether it was fullscreen then
    /// (for <see cref="SetFullscreen"/> once the start-up has read the window's size).
    /// </summary>
    public bool Restore(GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!_remember || _window is null) return false;
        var kept = WindowPlacement.Read(_host.Prefs);
        if (kept is null) return false;
        if (WindowPlacement.IsOnAMonitor(_window, kept.Value.Windowed))
        {
            _window.Place(kept.Value.Windowed);
            _windowed = kept.Value.Windowed;
            return kept.Value.Fullscreen;
        }
        _host.Logger.Write(LogLevel.Info, "the remembered window is off every connected monitor: default size, centred");
        _windowed = WindowPlacement.Centred(_window, options.Width, options.Height);
        _window.Place(_windowed);
        return false;
    }

    public bool IsFullscreen => _window?.IsFullscreen ?? false;

    /// <summary>Switches borderless fullscreen on or off; the windowed rectangle is kept for the way back.</summary>
    public void SetFullscreen(bool fullscreen)
    {
        if (_window is null || fullscreen == _window.IsFullscreen) return;
        // What the window was before the switch counts as unchanged, however early the switch comes.
        if (_kept is null) Check();
        if (fullscreen) _windowed = _window.Bounds;
        _window.SetFullscreen(fullscreen);
        _host.Logger.Write(LogLevel.Info, fullscreen ? "fullscreen on" : "fullscreen off");
        Check();
    }

    public void ToggleFullscreen() => SetFullscreen(!IsFullscreen);

    /// <summary>
    /// Goes fullscreen as the kept window asked, right after <see cref="Restore"/> placed it: the kept rectangle
    /// stays what counts as unchanged, instead of a reading taken before the window system has settled the move.
    /// </summary>
    public void EnterRestoredFullscreen()
    {
        if (_window is null || _window.IsFullscreen) return;
        _window.SetFullscreen(true);
        _host.Logger.Write(LogLevel.Info, "fullscreen on");
        _kept = (_windowed, true);
        _nextCheck = _host.Clock.UnscaledTime + CheckSeconds;
    }

    /// <summary>True when this frame's keys ask for fullscreen to switch: F11, or Alt+Enter unless a text field has the keyboard.</summary>
    public static bool ToggleAsked(Keyboard keyboard, bool textKeysTaken)
    {
        ArgumentNullException.ThrowIfNull(keyboard);
        foreach (var press in keyboard.Presses)
        {
            if (press.IsRepeat) continue;
            if (press.Key == Key.F11) return true;
            if (press.Key == Key.Enter && press.Alt && !textKeysTaken) return true;
        }
        return false;
    }

    /// <summary>True when this frame's Enter came with Alt: the fullscreen key, not a dialog's default button.</summary>
    public static bool IsAltEnter(Keyboard keyboard)
    {
        ArgumentNullException.ThrowIfNull(keyboard);
        foreach (var press in keyboard.Presses)
            if (press.Key == Key.Enter && press.Alt) return true;
        return false;
    }

    private void Poll()
    {
        if (_window is null) return;
        if (ToggleAsked(_host.Keyboard, _host.Backend.TextKeysTaken)) ToggleFullscreen();
        if (_host.Clock.UnscaledTime >= _nextCheck) Check();
    }

    /// <summary>Notes where the window is and keeps it when it changed from what is kept.</summary>
    private void Check()
    {
        if (_window is null) return;
        _nextCheck = _host.Clock.UnscaledTime + CheckSeconds;
        var fullscreen = _window.IsFullscreen;
        // While fullscreen the window covers its monitor; the place to come back to is the one before.
        if (!fullscreen && !_window.IsMinimized)
        {
            var bounds = _window.Bounds;
            if (!bounds.IsEmpty) _windowed = bounds;
        }
        if (!_remember) return;
        var now = (_windowed, fullscreen);
        if (_kept is null)
        {
            // The first look sets what counts as unchanged: a window the system placed, or put back where it
            // was, is not written down again (a window system's frame offsets would walk it across the screen).
            _kept = now;
            return;
        }
        if (_kept.Value == now) return;
        _kept = now;
        if (!WindowPlacement.Write(_host.Prefs, _windowed, fullscreen))
            _host.Logger.Write(LogLevel.Warning, "the window's size and place could not be kept");
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _host.Updates.Unregister(_poll);
        // The last move or resize of the run, if the once-a-second look has not seen it yet.
        Check();
    }
}
