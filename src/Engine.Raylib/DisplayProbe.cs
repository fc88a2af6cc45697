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

    /// <summary>True when the X display opens, false when it does not, null when there is no X library to ask.</summary>
    public static bool? CanOpenX11(string? name)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var display = XOpenDisplay(name);
            if (display == 0) return false;
            _ = XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }
}
