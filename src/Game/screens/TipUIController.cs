using Engine.Assets;
using Engine.Events;
using Engine.Services;
using Engine.Threading;
using Game.App.Events;

namespace Game.Screens;

/// <summary>Owns the short tip: each opening shows "NO ADS" and lets it fade by itself.</summary>
public sealed class TipUIController : UIController<TipUI>, ITipUI
{
    public const string Key = "Assets/Asset/Prefab/UI/TipUI.prefab";
    public const string NoAds = "NO ADS";

    private ICamera? _camera;
    private EventBus? _events;
    private readonly Action<object?> _onChangeUI;

    public TipUIController(IAssetLoader vfs, ICamera camera)
    {
        Vfs = vfs;
        _camera = camera;
        _events = (FrameworkCore.Current ?? throw new InvalidOperationException("The tip screen needs the framework core.")).Events;
        _onChangeUI = OnChangeUIHandler;
        _events.AddListener(GameEvents.U2UChangeUI, _onChangeUI, this, GameEvents.Group);
    }

    public async Task PreLoad(bool visible)
    {
        await LoadUI(Key, visible);
        if (_camera is not null) UseUICamera(_camera);
    }

    public void OnChangeUIHandler(object? obj)
    {
        if (obj is not U2UChangeUI { Name: ScreenNames.TipUI } change || UI is null) return;
        Show(change.Open);
        if (change.Open) UI.Show(NoAds).Forget("tip");
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing && _events is { } events)
        {
            events.RemoveListener(GameEvents.U2UChangeUI, _onChangeUI, this, GameEvents.Group);
            _events = null;
            _camera = null;
        }
        base.Dispose(disposing);
    }
}
