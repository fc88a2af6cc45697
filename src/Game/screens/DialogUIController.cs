using Engine.Assets;
using Engine.Events;
using Engine.Mathematics;
using Engine.Services;
using Game.App.Events;

namespace Game.Screens;

/// <summary>
/// What the dialog controllers (settings, reset, info, tip) share: the switching listener on the event bus,
/// the theme hooks for the colours that reach the screen, the load onto the UI camera and the clean-up.
/// Each dialog keeps its own switching rows in <see cref="OnChangeUIHandler"/>.
/// </summary>
public abstract class DialogUIController<T> : UIController<T> where T : BaseUI
{
    private readonly string _key;
    private readonly bool _positive;
    private readonly bool _negative;
    private readonly List<(string Name, Action<object?> Handler)> _listeners = [];
    private ITheme? _theme;
    private ICamera? _camera;
    private EventBus? _events;

    /// <param name="screen">The dialog's name in the error raised when there is no framework core.</param>
    /// <param name="theme">The theme whose colours reach the screen, or null for an unthemed dialog.</param>
    /// <param name="positive">Whether the positive colour reaches the screen (at load and on change).</param>
    /// <param name="negative">Whether the negative colour reaches the screen.</param>
    protected DialogUIController(string key, string screen, IAssetLoader vfs, ICamera camera, ITheme? theme = null, bool positive = false, bool negative = false)
    {
        _key = key;
        _positive = positive;
        _negative = negative;
        Vfs = vfs;
        _camera = camera;
        _theme = theme;
        _events = (FrameworkCore.Current ?? throw new InvalidOperationException($"The {screen} screen needs the framework core.")).Events;
        Listen(GameEvents.U2UChangeUI, OnChangeUIHandler);
        if (theme is not null) ListenToTheme(theme);
    }

    /// <summary>Registers a handler on the game's event bus; <see cref="Dispose(bool)"/> removes it.</summary>
    protected void Listen(string name, Action<object?> handler)
    {
        _listeners.Add((name, handler));
        _events?.AddListener(name, handler, this, GameEvents.Group);
    }

    public async Task PreLoad(bool visible)
    {
        await LoadUI(_key, visible);
        if (_camera is not null) UseUICamera(_camera);
        if (_theme is not null) ApplyColours(_theme, _positive, _negative);
    }

    /// <summary>This dialog's rows of the switching table.</summary>
    public abstract void OnChangeUIHandler(object? obj);

    public override void OnChangePositiveHandler(Rgba color)
    {
        if (_positive) base.OnChangePositiveHandler(color);
    }

    public override void OnChangeNegativeHandler(Rgba color)
    {
        if (_negative) base.OnChangeNegativeHandler(color);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing && _events is { } events)
        {
            foreach (var (name, handler) in _listeners) events.RemoveListener(name, handler, this, GameEvents.Group);
            _listeners.Clear();
            _events = null;
            _theme = null;
            _camera = null;
        }
        base.Dispose(disposing);
    }
}
