using Engine.Core;
using Engine.Updates;

namespace Hoplon;

/// <summary>
/// The ads singleton of the stand-in SDK, one per engine host: rewarded videos, interstitials and the
/// banner, shown honestly and paced. Fills, countdowns and pacing run on the host's frame clock
/// (unscaled, so a paused game does not freeze an ad); every callback runs on the main thread.
/// </summary>
public sealed class HoplonAd
{
    /// <summary>An interstitial's Close button shows after this long.</summary>
    public const double InterstitialCloseDelaySeconds = 3;

    /// <summary>No interstitial within this long of start-up or of the previous one's close.</summary>
    public const double InterstitialPacingSeconds = 30;

    /// <summary>The banner strip's height on the 1080 × 1920 reference canvas: the game leaves this room free.</summary>
    public const float BannerReferenceHeight = 150f;

    /// <summary>The banner's unit id, passed to the banner listener.</summary>
    public const string BannerUnitId = "HoplonBanner";

    /// <summary>Failure codes of <see cref="HoplonRewardedVideoListener.onRewardedVideoAdPlayFail"/>.</summary>
    public const int ErrorNoFill = 1;
    public const int ErrorAdShowing = 2;

    private readonly EngineHost _host;
    private readonly FrameClock _clock;
    private readonly UpdateRegistry _updates;
    private readonly Logger _logger;
    private readonly double _startedAt;
    private readonly Action _tick;

    private HoplonConfig? _config;
    private string _configFile = Path.Combine(AppContext.BaseDirectory, HoplonConfig.DefaultFileName);
    private IHoplonAdView? _view;

    private HoplonRewardedVideoListener? _rewardedListener;
    private HoplonInterstitialAdListener? _interstitialListener;
    private HoplonBannerAdListener? _bannerListener;

    private AdOverlay _overlay;
    private string _adEntry = "";
    private HoplonAdInfo? _info;
    private double _shownAt;
    private double _overlaySeconds;
    private int _secondsLeft;
    private double? _lastInterstitialClosedAt;
    private bool _bannerShowing;

    private HoplonAd(EngineHost host)
    {
        _host = host;
        _clock = host.Clock;
        _updates = host.Updates;
        _logger = host.Logger;
        _startedAt = _clock.UnscaledTime;
        _tick = Tick;
    }

    /// <summary>The singleton of the host running on this thread.</summary>
    public static HoplonAd Instance => For(EngineHost.Current
        ?? throw new InvalidOperationException("The ads SDK needs a running engine host."));

    /// <summary>The singleton of host, made on first use; its start-up time is that moment.</summary>
    public static HoplonAd For(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Locals.Find<HoplonAd>() ?? Create(host);
    }

    // Apart from For: a lambda there would allocate its closure on every call, also when the singleton exists.
    private static HoplonAd Create(EngineHost host) => host.Locals.Get(() => new HoplonAd(host));

    /// <summary>Raised with true when an overlay covers the window and with false when it has gone (the game ducks its music).</summary>
    public event Action<bool>? OverlayChanged;

    /// <summary>True while a rewarded video or an interstitial covers the window.</summary>
    public bool IsOverlayShowing => _overlay != AdOverlay.None;

    public bool IsRewardedShowing => _overlay == AdOverlay.Rewarded;
    public bool IsInterstitialShowing => _overlay == AdOverlay.Interstitial;
    public bool IsBannerShowing => _bannerShowing;

    /// <summary>Whole seconds left on the open overlay's countdown (0 when none is open or it has ended).</summary>
    public int SecondsLeft => _overlay == AdOverlay.None ? 0 : SecondsLeftNow();

    /// <summary>The file the settings are read from, when first needed; setting it drops settings read earlier.</summary>
    public string ConfigFile
    {
        get => _configFile;
        set
        {
            _configFile = value;
            _config = null;
        }
    }

    /// <summary>See <see cref="HoplonConfig.configLoader"/>.</summary>
    internal HoplonConigLoader? ConfigLoader { get; set; }

    /// <summary>The settings in use, read from <see cref="ConfigFile"/> and passed through the config loader on first use.</summary>
    public HoplonConfig Config => _config ??= ReadConfig();

    /// <summary>Uses config instead of reading the file (tools and tests).</summary>
    public void UseConfig(HoplonConfig config) => _config = config ?? throw new ArgumentNullException(nameof(config));

    /// <summary>What shows the ads: the engine's UI, built on first use, unless another view is set.</summary>
    public IHoplonAdView View
    {
        get => _view ??= new HoplonOverlayView(_host, this);
        set => _view = value ?? NullAdView.Instance;
    }

    public void SetHoplonRewardedVideoListener(HoplonRewardedVideoListener listener) => _rewardedListener = listener;
    public void SetHoplonInterstitialAdListener(HoplonInterstitialAdListener listener) => _interstitialListener = listener;
    public void SetHoplonBannerAdListener(HoplonBannerAdListener listener) => _bannerListener = listener;

    private double Now => _clock.UnscaledTime - _startedAt;

    /// <summary>A rewarded video is loaded and nothing else covers the window.</summary>
    public bool HasReward() => _overlay == AdOverlay.None && Config.RewardedFill.IsReadyAfter(Now);

    /// <summary>
    /// An interstitial is loaded, nothing covers the window, and 30 s have passed since start-up and since
    /// the previous interstitial closed, whatever the game asks.
    /// </summary>
    public bool HasInterstitial()
    {
        if (_overlay != AdOverlay.None) return false;
        var now = Now;
        if (now + 1e-9 < InterstitialPacingSeconds) return false;
        if (_lastInterstitialClosedAt is { } last && now - last + 1e-9 < InterstitialPacingSeconds) return false;
        return Config.InterstitialFill.IsReadyAfter(now);
    }

    /// <summary>Shows a rewarded video for adEntry; with none ready the listener hears of the failure at once.</summary>
    public void ShowReward(string adEntry)
    {
        ArgumentNullException.ThrowIfNull(adEntry);
        if (!HasReward())
        {
            var (code, message) = _overlay != AdOverlay.None
                ? (ErrorAdShowing, "another ad is showing")
                : (ErrorNoFill, "no rewarded video is ready");
            Call(l => l.onRewardedVideoAdPlayFail(adEntry, code, message), _rewardedListener);
            return;
        }
        var info = Open(AdOverlay.Rewarded, adEntry, "rewarded", Config.RewardedCountdown);
        View.ShowRewarded(adEntry, _secondsLeft);
        OverlayChanged?.Invoke(true);
        Call(l => l.onRewardedVideoAdPlayStart(adEntry, info), _rewardedListener);
    }

    /// <summary>Shows an interstitial for adEntry if <see cref="HasInterstitial"/>; otherwise does nothing.</summary>
    public void ShowInterstitial(string adEntry)
    {
        ArgumentNullException.ThrowIfNull(adEntry);
        if (!HasInterstitial())
        {
            if (_logger.IsEnabled(LogLevel.Debug)) _logger.Write(LogLevel.Debug, $"Hoplon: no interstitial for {adEntry} now");
            return;
        }
        var info = Open(AdOverlay.Interstitial, adEntry, "interstitial", InterstitialCloseDelaySeconds);
        View.ShowInterstitial(adEntry, _secondsLeft);
        OverlayChanged?.Invoke(true);
        Call(l => l.onInterstitialAdShow(adEntry, info), _interstitialListener);
    }

    /// <summary>Shows the banner strip at pos, unless the settings switch it off.</summary>
    public void ShowBanner(BannerPos pos)
    {
        if (!Config.Banner || _bannerShowing) return;
        _bannerShowing = true;
        View.ShowBanner(pos);
        var info = new HoplonAdInfo(BannerUnitId, "banner");
        Call(l => l.onAdImpress(BannerUnitId, info), _bannerListener);
    }

    public void HideBanner()
    {
        if (!_bannerShowing) return;
        _bannerShowing = false;
        View.HideBanner();
    }

    /// <summary>The rewarded video's Skip: closes it without the reward.</summary>
    public void PressSkip()
    {
        if (_overlay != AdOverlay.Rewarded) return;
        CloseRewarded(false);
    }

    /// <summary>The rewarded video's "Get reward": closes it with the reward once the countdown has ended.</summary>
    public void PressReward()
    {
        if (_overlay != AdOverlay.Rewarded || SecondsLeftNow() > 0) return;
        CloseRewarded(true);
    }

    /// <summary>The interstitial's Close, once it shows.</summary>
    public void PressClose()
    {
        if (_overlay != AdOverlay.Interstitial || SecondsLeftNow() > 0) return;
        var (adEntry, info) = Close();
        _lastInterstitialClosedAt = Now;
        View.HideInterstitial();
        OverlayChanged?.Invoke(false);
        Call(l => l.onInterstitialAdClose(adEntry, info), _interstitialListener);
    }

    /// <summary>A press on the ad itself (not on its buttons): the listener hears a click; nothing opens.</summary>
    public void PressAd()
    {
        var info = _info;
        if (info is null) return;
        var adEntry = _adEntry;
        if (_overlay == AdOverlay.Rewarded) Call(l => l.onRewardedVideoAdPlayClicked(adEntry, info), _rewardedListener);
        else if (_overlay == AdOverlay.Interstitial) Call(l => l.onInterstitialAdClick(adEntry, info), _interstitialListener);
    }

    public void PressBanner()
    {
        if (!_bannerShowing) return;
        var info = new HoplonAdInfo(BannerUnitId, "banner");
        Call(l => l.onAdClick(BannerUnitId, info), _bannerListener);
    }

    private HoplonAdInfo Open(AdOverlay kind, string adEntry, string format, double seconds)
    {
        _overlay = kind;
        _adEntry = adEntry;
        _info = new HoplonAdInfo(adEntry, format);
        _shownAt = Now;
        _overlaySeconds = seconds;
        _secondsLeft = SecondsLeftNow();
        _updates.Register(_tick);
        return _info;
    }

    private (string AdEntry, HoplonAdInfo Info) Close()
    {
        var closed = (_adEntry, _info!);
        _overlay = AdOverlay.None;
        _adEntry = "";
        _info = null;
        _updates.Unregister(_tick);
        return closed;
    }

    private void CloseRewarded(bool isReward)
    {
        var (adEntry, info) = Close();
        View.HideRewarded();
        OverlayChanged?.Invoke(false);
        Call(l => l.onRewardedVideoAdPlayClosed(adEntry, isReward, info), _rewardedListener);
    }

    private int SecondsLeftNow()
    {
        var left = _overlaySeconds - (Now - _shownAt);
        return left <= 1e-9 ? 0 : (int)Math.Ceiling(left - 1e-9);
    }

    // Counts the open overlay down; the view hears only whole-second changes.
    private void Tick()
    {
        if (_overlay == AdOverlay.None)
        {
            _updates.Unregister(_tick);
            return;
        }
        var left = SecondsLeftNow();
        if (left == _secondsLeft) return;
        _secondsLeft = left;
        if (_overlay == AdOverlay.Rewarded) View.SetRewardedCountdown(left);
        else View.SetInterstitialCountdown(left);
    }

    private HoplonConfig ReadConfig()
    {
        var config = HoplonConfig.Load(_configFile, out var problem);
        // Said once: the settings are read once per run.
        if (problem is not null) _logger.Write(LogLevel.Warning, "Hoplon: " + problem);
        if (ConfigLoader is { } loader)
        {
            try
            {
                config = loader(config) ?? config;
            }
            catch (Exception e)
            {
                _logger.Write(LogLevel.Error, $"Hoplon: the config loader failed, the file's settings are used: {e}");
            }
        }
        _logger.Write(LogLevel.Info, "Hoplon: " + config);
        return config;
    }

    // A listener that throws must not leave an overlay half closed or stop the frame.
    private void Call<T>(Action<T> call, T? listener) where T : class
    {
        if (listener is null) return;
        try
        {
            call(listener);
        }
        catch (Exception e)
        {
            _logger.Write(LogLevel.Error, $"Hoplon: a listener failed: {e}");
        }
    }

    private enum AdOverlay
    {
        None,
        Rewarded,
        Interstitial,
    }
}
