/*
 * Turns the command line into one game run and an exit status. Main checks options, settings, data
 * folder and platform in that order, and the first failure prints to standard error and returns.
 * When all pass and a run is wanted, Run builds the logger, backend and runner, then stays in the
 * host's loop until it ends. The folder lock taken in Main is held throughout Run, and signal
 * handlers reach the host through locals they share with Run.
 */
using System.Runtime.InteropServices;
using Engine.Backends;
using Engine.Core;
using Engine.Device;
using Game.App;
using Game.Plugins.Persist;

namespace Game;

/// <summary>The executable: parses the command line, picks the backend and runs the game.</summary>
public static class Program
{
    /// <summary>The exit status of --check-options when it only answered --help: there is nothing to run.</summary>
    public const int NothingToRun = 3;

    /// <summary>
    /// Returns 2 for bad options, unreadable settings or an unusable data folder, and 1 when the
    /// folder is in use, no platform is available or Run fails.
    /// </summary>
    public static int Main(string[] args)
    {
        var (options, error) = GameOptions.Parse(args);
        if (options is null)
        {
            Console.Error.WriteLine($"Game: {error}");
            Console.Error.WriteLine(GameOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(GameOptions.Usage);
            return options.CheckOnly ? NothingToRun : 0;
        }
        GameSettings settings;
        try
        {
            settings = GameSettings.Load(options.ConfigFile);
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException or UnauthorizedAccessException or FormatException)
        {
            Console.Error.WriteLine($"Game: cannot read settings: {e.Message}");
            return 2;
        }
        // Taken before anything opens the log or the window: a second copy must leave the folder's files alone.
        var dataDir = options.DataDir ?? AppInfo.DefaultDataPath(GameInfo.DataFolderName);
        // Two outcomes stop the start: a message in unusable, or a null folder with no message,
        // meaning another copy holds it.
        using var folder = DataFolderLock.TryTake(dataDir, out var unusable);
        if (unusable is not null)
        {
            Console.Error.WriteLine($"Game: {unusable}");
            return 2;
        }
        if (folder is null)
        {
            Console.Error.WriteLine($"another copy of the game is using {Path.GetFullPath(dataDir)}");
            return 1;
        }
        string? missing = null;
        var platform = options.Headless ? Platforms.Headless : Platforms.Window(out missing);
        // When platform is null the test stops there, so missing keeps the reason from
        // Platforms.Window; otherwise IsAvailable sets it.
        if (platform is null || !platform.IsAvailable(out missing))
        {
            Console.Error.WriteLine($"Game: {missing}");
            return 1;
        }
        // Reached only after every check, the lock included, so --check-options also fails while
        // another copy runs.
        if (options.CheckOnly) return 0;
        return Run(options, folder.Folder, settings, platform);
    }

    private static int Run(GameOptions options, string dataDir, GameSettings settings, IPlatform platform)
    {
        var app = new AppInfo
        {
            ProductName = GameInfo.Title,
            PackageId = GameInfo.PackageId,
            Version = typeof(Program).Assembly.GetName().Version?.ToString(3) ?? "1.0.0",
            PersistentDataPath = dataDir,
        };
        app.EnsureDataPath();
        var logger = new Logger();
        logger.AddSink(new ConsoleLogSink());
        // Declared before the runner, so it is disposed after it and can still take lines logged
        // while the runner shuts down.
        using var file = new FileLogSink(Path.Combine(app.PersistentDataPath, "game.log"));
        logger.AddSink(file);

        // A terminate or interrupt signal ends the run as closing the window does, so the exit lines are written.
        var quitRequested = false;
        GameRunner? running = null;
        void Quit(PosixSignalContext c)
        {
            // Cancelling the default handling keeps the process alive long enough for the loop to
            // end and the using blocks to unwind.
            c.Cancel = true;
            quitRequested = true;
            running?.Host.Quit();
        }
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Quit);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Quit);

        var backend = platform.CreateBackend();
        GameRunner runner;
        try
        {
            // The sound device opens alongside the window; the runner installs it before anything loads.
            var audio = platform.StartOpeningAudio();
            runner = GameRunner.Start(options, settings, backend, app, logger, host => audio(host.Clock, host.Logger));
        }
        catch (Exception e)
        {
            logger.Write(LogLevel.Error, $"cannot start: {e.Message}");
            backend.Dispose();
            return 1;
        }
        using (runner)
        {
            running = runner;
            // A signal during start-up found running still null and could only set the flag, so it
            // is honoured here.
            if (quitRequested) runner.Host.Quit();
            runner.Host.Run();
            if (options.Screenshot is { } shot)
            {
                var path = Path.GetFullPath(shot);
                if (!backend.SaveScreenshot(path))
                {
                    logger.Write(LogLevel.Error, $"could not save the screenshot to {path}");
                    // Returning from inside the using block still disposes the runner first.
                    return 1;
                }
                logger.Write(LogLevel.Info, $"screenshot saved to {path}");
            }
        }
        return 0;
    }
}
