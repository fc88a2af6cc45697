using Engine.Backends;
using Engine.Prefs;

namespace Game.App;

/// <summary>
/// The window's remembered size, place and fullscreen state in the preference store, and the choice of where
/// a new window goes: the remembered rectangle only where it lies wholly on a connected monitor, else the
/// default size centred on the first monitor.
/// </summary>
public static class WindowPlacement
{
    public const string XKey = "WindowX";
    public const string YKey = "WindowY";
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string FullscreenKey = "WindowFullscreen";

    /// <summary>The windowed rectangle and fullscreen state kept in prefs; null when none is kept (or it is unusable).</summary>
    public static (WindowRect Windowed, bool Fullscreen)? Read(PreferenceStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        if (!prefs.HasKey(XKey) || !prefs.HasKey(YKey) || !prefs.HasKey(WidthKey) || !prefs.HasKey(HeightKey)) return null;
        var r = new WindowRect(prefs.GetInt(XKey), prefs.GetInt(YKey), prefs.GetInt(WidthKey), prefs.GetInt(HeightKey));
        if (r.Width < GameOptions.MinSide || r.Height < GameOptions.MinSide || r.Width > GameOptions.MaxSide || r.Height > GameOptions.MaxSide)
            return null;
        return (r, prefs.GetInt(FullscreenKey) != 0);
    }

    /// <summary>Keeps the windowed rectangle and fullscreen state and saves the store; false when the save failed.</summary>
    public static bool Write(PreferenceStore prefs, WindowRect windowed, bool fullscreen)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        prefs.SetInt(XKey, windowed.X);
        prefs.SetInt(YKey, windowed.Y);
        prefs.SetInt(WidthKey, windowed.Width);
        prefs.SetInt(HeightKey, windowed.Height);
        prefs.SetInt(FullscreenKey, fullscreen ? 1 : 0);
        return prefs.Save();
    }

    /// <summary>True when the rectangle lies wholly on one of the window's connected monitors.</summary>
    public static bool IsOnAMonitor(IWindow window, WindowRect r)
    {
        ArgumentNullException.ThrowIfNull(window);
        for (var i = 0; i < window.MonitorCount; i++)
            if (window.GetMonitor(i).Contains(r)) return true;
        return false;
    }

    /// <summary>A window of this size centred on the first monitor (the rectangle as it is when there is none).</summary>
    public static WindowRect Centred(IWindow window, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(window);
        var monitor = window.GetMonitor(0);
        return monitor.IsEmpty ? new WindowRect(0, 0, width, height) : monitor.Centred(width, height);
    }
}
