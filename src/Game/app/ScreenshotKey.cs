using Engine.Core;

namespace Game.App;

/// <summary>The screenshot key: F12 saves the frame on screen as "screenshots/shot-n.png" in the data folder.</summary>
public sealed class ScreenshotKey : IDisposable
{
    public const string Key = "F12";
    public const string FolderName = "screenshots";

    private readonly EngineHost _host;
    private readonly Action _poll;
    private int _next = 1;

    public ScreenshotKey(EngineHost host)
    {
        _host = host;
        _poll = Poll;
        host.Updates.Register(_poll, int.MaxValue);
    }

    public string Folder => Path.Combine(_host.App.PersistentDataPath, FolderName);

    private void Poll()
    {
        if (_host.Backend.WasKeyPressed(Key)) Save();
    }

    /// <summary>Saves the last drawn frame under the next free number; the path, or null when it failed (logged).</summary>
    public string? Save()
    {
        var path = NextPath();
        if (!_host.Backend.SaveScreenshot(path))
        {
            _host.Logger.Write(LogLevel.Warning, $"could not save the screenshot to {path}");
            return null;
        }
        _host.Logger.Write(LogLevel.Info, $"screenshot saved to {path}");
        return path;
    }

    // Shots of earlier runs in the same folder are kept, not overwritten.
    private string NextPath()
    {
        string path;
        do path = Path.Combine(Folder, $"shot-{_next++}.png");
        while (File.Exists(path));
        return path;
    }

    public void Dispose() => _host.Updates.Unregister(_poll);
}
