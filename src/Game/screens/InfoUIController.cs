using Engine.Assets;
using Engine.Events;
using Engine.Mathematics;
using Engine.Services;
using Game.App.Events;
using Game.Progress;

namespace Game.Screens;

/// <summary>Owns the tile-values screen: on opening it shows the level's range of new tile values.</summary>
public sealed class InfoUIController : UIController<InfoUI>, IInfoUI
{
    public const string Key = "Assets/Asset/Prefab/UI/InfoUI.prefab";

    private ITheme? _theme;
    private ICamera? _camera;
    private ILevel? _level;
    private EventBus? _events;
    private readonly Action<object?> _onChangeUI;

    public InfoUIController(IAssetLoader vfs, ITheme theme, ICamera camera, ILevel level)
    {
        Vfs = vfs;
        _theme = theme;
        _camera = camera;
        _level = level;
        _events = (FrameworkCore.Current ?? throw new InvalidOperationException("The info screen needs the framework core.")).Events;
        _onChangeUI = OnChangeUIHandler;
        _events.AddListener(GameEvents.U2UChangeUI, _onChangeUI, this, GameEvents.Group);
        ListenToTheme(theme);
    }

    public async Task PreLoad(bool visible)
    {
        await LoadUI(Key, visible);
        if (_camera is not null) UseUICamera(_camera);
        if (_theme is not null) ApplyColours(_theme, positive: false, negative: true);
    }

    public void OnChangeUIHandler(object? obj)
    {
        if (obj is not U2UChangeUI { Name: ScreenNames.InfoUI } change || UI is null) return;
        Show(change.Open);
        if (change.Open && _level is not null) UI.Show(_level.MinValue, _level.MaxValue);
    }

    // Only the negative colour reaches this screen.
    public override void OnChangePositiveHandler(Rgba color)
    {
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing && _events is { } events)
        {
            events.RemoveListener(GameEvents.U2UChangeUI, _onChangeUI, this, GameEvents.Group);
            _events = null;
            _theme = null;
            _camera = null;
            _level = null;
        }
        base.Dispose(disposing);
    }
}
