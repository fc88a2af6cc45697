/*
 * Connects the settings screen to the stored settings and the audio. Screen requests reach
 * OnChangeUIHandler, which shows or hides the screen, while the two switch events reach handlers
 * that flip the stored value and push the result back to the toggle. Opening the screen reads the
 * same stored values, so the switches match them each time.
 */
using Engine.Assets;
using Game.App.Events;
using Game.Progress;
using Game.View;

namespace Game.Screens;

/// <summary>Owns the settings screen: opens and hides it by name and applies the sound and vibration switches.</summary>
public sealed class SettingUIController : DialogUIController<SettingUI>, ISettingUI
{
    public const string Key = "Assets/Asset/Prefab/UI/SettingUI.prefab";

    private IAudio? _audio;
    private IGlobal? _global;

    public SettingUIController(IAssetLoader vfs, ITheme theme, ICamera camera, IAudio audio, IGlobal global)
        : base(Key, "settings", vfs, camera, theme, positive: true, negative: true)
    {
        _audio = audio;
        _global = global;
        Listen(GameEvents.U2GSound, OnSoundHandler);
        Listen(GameEvents.U2GVibrate, OnVibratedHandler);
    }

    public override void OnChangeUIHandler(object? obj)
    {
        if (obj is not U2UChangeUI change || UI is null) return;
        switch (change.Name)
        {
            // The guard takes the opening request, which leaves only closing for the unguarded
            // case below.
            case ScreenNames.SettingUI when change.Open:
                Show(true);
                UI.Show(_global!.Mute, _global.VibrateMute);
                break;
            case ScreenNames.SettingUI:
                Show(false);
                break;
            // These screens take the place of this one. Their closing matches no case, so settings
            // come back only on their own open request, as StatsUI sends after it closes.
            case ScreenNames.ResetUI or ScreenNames.InfoUI or ScreenNames.StatsUI when change.Open:
                Show(false);
                break;
        }
    }

    /// <summary>Flips the stored sound switch, slides the toggle and mutes or unmutes the audio.</summary>
    public void OnSoundHandler(object? obj)
    {
        if (_global is null) return;
        // The flip comes first and the later steps read it back: with Mute false this stores true,
        // the toggle slides closed and the audio is muted. Without a UI only the slide is skipped.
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
        if (disposing)
        {
            // Once _global is null both switch handlers return at once, so a late event changes
            // nothing.
            _audio = null;
            _global = null;
        }
        base.Dispose(disposing);
    }
}
