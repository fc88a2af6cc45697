using Engine.Services;
using Engine.Threading;
using Engine.UI;
using Game.App.Events;
using Game.View;

namespace Game.Screens;

/// <summary>The main screen's top bar: pause, theme, the cash balance button and the score.</summary>
public sealed class TopInfo : Engine.SceneGraph.Component
{
    private SimpleButton? _pauseBtn;
    private SimpleButton? _themeBtn;
    private SimpleButton? _ppBtn;
    private Text? _scoreTextText;
    private Text? _ppNumTxt;
    private Engine.SceneGraph.GameObject? _ppBadge;
    private IAudio? _audio;

    public SimpleButton? PauseBtn => _pauseBtn;
    public SimpleButton? ThemeBtn => _themeBtn;
    public SimpleButton? PPBtn => _ppBtn;
    public Text? ScoreText => _scoreTextText;
    public Text? PPNumText => _ppNumTxt;

    /// <summary>The cash button's badge: a payout request's status changed since the player last looked.</summary>
    public Engine.SceneGraph.GameObject? PPBadge => _ppBadge;

    /// <summary>Takes the parts the template made and wires the three buttons.</summary>
    internal void Init(SimpleButton pauseBtn, SimpleButton themeBtn, SimpleButton ppBtn, Text scoreText, Text ppNumTxt)
    {
        _pauseBtn = pauseBtn;
        _themeBtn = themeBtn;
        _ppBtn = ppBtn;
        _scoreTextText = scoreText;
        _ppNumTxt = ppNumTxt;
        _pauseBtn.AddHandler(OnPauseClick);
        _themeBtn.AddHandler(OnThemeClick);
        _ppBtn.AddHandler(OnPPClick);
    }

    internal void InitBadge(Engine.SceneGraph.GameObject ppBadge) => _ppBadge = ppBadge;

    public void SetPPBadge(bool show) => _ppBadge?.SetActive(show);

    /// <summary>The click sound of the three buttons.</summary>
    public void SetAudio(IAudio? audio) => _audio = audio;

    public void SetScore(string score)
    {
        if (_scoreTextText is not null) _scoreTextText.Value = score;
    }

    /// <summary>Shows or hides the cash button with showinfo as its text, "$" in front unless it has one.</summary>
    public void SetPPBtnActive(bool isShow, string showinfo)
    {
        _ppBtn?.GameObject.SetActive(isShow);
        if (_ppNumTxt is null) return;
        showinfo ??= "";
        _ppNumTxt.Value = showinfo.StartsWith('$') ? showinfo : "$" + showinfo;
    }

    public void Lock()
    {
        _pauseBtn?.Lock();
        _themeBtn?.Lock();
    }

    public void Unlock()
    {
        _pauseBtn?.Unlock();
        _themeBtn?.Unlock();
    }

    /// <summary>Opens the settings screen and ends the running game (input stops until it closes).</summary>
    public void OnPauseClick()
    {
        if (_pauseBtn is null) return;
        ButtonDebounce.Press(_pauseBtn, _audio, static () =>
        {
            var events = FrameworkCore.Current?.Events;
            events?.Raise(GameEvents.U2UChangeUI, new U2UChangeUI { Open = true, Name = ScreenNames.SettingUI }, GameEvents.Group);
            events?.Raise(GameEvents.GameEnd, null, GameEvents.Group);
        }).Forget("pause button");
    }

    public void OnThemeClick()
    {
        if (_themeBtn is null) return;
        ButtonDebounce.Press(_themeBtn, _audio,
            static () => FrameworkCore.Current?.Events.Raise(GameEvents.U2GTheme, null, GameEvents.Group)).Forget("theme button");
    }

    /// <summary>Opens the cash-out screen; not locked, as the screen covers the button at once.</summary>
    public void OnPPClick()
    {
        _audio?.PlayUIClick();
        FrameworkCore.Current?.Events.Raise(GameEvents.U2GPPCashOut, new U2GPPCashOut { Open = true }, GameEvents.Group);
    }

    protected override void OnDestroy()
    {
        _pauseBtn?.RemoveHandler();
        _themeBtn?.RemoveHandler();
    }
}
