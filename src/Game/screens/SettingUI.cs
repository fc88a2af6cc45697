using Engine.Mathematics;
using Engine.Services;
using Engine.Threading;
using Engine.UI;
using Game.App.Events;
using Game.View;

namespace Game.Screens;

/// <summary>
/// The settings screen: sound and vibration switches, theme, tile values, reset and return. It opens over
/// the paused board and asks for other screens only through "U2UChangeUI".
/// </summary>
public sealed class SettingUI : BaseUI
{
    public const string SoundLabel = "SOUND";
    public const string VibrateLabel = "VIBRATION";
    public const string ThemeLabel = "THEMES";
    public const string InfoLabel = "INFO";
    public const string ResetLabel = "RESET PROGRESS";

    public static readonly Rgba ToggleColor = Rgba.FromHex("#5a8fcf");
    public static readonly Rgba ThemeColor = Rgba.FromHex("#f4bf3a");
    public static readonly Rgba InfoColor = Rgba.FromHex("#76cdc7");
    public static readonly Rgba ResetColor = Rgba.FromHex("#ea8c57");

    /// <summary>The theme's colour reaches the dimming with this alpha.</summary>
    public const float BackgroundAlpha = 0.76f;

    private SimpleToggle _soundBtn = null!;
    private SimpleToggle _vibrateBtn = null!;
    private SettingButton _themeBtn = null!;
    private SettingButton _infoBtn = null!;
    private SettingButton _resetBtn = null!;
    private SimpleButton _returnBtn = null!;
    private Image _background = null!;
    private Rgba _backgroundBase;
    private IAudio? _audio;
    private FrameworkCore? _core;

    public SimpleToggle SoundBtn => _soundBtn;
    public SimpleToggle VibrateBtn => _vibrateBtn;
    public SettingButton ThemeBtn => _themeBtn;
    public SettingButton InfoBtn => _infoBtn;
    public SettingButton ResetBtn => _resetBtn;
    public SimpleButton ReturnBtn => _returnBtn;
    public Image Background => _background;

    protected override void Awake()
    {
        var t = Transform;
        _background = DialogParts.Find<Image>(t, "Background");
        _backgroundBase = _background.Color;
        _soundBtn = DialogParts.Find<SimpleToggle>(t, "Panel/SoundBtn");
        _vibrateBtn = DialogParts.Find<SimpleToggle>(t, "Panel/VibrateBtn");
        _themeBtn = DialogParts.Find<SettingButton>(t, "Panel/ThemeBtn");
        _infoBtn = DialogParts.Find<SettingButton>(t, "Panel/InfoBtn");
        _resetBtn = DialogParts.Find<SettingButton>(t, "Panel/ResetBtn");
        _returnBtn = DialogParts.Find<SimpleButton>(t, "Panel/ReturnBtn");
        _core = FrameworkCore.Current;
        _audio = _core?.TryGet<IAudio>();
        _soundBtn.AddHandler(OnSoundClick);
        _vibrateBtn.AddHandler(OnVibrateClick);
        _themeBtn.AddHandler(OnThemeClick);
        _infoBtn.AddHandler(OnInfoClick);
        _resetBtn.AddHandler(OnResetClick);
        _returnBtn.AddHandler(OnReturnClick);
    }

    protected override void OnDestroy()
    {
        _soundBtn.RemoveHandler();
        _vibrateBtn.RemoveHandler();
        _themeBtn.RemoveHandler();
        _infoBtn.RemoveHandler();
        _resetBtn.RemoveHandler();
        _returnBtn.RemoveHandler();
        _core = null;
        _audio = null;
    }

    /// <summary>Labels and colours of the rows, and the switches as stored; called each time the screen opens.</summary>
    public void Show(bool mute, bool vibrateMute)
    {
        var white = Rgba.White;
        _soundBtn.Show(SoundLabel, white, ToggleColor, mute);
        _vibrateBtn.Show(VibrateLabel, white, ToggleColor, vibrateMute);
        _themeBtn.Show(ThemeLabel, white, ThemeColor);
        _infoBtn.Show(InfoLabel, white, InfoColor);
        _resetBtn.Show(ResetLabel, white, ResetColor);
    }

    public void SetSoundMute(bool mute) => Slide(_soundBtn, mute);

    public void SetVibrateMute(bool mute) => Slide(_vibrateBtn, mute);

    private static void Slide(SimpleToggle toggle, bool closed)
    {
        if (closed) _ = toggle.CloseTween();
        else _ = toggle.OpenTween();
    }

    // Nothing is painted with the positive colour on this screen.
    public override void SetPositive(Rgba color)
    {
    }

    /// <summary>The theme colour tints the dimming's own colour, at a fixed alpha.</summary>
    public override void SetNegative(Rgba color) =>
        _background.Color = new Rgba(_backgroundBase.R * color.R, _backgroundBase.G * color.G, _backgroundBase.B * color.B, BackgroundAlpha);

    // The click comes after the change, so turning sound off is silent and turning it on is heard.
    public void OnSoundClick() => Press(_soundBtn, clickFirst: false, () => Raise(GameEvents.U2GSound)).Forget("sound button");

    public void OnVibrateClick() => Press(_vibrateBtn, clickFirst: false, () => Raise(GameEvents.U2GVibrate)).Forget("vibration button");

    public void OnThemeClick() => Press(_themeBtn, clickFirst: true, () => Raise(GameEvents.U2GTheme)).Forget("theme button");

    public void OnInfoClick() => Press(_infoBtn, clickFirst: true, () => Raise(GameEvents.U2UChangeUI, new U2UChangeUI { Open = true, Name = ScreenNames.InfoUI })).Forget("info button");

    public void OnResetClick() => Press(_resetBtn, clickFirst: true, () => Raise(GameEvents.U2UChangeUI, new U2UChangeUI { Open = true, Name = ScreenNames.ResetUI })).Forget("reset button");

    public void OnReturnClick() => Press(_returnBtn, clickFirst: true, () =>
    {
        Raise(GameEvents.U2UChangeUI, new U2UChangeUI { Open = false, Name = ScreenNames.SettingUI });
        Raise(GameEvents.GameStart);
    }).Forget("return button");

    private async Task Press(SimpleButton button, bool clickFirst, Action raise)
    {
        button.Lock();
        if (clickFirst) _audio?.PlayUIClick();
        raise();
        await Wait.Delay(ButtonDebounce.LockMs);
        if (!button.IsDestroyed) button.Unlock();
        if (!clickFirst) _audio?.PlayUIClick();
    }

    private void Raise(string name, object? payload = null) => _core?.Events.Raise(name, payload, GameEvents.Group);
}
