/*
 * Turns the command line into an immutable set of options and holds the help text that describes
 * them. Parse starts from the property defaults and walks the arguments once, copying the record
 * with one change for each option it recognises. Values that need checking go through ParseSize or
 * ParseInt, which report bad input by throwing FormatException. Parse catches that and hands back
 * the message, so a caller gets either options or an error text, never both.
 */
using System.Globalization;

namespace Game.App;

/// <summary>The command line of the game.</summary>
public sealed record GameOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    /// <summary>True when --size chose the window's size: the remembered window is then neither restored nor replaced.</summary>
    public bool SizeGiven { get; init; }
    public string? DataDir { get; init; }
    /// <summary>
    /// Null when --seed is absent, which keeps "no seed" distinct from a seed of 0.
    /// </summary>
    public int? Seed { get; init; }
    public string? ConfigFile { get; init; }
    /// <summary>
    /// Stays 0 when --frames is absent; the option itself refuses anything below 1, so 0 can only
    /// mean that no count was given.
    /// </summary>
    public long Frames { get; init; }
    public string? Screenshot { get; init; }
    public bool Headless { get; init; }
    public bool FrameStats { get; init; }
    /// <summary>The window's frame-rate cap; 0 lifts it (benchmarks).</summary>
    public int TargetFps { get; init; } = 60;
    /// <summary>The file that keeps the live UI tree and the board's cells as JSON.</summary>
    public string? UIDump { get; init; }
    public bool Help { get; init; }
    /// <summary>Check the command line, settings, data folder and platform, then exit without running.</summary>
    public bool CheckOnly { get; init; }

    /// <summary>The smallest and largest side of a window, in pixels.</summary>
    public const int MinSide = 64;
    public const int MaxSide = 16384;

    /// <summary>
    /// The defaults quoted here (540x960, 60) are plain text, so they must be changed together with
    /// the property initialisers.
    /// </summary>
    public const string Usage = """
        Usage: Game [options]

          --size WxH         window size in pixels; its aspect ratio picks the board's rows (default 540x960)
          --data-dir DIR     folder for progress, preferences, caches and the log
          --seed N           seed every random draw, so a run repeats
          --config FILE      settings file (default: appsettings.json beside the executable)
          --frames N         quit after N frames
          --screenshot FILE  save the last frame as PNG
          --headless         run without a window
          --ui-dump FILE     keep FILE holding the visible UI tree and the board's cells as JSON
                             (window-pixel rectangles, paths, texts); rewritten when they change
          --frame-stats      log the median and 99th-percentile frame time when the game ends
          --fps N            the window's frame-rate cap (default 60); 0 lifts it and draws every
                             frame as fast as it can, for measuring the cost of a frame
          --check-options    check the options, the settings and the data folder, then exit without
                             running: 0 when the game would start, 3 after --help, otherwise as a run would
          --help             show this text

        The window's size, place and fullscreen are remembered in DIR and restored at the next start when
        they still fit on a connected monitor; --size opens the window at that size instead.

        Keys: F11 or Alt+Enter switches borderless fullscreen on and off. F12 saves a screenshot as
        DIR/screenshots/shot-N.png (DIR is the data folder). Escape closes
        the topmost dialog or, with none open, pauses into the settings; Enter or Space presses a
        dialog's default button and confirms the tutorial.

        Exit status: 0 when the run ended normally; 1 when it could not run (no display, another copy of
        the game on the same data folder, a failed start or screenshot); 2 for a refused option, settings
        file or data folder.
        """;

    /// <summary>Parses the arguments; on a bad one returns null and an error text.</summary>
    public static (GameOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var o = new GameOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Moves the loop's own index, so the loop then steps past the value: for "--fps 30" at
            // index 0, i becomes 1 here and 2 after the loop's increment. The value is taken
            // whatever it looks like, which lets "--seed -5" through.
            string Next()
            {
                if (i + 1 >= args.Count) throw new FormatException($"{a} needs a value");
                return args[++i];
            }
            try
            {
                switch (a)
                {
                    case "--size":
                        var (w, h) = ParseSize(Next());
                        // SizeGiven is set even when the size equals the default, because it
                        // records that the user chose.
                        o = o with { Width = w, Height = h, SizeGiven = true };
                        break;
                    case "--data-dir": o = o with { DataDir = Next() }; break;
                    // int.MinValue as the minimum means no lower bound, so negative seeds are
                    // accepted.
                    case "--seed": o = o with { Seed = ParseInt(a, Next(), int.MinValue) }; break;
                    case "--config": o = o with { ConfigFile = Next() }; break;
                    case "--frames": o = o with { Frames = ParseInt(a, Next(), 1) }; break;
                    case "--screenshot": o = o with { Screenshot = Next() }; break;
                    case "--headless": o = o with { Headless = true }; break;
                    case "--frame-stats": o = o with { FrameStats = true }; break;
                    // 0 is valid here: GameRunner then also stops skipping unchanged frames.
                    case "--fps": o = o with { TargetFps = ParseInt(a, Next(), 0) }; break;
                    case "--ui-dump": o = o with { UIDump = Next() }; break;
                    // Parsing goes on after --help, so a bad option later in the line still yields
                    // an error.
                    case "--help" or "-h": o = o with { Help = true }; break;
                    case "--check-options": o = o with { CheckOnly = true }; break;
                    // Names match exactly, including case, and a value must be a separate
                    // argument: "--size=800x600" ends up here.
                    default: return (null, $"unknown option {a}");
                }
            }
            catch (FormatException e)
            {
                // Options gathered before the bad one are dropped.
                return (null, e.Message);
            }
        }
        return (o, null);
    }

    private static (int, int) ParseSize(string s)
    {
        // Lower-casing lets "800X600" split like "800x600"; "800x600x2" gives three parts and is
        // refused.
        var parts = s.ToLowerInvariant().Split('x');
        // NumberStyles.None admits digits only, so signs and spaces fail, as do numbers too large
        // for an int. Both limits are inclusive.
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            || w < MinSide || h < MinSide || w > MaxSide || h > MaxSide)
        {
            // The limits are written out here, so this text must follow MinSide and MaxSide.
            throw new FormatException($"--size wants WxH with sides from 64 to 16384 pixels, not \"{s}\"");
        }

        return (w, h);
    }

    private static int ParseInt(string name, string s, int min)
    {
        // Overflow fails like any non-number: "3000000000" is refused.
        if (!int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) || v < min)
            throw new FormatException($"{name} wants a whole number{(min > int.MinValue ? $" of at least {min}" : "")}, not \"{s}\"");
        return v;
    }
}
