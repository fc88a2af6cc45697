using Engine.Assets;
using Engine.Events;
using Engine.Mathematics;
using Engine.Services;
using Game.App.Events;

namespace Game.Screens;

/// <summary>Owns the new-game confirmation: shown from settings, hidden by its own buttons or by settings opening.</summary>
public sealed class ResetUIController : UIController<ResetUI>, IResetUI
{
    public const string Key = "Assets/Asset/Prefab/UI/ResetUI.prefab";

    private ITheme? _theme;
    private ICamera? _camera;
    private EventBus? _events;
    private readonly Action<object?> _onChangeUI;

    public ResetUIController(IAssetLoader vfs, ITheme theme, ICamera camera)
    {
        Vfs = vfs;
        _theme = theme;
        _camera = camera;
        _events = (FrameworkCore.Current ?? throw new InvalidOperationException("The reset screen needs the framework core.")).Events;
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
        if (obj is not U2UChangeUI change) return;
        if (change.Name == ScreenNames.ResetUI) Show(change.Open);
        else if (change.Name == ScreenNames.SettingUI && change.Open) Show(false);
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
        }
        base.Dispose(disposing);
    }
}
