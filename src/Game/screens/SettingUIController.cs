using Engine.Assets;
using Engine.Events;
using Engine.Services;
using Game.App.Events;
using Game.Progress;
using Game.View;

namespace Game.Screens;

/// <summary>Owns the settings screen: opens and hides it by name and applies the sound and vibration switches.</summary>
public sealed class SettingUIController : UIController<SettingUI>, ISettingUI
{
    public const string Key = "Assets/Asset/Prefab/UI/SettingUI.prefab";

    private ITheme? _theme;
    private ICamera? _camera;
    private IAudio? _audio;
    private IGlobal? _global;
    private EventBus? _events;
    private readonly Action<object?> _onChangeUI;
    private readonly Action<object?> _onSound;
    private readonly Action<object?> _onVibrated;

    public SettingUIController(IAssetLoader vfs, ITheme theme, ICamera camera, IAudio audio, IGlobal global)
    {
        Vfs = vfs;
        _theme = theme;
        _camera = camera;
        _audio = audio;
        _global = global;
        _events = (FrameworkCore.Current ?? throw new InvalidOperationException("The settings screen needs the framework core.")).Events;
        _onChangeUI = OnChangeUIHandler;
        _onSound = OnSoundHandler;
        _onVibrated = OnVibratedHandler;
        _events.AddListener(GameEvents.U2UChangeUI, _onChangeUI, this, GameEvents.Group);
        _events.AddListener(GameEvents.U2GSound, _onSound, this, GameEvents.Group);
        _events.AddListener(GameEvents.U2GVibrate, _onVibrated, this, GameEvents.Group);
        ListenToTheme(theme);
    }

    public async Task PreLoad(bool visible)
    {
        await LoadUI(Key, visible);
        if (_camera is not null) UseUICamera(_camera);
        if (_theme is not null) ApplyColours(_theme, positive: true, negative: true);
    }

    public void OnChangeUIHandler(object? obj)
    {
        if (obj is not U2UChangeUI change || UI is null) return;
        switch (change.Name)
        {
            case ScreenNames.SettingUI when change.Open:
                Show(true);
                UI.Show(_global!.Mute, _global.VibrateMute);
                break;
            case ScreenNames.SettingUI:
                Show(false);
                break;
            case ScreenNames.ResetUI or ScreenNames.InfoUI when change.Open:
                Show(false);
                break;
        }
    }

    /// <summary>Flips the stored sound switch, slides the toggle and mutes or unmutes the audio.</summary>
    public void OnSoundHandler(object? obj)
    {
        if (_global is null) return;
        _global.SetMute(!_global.Mute);
        UI?.SetSoundMute(_global.Mute);
        _audio?.SetMute(_global.Mute);
    }

    public void OnVibratedHandler(object? obj)
    {
        if (_global is null) return;
        _global.SetVibrateMute(!_global.VibrateMute);
        UI?.SetVibrateMute(_global.VibrateMute);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing && _events is { } events)
        {
            events.RemoveListener(GameEvents.U2UChangeUI, _onChangeUI, this, GameEvents.Group);
            events.RemoveListener(GameEvents.U2GSound, _onSound, this, GameEvents.Group);
            events.RemoveListener(GameEvents.U2GVibrate, _onVibrated, this, GameEvents.Group);
            _events = null;
            _theme = null;
            _camera = null;
            _audio = null;
            _global = null;
        }
        base.Dispose(disposing);
    }
}
