using System.Globalization;
using Engine.Assets;
using Engine.Core;
using Engine.Events;
using Engine.Mathematics;
using Engine.Services;
using Engine.UI;
using Game.App;
using Game.App.Events;
using Game.Progress;
using Game.Rewards;
using Game.View;
using KiboNS;

namespace Game.Screens;

/// <summary>
/// Owns the main screen: loads it visible at start-up and keeps the level bar, score, badges, cash button
/// and the lock of the pause and theme buttons in step with the game's events.
/// </summary>
public sealed class GameUIController : UIController<GameUI>, IGameUI
{
    public const string Key = GameUITemplate.Key;

    private ILevel? _level;
    private IAudio? _audio;
    private ITheme? _theme;
    private IKiboController? _kibo;
    private IRewardAnimationCon? _rewardAnimation;
    private ICamera? _camera;
    private IGlobal? _global;
    private IGameAD? _gameAd;
    private EventBus? _events;
    private IPayoutRequests? _payouts;
    private Action? _onPayoutsChanged;

    public GameUIController(ILevel level, ITheme theme, ICamera camera, IAudio audio, IAssetLoader vfs,
        IKiboController kibo, IRewardAnimationCon rewardAnimation, IGlobal global, IGameAD gameAd)
    {
        _level = level;
        _theme = theme;
        _camera = camera;
        _audio = audio;
        Vfs = vfs;
        _kibo = kibo;
        _rewardAnimation = rewardAnimation;
        _global = global;
        _gameAd = gameAd;
        ListenToTheme(theme);
        _events = FrameworkCore.Current?.Events;
        if (_events is { } events)
        {
            events.AddListener(GameEvents.GameStart, OnGameStart, this, GameEvents.Group);
            events.AddListener(GameEvents.GameEnd, OnGameEnd, this, GameEvents.Group);
            events.AddListener(GameEvents.GameLevelUp, OnGameLevelUp, this, GameEvents.Group);
            events.AddListener(GameEvents.GameMultiple, OnGameMultiple, this, GameEvents.Group);
            events.AddListener(GameEvents.EKiboPPMoneyChange, OnPPMoneyChange, this, GameEvents.Group);
            events.AddListener(GameEvents.U2GGainProgress, OnGainProgress, this, GameEvents.Group);
            events.AddListener(GameEvents.EKIBOOpen, OnKiboOpen, this, GameEvents.Group);
            events.AddListener(GameEvents.EPropNumRefresh, OnPropNumRefresh, this, GameEvents.Group);
            events.AddListener(StatsController.NewBestEvent, OnNewBest, this, GameEvents.Group);
        }
    }

    private bool HasKibo => _kibo?.HasKibo == true;

    // The SDK's own entry icon and screens replace the cash button and the daily sign-in.
    private bool SdkScreens => _kibo?.UsesSdkScreens == true;

    public async Task PreLoad(bool visible)
    {
        await LoadUI(Key, visible, ui =>
        {
            ui.SetAudio(_audio);
            Redraw(ui);
            RefreshBadges(ui);
            InitPPBtn(ui);
        });
        if (_camera is not null) UseUICamera(_camera);
        UI?.MoveTop(AdapScreenHelper.TopMove);
        // Nothing to pause before the game has started.
        UI?.Lock();
        if (_theme is not null) ApplyColours(_theme, positive: true, negative: true);
        _payouts = FrameworkCore.Current?.TryGet<IPayoutRequests>();
        if (_payouts is not null)
        {
            _onPayoutsChanged = ShowPayoutBadge;
            _payouts.Changed += _onPayoutsChanged;
            ShowPayoutBadge();
        }
    }

    private void ShowPayoutBadge() => UI?.TopInfo?.SetPPBadge(_payouts?.HasChanges == true);

    public void Lock() => UI?.Lock();

    public void Unlock() => UI?.Unlock();

    /// <summary>The board hands the grade a chain would make; this screen shows no preview.</summary>
    public void ShowPreview(int p) => _ = p;

    public void HidePreview() { }

    public void Reset()
    {
        if (UI is { } ui) Redraw(ui);
    }

    public Vec3 GetPreLevelBallPosition() => UI?.LevelBar?.PreLevelImage?.RectTransform.WorldPosition ?? Vec3.Zero;

    public Vec3 GetLevelCenterPosition() => UI?.LevelBar?.Bar?.RectTransform.WorldPosition ?? Vec3.Zero;

    public Vec3 GetNextLevelBallPosition() => UI?.LevelBar?.NextLevelImage?.RectTransform.WorldPosition ?? Vec3.Zero;

    private void Redraw(GameUI ui)
    {
        if (_level is not { } level) return;
        ui.ShowLevelBar(level.Level, level.LevelStep, level.Multiple, level.Score, HasKibo);
    }

    private void RefreshBadges(GameUI ui)
    {
        if (_global is not { } g) return;
        ui.RefreshCrash(g.PropCrashNumCanUse);
        ui.RefreshProps(g.PropShuffleNumCanUse, g.PropMultipleNumCanUse, g.PropDoubleNumCanUse);
    }

    // Until the SDK opens the button stays hidden; EKIBOOpen shows it.
    private void InitPPBtn(GameUI ui)
    {
        if (_kibo is null) return;
        if (TryReadCash(out var cash)) ui.TopInfo?.SetPPBtnActive(HasKibo && !SdkScreens, cash);
        else Log.Error(string.Format(CultureInfo.InvariantCulture, "InitPPBtn  kibo({0})", _kibo));
    }

    private static bool TryReadCash(out string text)
    {
        text = "";
        if (KiboSdk.GetAchievementManager() is not { } achievements) return false;
        text = "$" + KiboBase.CentToString(achievements.GetCash());
        return true;
    }

    private void ShowCash()
    {
        if (SdkScreens) return;
        if (UI?.TopInfo is { } top && TryReadCash(out var cash)) top.SetPPBtnActive(true, cash);
    }

    private void OnGameStart(object? payload) => Unlock();

    private void OnGameEnd(object? payload) => Lock();

    private void OnGameLevelUp(object? payload)
    {
        if (payload is GameLevelUp { LevelUp: true }) _audio?.PlayLevelBar();
        if (UI is { } ui) Redraw(ui);
    }

    private void OnGameMultiple(object? payload)
    {
        if (UI is { } ui) Redraw(ui);
    }

    /// <summary>
    /// A credit flies coins to the cash button; a payout request (a negative change) only lowers the figure.
    /// Either way the button shows the balance the SDK now holds.
    /// </summary>
    private void OnPPMoneyChange(object? payload)
    {
        if (payload is not EKiboPPMoneyChange change || SdkScreens) return;
        if (change.Money > 0 && UI is { } ui) _rewardAnimation?.PlayPPAnim(ui.PPBtnPos, change.Money);
        ShowCash();
    }

    private void OnGainProgress(object? payload) { }

    private void OnKiboOpen(object? payload)
    {
        if (payload is not EKIBOOpen { Open: true }) return;
        ShowCash();
        if (UI is { } ui) Redraw(ui);
        if (SdkScreens) PlaceSdkIcon();
        if (!SdkScreens && _global?.CheckNeedSignIn() == true)
            _events?.Raise(GameEvents.U2GPPSignIn, new U2GPPSignIn { Open = true }, GameEvents.Group);
    }

    /// <summary>Widest the SDK's entry icon may be, in widths of the cash button whose place it takes.</summary>
    public const float SdkIconWidthInButtons = 1.2f;

    // The SDK's entry icon takes the hidden cash button's place in the top bar, shrunk to fit it; where the
    // SDK puts it on its own it covers the level bar.
    private void PlaceSdkIcon()
    {
        if (UI?.TopInfo?.PPBtn?.M_Self?.RectTransform is not { } button) return;
        if (EngineHost.Current is not { } host || GameRunner.FindSdkUI(host)?.kiboEnterIcon is not { } iconObject) return;
        var icon = RectTransform.Of(iconObject);
        if (icon.Transform.Parent?.GameObject.GetComponent<RectTransform>() is not { } parent) return;
        icon.Transform.LocalScale = Vec3.One;
        // Centred on the button's centre, whatever corner the SDK anchors it by.
        icon.Pivot = new Vec2(0.5f, 0.5f);
        var size = icon.ScreenRect;
        // The hidden button is laid out only while shown: shown for the reading, within this frame.
        var shown = button.GameObject.ActiveSelf;
        button.GameObject.SetActive(true);
        var slot = button.ScreenRect;
        var centre = button.LocalToScreenPoint(Vec2.Zero);
        button.GameObject.SetActive(shown);
        if (size.Width <= 0 || size.Height <= 0 || slot.Width <= 0 || slot.Height <= 0) return;
        var scale = MathF.Min(slot.Height / size.Height, SdkIconWidthInButtons * slot.Width / size.Width);
        icon.Transform.LocalScale = new Vec3(scale, scale, 1);
        icon.WorldPosition = parent.LocalToWorldPoint(parent.ScreenToLocalPoint(centre));
    }

    private void OnNewBest(object? payload) => UI?.ShowNewBest();

    private void OnPropNumRefresh(object? payload)
    {
        if (UI is { } ui) RefreshBadges(ui);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing && _events is { } events)
        {
            events.RemoveListener(GameEvents.GameStart, OnGameStart, this, GameEvents.Group);
            events.RemoveListener(GameEvents.GameEnd, OnGameEnd, this, GameEvents.Group);
            events.RemoveListener(GameEvents.GameLevelUp, OnGameLevelUp, this, GameEvents.Group);
            events.RemoveListener(GameEvents.GameMultiple, OnGameMultiple, this, GameEvents.Group);
            events.RemoveListener(GameEvents.EKiboPPMoneyChange, OnPPMoneyChange, this, GameEvents.Group);
            events.RemoveListener(GameEvents.U2GGainProgress, OnGainProgress, this, GameEvents.Group);
            events.RemoveListener(GameEvents.EKIBOOpen, OnKiboOpen, this, GameEvents.Group);
            events.RemoveListener(GameEvents.EPropNumRefresh, OnPropNumRefresh, this, GameEvents.Group);
            events.RemoveListener(StatsController.NewBestEvent, OnNewBest, this, GameEvents.Group);
        }
        if (_payouts is not null && _onPayoutsChanged is not null) _payouts.Changed -= _onPayoutsChanged;
        _payouts = null;
        _events = null;
        _level = null;
        _audio = null;
        _theme = null;
        _kibo = null;
        _rewardAnimation = null;
        _camera = null;
        _global = null;
        _gameAd = null;
        base.Dispose(disposing);
    }
}
