using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>Asks the X library whether a display opens, because the window library crashes on one that does not.</summary>
internal static partial class DisplayProbe
{
    private const string X11 = "libX11.so.6";

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    /// <summary>A connection to an X display, closed on dispose; the default one is not open.</summary>
    public readonly struct Connection(nint display) : IDisposable
    {
        public bool IsOpen => display != 0;

        public void Dispose()
        {
            if (display != 0) _ = XCloseDisplay(display);
        }
    }

    /// <summary>True when the X display opens, false when it does not, null when there is no X library to ask.</summary>
    public static bool? CanOpenX11(string? name)
    {
        var opens = TryOpenX11(name, out var connection);
        connection.Dispose();
        return opens;
    }

    /// <summary>
    /// Opens the X display and hands the connection to the caller, who keeps it until the window library has
    /// its own: an X server whose last client leaves resets, and a connection made during the reset fails.
    /// </summary>
    public static bool? TryOpenX11(string? name, out Connection connection)
    {
        connection = default;
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            connection = new Connection(XOpenDisplay(name));
            return connection.IsOpen;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }
}
