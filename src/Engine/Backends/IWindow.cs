namespace Engine.Backends;

/// <summary>
/// What a desktop window offers beyond its drawing surface: focus and minimised state, the monitors it can
/// sit on, its place on the desktop and borderless fullscreen. Read once a frame; nothing here allocates.
/// </summary>
public interface IWindow
{
    /// <summary>True while the window has the keyboard focus.</summary>
    bool IsFocused { get; }

    /// <summary>True while the window is minimised (iconified).</summary>
    bool IsMinimized { get; }

    /// <summary>True while the window covers its monitor without a border.</summary>
    bool IsFullscreen { get; }

    /// <summary>Switches borderless fullscreen on the window's current monitor on or off; the windowed place comes back when off.</summary>
    void SetFullscreen(bool fullscreen);

    /// <summary>Where the window's drawing area is on the desktop now.</summary>
    WindowRect Bounds { get; }

    /// <summary>Moves and sizes the window; ignored while fullscreen.</summary>
    void Place(WindowRect bounds);

    /// <summary>Number of connected monitors.</summary>
    int MonitorCount { get; }

    /// <summary>The area of monitor index on the desktop; empty for an index out of range.</summary>
    WindowRect GetMonitor(int index);

    /// <summary>The monitor the window is on (0 when it cannot tell).</summary>
    int CurrentMonitor { get; }
}
