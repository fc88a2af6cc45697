/*
 * Keeps the configuration now being served in one field, which request handlers read through
 * Current. Load has to succeed before the first such read, or Current throws. Load and TryReload
 * both build the new object with ReadFile, which reports read and validation failures alike as
 * InvalidDataException; Load lets that escape, TryReload logs it and returns false.
 */
using CashOutServer.Settings;
using Microsoft.Extensions.Options;

namespace CashOutServer.Config;

/// <summary>Holds the served configuration and swaps it atomically on reload.</summary>
public sealed partial class ServedConfigStore(IOptions<CashOutOptions> options, ILogger<ServedConfigStore> logger)
{
    /// <summary>
    /// Replaced as a whole reference, so a reader sees either the old or the new configuration.
    /// Code needing several values from one version should read Current once.
    /// </summary>
    private volatile LoadedConfig? _current;

    public string FilePath { get; } = options.Value.ResolveConfigFile();

    public LoadedConfig Current => _current ?? throw new InvalidOperationException("the served configuration is not loaded yet");

    /// <summary>First load at start-up: a bad file stops the server instead of serving nothing.</summary>
    public void Load()
    {
        _current = ReadFile(FilePath);
        LogLoaded(logger, FilePath, _current.Version);
    }

    /// <summary>Reload on an operator's request: a bad file is reported and the old configuration stays.</summary>
    public bool TryReload()
    {
        try
        {
            // The assignment happens after ReadFile returns, so a throw leaves the old
            // configuration in place.
            _current = ReadFile(FilePath);
            LogLoaded(logger, FilePath, _current.Version);
            return true;
        }
        catch (InvalidDataException e)
        {
            LogReloadFailed(logger, FilePath, e.Message);
            return false;
        }
    }

    /// <summary>
    /// Touches no instance state, so it can check a file without publishing it.
    /// </summary>
    public static LoadedConfig ReadFile(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"cannot read the served configuration {path}: {e.Message}", e);
        }
        try
        {
            return LoadedConfig.Parse(bytes);
        }
        catch (InvalidDataException e)
        {
            // Adds the path, which Parse does not know.
            throw new InvalidDataException($"served configuration {path}: {e.Message}", e);
        }
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "served configuration {Path} loaded, version {Version}")]
    private static partial void LogLoaded(ILogger logger, string path, string version);

    [LoggerMessage(Level = LogLevel.Error, Message = "reload of {Path} failed, keeping the previous configuration: {Reason}")]
    private static partial void LogReloadFailed(ILogger logger, string path, string reason);
}
