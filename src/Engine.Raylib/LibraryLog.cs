using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The library's messages, printed as the library itself prints them, except those of a thread that runs
/// <see cref="Quietly"/>: fonts rasterise on such threads, and their warnings (a glyph taller than its size) are
/// the face's to judge; the window's own messages meanwhile still print.
/// </summary>
internal static unsafe class LibraryLog
{
    [ThreadStatic] private static bool _quiet;
    private static int _installed;

    /// <summary>Routes the library's messages through here; called before anything of the library runs.</summary>
    public static void Install()
    {
        if (Interlocked.Exchange(ref _installed, 1) == 0) RL.SetTraceLogCallback(&Write);
    }

    /// <summary>Runs <paramref name="job"/> with the library's messages from this thread left out.</summary>
    public static T Quietly<T>(Func<T> job)
    {
        ArgumentNullException.ThrowIfNull(job);
        Install();
        var was = _quiet;
        _quiet = true;
        try
        {
            return job();
        }
        finally
        {
            _quiet = was;
        }
    }

    /// <inheritdoc cref="Quietly{T}(Func{T})"/>
    public static void Quietly(Action job)
    {
        ArgumentNullException.ThrowIfNull(job);
        Quietly(() =>
        {
            job();
            return true;
        });
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* text, sbyte* args)
    {
        if (_quiet) return;
        try
        {
            Console.Out.WriteLine(Prefix((TraceLogLevel)level) + Logging.GetLogMessage((IntPtr)text, (IntPtr)args));
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or ArgumentException)
        {
            // A message that cannot be printed is lost; the library goes on.
        }
        // As the library does after printing a fatal message.
        if (level == (int)TraceLogLevel.Fatal) Environment.Exit(1);
    }

    private static string Prefix(TraceLogLevel level) => level switch
    {
        TraceLogLevel.Trace => "TRACE: ",
        TraceLogLevel.Debug => "DEBUG: ",
        TraceLogLevel.Info => "INFO: ",
        TraceLogLevel.Warning => "WARNING: ",
        TraceLogLevel.Error => "ERROR: ",
        TraceLogLevel.Fatal => "FATAL: ",
        _ => "",
    };
}
