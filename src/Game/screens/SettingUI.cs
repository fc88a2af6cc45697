/*
 * Drives the rows of the settings screen: it finds the widgets, wires their taps, and turns each
 * tap into an event or a request for another screen. It stores no setting itself. A tap on a
 * switch raises an event, SettingUIController flips the stored value and calls back SetSoundMute
 * or SetVibrateMute, and that call slides the ball. Awake has to run before Show, because it fills
 * the widget fields that Show writes to.
 */
using Engine.Mathematics;
using Engine.Threading;
using Engine.UI;
using Game.App.Events;
using Game.View;

namespace Game.Screens;

/// <summary>
/// The settings screen: sound and vibration switches, theme, tile values, statistics, reset and return. It opens over
/// the paused board and asks for other screens only through "U2UChangeUI".
/// </summary>
public sealed class SettingUI : DialogUI
{
    public const string SoundLabel = "SOUND";
    public const string VibrateLabel = "VIBRATION";
    public const string ThemeLabel = "THEMES";
    public const string InfoLabel = "INFO";
    public const string StatsLabel = "STATISTICS";
    public const string ResetLabel = "RESET PROGRESS";

    public static readonly Rgba ToggleColor = Rgba.FromHex("#5a8fcf");
    public static readonly Rgba ThemeColor = Rgba.FromHex("#f4bf3a");
    public static readonly Rgba InfoColor = Rgba.FromHex("#76cdc7");
    public static readonly Rgba StatsColor = Rgba.FromHex("#a883e0");
    public static readonly Rgba ResetColor = Rgba.FromHex("#ea8c57");

    /// <summary>
    /// Awake fills these widget fields; until it has run, the properties below hand out null
    /// despite their non-null types.
    /// </summary>
    private SimpleToggle _soundBtn = null!;
    private SimpleToggle _vibrateBtn = null!;
    private SettingButton _themeBtn = null!;
    private SettingButton _infoBtn = null!;
    private SettingButton _statsBtn = null!;
    private SettingButton _resetBtn = null!;
    private SimpleButton _returnBtn = null!;
    private Image _background = null!;
    /// <summary>
    /// Null when Core is null, and again after OnDestroy, so PressThenClick plays its sound through
    /// a null check.
    /// </summary>
    private IAudio? _audio;

    public SimpleToggle SoundBtn => _soundBtn;
    public SimpleToggle VibrateBtn => _vibrateBtn;
    public SettingButton ThemeBtn => _themeBtn;
    public SettingButton InfoBtn => _infoBtn;
    public SettingButton StatsBtn => _statsBtn;
    public SettingButton ResetBtn => _resetBtn;
    public SimpleButton ReturnBtn => _returnBtn;
    public Image Background => _background;

    protected override void Awake()
    {
        // The paths below are child names in the screen's object tree, so renaming a child there
        // means changing its path here.
        var t = Transform;
        _background = DialogParts.Find<Image>(t, "Background");
        TintWithTheme(_background);
        _soundBtn = DialogParts.Find<SimpleToggle>(t, "Panel/SoundBtn");
        _vibrateBtn = DialogParts.Find<SimpleToggle>(t, "Panel/VibrateBtn");
        _themeBtn = DialogParts.Find<SettingButton>(t, "Panel/ThemeBtn");
        _infoBtn = DialogParts.Find<SettingButton>(t, "Panel/InfoBtn");
        _statsBtn = DialogParts.Find<SettingButton>(t, "Panel/StatsBtn");
        _resetBtn = DialogParts.Find<SettingButton>(t, "Panel/ResetBtn");
        _returnBtn = DialogParts.Find<SimpleButton>(t, "Panel/ReturnBtn");
        base.Awake();
        _audio = Core?.TryGet<IAudio>();
        Wire(_soundBtn, OnSoundClick);
        Wire(_vibrateBtn, OnVibrateClick);
        Wire(_themeBtn, OnThemeClick);
        Wire(_infoBtn, OnInfoClick);
        Wire(_statsBtn, OnStatsClick);
        Wire(_resetBtn, OnResetClick);
        Wire(_returnBtn, OnReturnClick);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _audio = null;
    }

    /// <summary>Labels and colours of the rows, and the switches as stored; called each time the screen opens.</summary>
    public void Show(bool mute, bool vibrateMute)
    {
        var white = Rgba.White;
        // The switches take a fourth argument where true means closed, so a muted sound sends the
        // ball to x = -36. The slide starts on every call and keeps the row from being
        // interactable for its 333 ms.
        _soundBtn.Show(SoundLabel, white, ToggleColor, mute);
        _vibrateBtn.Show(VibrateLabel, white, ToggleColor, vibrateMute);
        _themeBtn.Show(ThemeLabel, white, ThemeColor);
        _infoBtn.Show(InfoLabel, white, InfoColor);
        _statsBtn.Show(StatsLabel, white, StatsColor);
        _resetBtn.Show(ResetLabel, white, ResetColor);
    }

    public void SetSoundMute(bool mute) => Slide(_soundBtn, mute);

    public void SetVibrateMute(bool mute) => Slide(_vibrateBtn, mute);

    /// <summary>
    /// Starts the slide without waiting for it. Calls may overlap: the toggle numbers its slides
    /// and only the latest one sets the final look, so two quick changes end in the later state.
    /// </summary>
    private static void Slide(SimpleToggle toggle, bool closed)
    {
        if (closed) _ = toggle.CloseTween();
        else _ = toggle.OpenTween();
    }

    // The click comes after the change, so turning sound off is silent and turning it on is heard.
    public void OnSoundClick() => PressThenClick(_soundBtn, () => Raise(GameEvents.U2GSound)).Forget("sound button");

    public void OnVibrateClick() => PressThenClick(_vibrateBtn, () => Raise(GameEvents.U2GVibrate)).Forget("vibration button");

    public void OnThemeClick() => ButtonDebounce.Press(_themeBtn, _audio, () => Raise(GameEvents.U2GTheme)).Forget("theme button");

    /// <summary>
    /// Only asks for the info screen; the controller hides this one when that request reaches it.
    /// </summary>
    public void OnInfoClick() => ButtonDebounce.Press(_infoBtn, _audio, () => Open(ScreenNames.InfoUI)).Forget("info button");

    public void OnStatsClick() => ButtonDebounce.Press(_statsBtn, _audio, () => Open(ScreenNames.StatsUI)).Forget("statistics button");

    public void OnResetClick() => ButtonDebounce.Press(_resetBtn, _audio, () => Open(ScreenNames.ResetUI)).Forget("reset button");

    public void OnReturnClick() => ButtonDebounce.Press(_returnBtn, _audio, () => CloseAndStart(ScreenNames.SettingUI)).Forget("return button");

    // The debounce of every button, with the click sound at its end instead of its start.
    private async Task PressThenClick(SimpleButton button, Action raise)
    {
        // Lock switches off the button's Enabled flag, while the toggle's slide switches off
        // Interactable. The two are separate, so the end of the slide does not cut this lock
        // short, nor the other way round.
        button.Lock();
        raise();
        await Wait.Delay(ButtonDebounce.LockMs);
        // The screen may be destroyed during the wait. The button is then left alone, and
        // OnDestroy has cleared _audio, so no click plays.
        if (!button.IsDestroyed) button.Unlock();
        _audio?.PlayUIClick();
    }
}
