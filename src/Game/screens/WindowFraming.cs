using Engine.Core;
using Engine.SceneGraph;
using Engine.Services;
using Game.View;

namespace Game.Screens;

/// <summary>
/// Frames the board and the background again whenever the window's size changes (fullscreen on or off, a
/// resize); the screens' canvases and the UI dump follow the window by themselves. A frame in which the size
/// stays the same reads two numbers and allocates nothing.
/// </summary>
public sealed class WindowFraming : Component
{
    /// <summary>Before touch polling, so a touch in the frame of a change already meets the new framing.</summary>
    public const int UpdateOrder = -1000;

    private EngineHost _host = null!;
    private FrameworkCore _core = null!;
    private Action? _poll;
    private int _width;
    private int _height;

    /// <summary>How many times the board was framed again (tests).</summary>
    public int Refits { get; private set; }

    protected override void Awake()
    {
        _host = EngineHost.Current ?? throw new InvalidOperationException("The window framing needs a running host.");
        _core = FrameworkCore.Current ?? throw new InvalidOperationException("The window framing needs the framework core.");
        _width = _host.Backend.ScreenWidth;
        _height = _host.Backend.ScreenHeight;
        _poll = Poll;
        _host.Updates.Register(_poll, UpdateOrder);
    }

    protected override void OnDestroy()
    {
        if (_poll is not null) _host.Updates.Unregister(_poll);
        _poll = null;
    }

    private void Poll()
    {
        var w = _host.Backend.ScreenWidth;
        var h = _host.Backend.ScreenHeight;
        if (w == _width && h == _height) return;
        if (w <= 0 || h <= 0) return;
        var camera = _core.TryGet<ICamera>() as CameraController;
        // A vibration nudge ends on the camera's old rest position: frame once it is over.
        if (camera?.MainCamera.GameObject.GetComponent<BoardNudge>() is { IsNudging: true }) return;
        _width = w;
        _height = h;
        camera?.Refit(w, h);
        (_core.TryGet<IResolution>() as ResolutionController)?.Refit();
        Refits++;
    }
}
