using Engine.Backends;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>The open window's focus, monitors, placement and borderless fullscreen, read from the library each time.</summary>
internal sealed class RaylibWindow : IWindow
{
    public bool IsFocused => RL.IsWindowFocused();

    public bool IsMinimized => RL.IsWindowMinimized();

    public bool IsFullscreen => RL.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void SetFullscreen(bool fullscreen)
    {
        // The library keeps the windowed size and place itself and gives them back on the way out.
        if (fullscreen != IsFullscreen) RL.ToggleBorderlessWindowed();
    }

    public WindowRect Bounds
    {
        get
        {
            var p = RL.GetWindowPosition();
            return new WindowRect((int)p.X, (int)p.Y, RL.GetScreenWidth(), RL.GetScreenHeight());
        }
    }

    public void Place(WindowRect bounds)
    {
        if (bounds.IsEmpty || IsFullscreen) return;
        // Size first: some window systems keep a window on its monitor by the size it had when it moved.
        RL.SetWindowSize(bounds.Width, bounds.Height);
        RL.SetWindowPosition(bounds.X, bounds.Y);
    }

    public int MonitorCount => RL.GetMonitorCount();

    public WindowRect GetMonitor(int index)
    {
        if (index < 0 || index >= MonitorCount) return default;
        var p = RL.GetMonitorPosition(index);
        return new WindowRect((int)p.X, (int)p.Y, RL.GetMonitorWidth(index), RL.GetMonitorHeight(index));
    }

    public int CurrentMonitor => RL.GetCurrentMonitor();

    /// <summary>Gives the window the picture in a PNG file as its icon; false when the file cannot be read.</summary>
    public static bool SetIcon(string path)
    {
        if (!File.Exists(path)) return false;
        var image = RL.LoadImage(path);
        if (!RL.IsImageValid(image)) return false;
        try
        {
            // The window system takes 8-bit RGBA only.
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            RL.SetWindowIcon(image);
            return true;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
