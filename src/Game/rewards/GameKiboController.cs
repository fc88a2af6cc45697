using System.Globalization;
using Engine.Core;
using Engine.Events;
using Engine.Services;
using Game.App;
using Game.App.Events;
using Game.Progress;
using Hoplon;
using KiboNS;

namespace Game.Rewards;

/// <summary>
/// The one place where the game talks to the cash-out SDK, and the SDK's UI: starts the SDK once the ads
/// SDK reports the install attribution, turns game moments into SDK events, opens the collect screen with
/// the SDK's verdict, plays the SDK's rewarded videos and forwards its analytics events.
/// </summary>
public sealed class GameKiboController : IKiboController, KiboUIInterface
{
    public const string BigNumber = "BigNumber";
    public const string Merge5 = "Merge5";
    public const string LevelPP = "LevelPP";
    public const string PassLevel = "PassLevel";
    public const string Sign = "Login";

    private readonly IGameAD _adController;
    private readonly IGlobal _global;
    private readonly HoplonPort _hoplon;
    private readonly EventBus? _events;
    private KiboCallbackManager? _kiboCallbackManager;
    private U2GNodePPCorner? _u2GNodePpCorner;
    private bool _initialised;
    private KiboUIImpl? _sdkUI;

    /// <summary>Built by the service container: the ads controller and the profile come from it, the rest from the ads SDK.</summary>
    public GameKiboController()
        : this(Services().Get<IGameAD>(), Services().Get<IGlobal>(), HoplonPort.OfHoplon())
    {
    }

    /// <summary>The same, with the ads SDK's attribution, device information and analytics log given (tests).</summary>
    internal GameKiboController(IGameAD adController, IGlobal global, HoplonPort hoplon)
    {
        _adController = adController;
        _global = global;
        _hoplon = hoplon;
        _events = FrameworkCore.Current?.Events;
        Init();
    }

    private static FrameworkCore Services() =>
        FrameworkCore.Current ?? throw new InvalidOperationException("The cash reward controller needs a started framework core.");

    public string EventName { get; private set; } = "";

    public KiboCallbackManager? KiboCallbackManager => _kiboCallbackManager;

    public CanShowResult? Result { get; private set; }

    public KiboConfig? Config { get; private set; }

    public bool HasKibo => KiboSdk.kiboStatus == KiboStatus.KIBO_OPEN;

    public bool UsesSdkScreens => _sdkUI is not null;

    public void Init()
    {
        if (_initialised) return;
        _initialised = true;
        if (KiboSdk.instance is null)
        {
            // Without the SDK object the game plays on with the cash button hidden.
            Log.Warning("kibo: no cash-out SDK object exists; cash rewards stay off");
        }
        else
        {
            KiboSdk.SetShowAdDelegate(OnShowADHandler);
            KiboSdk.SetCollectLogDelegate(OnCollectHandler);
            // In "sdk" mode the boot scene has put up the SDK's own screens: they take the SDK's offers.
            _sdkUI = EngineHost.Current is { } host ? GameRunner.FindSdkUI(host) : null;
            KiboSdk.SetKiboUIInterface(_sdkUI ?? (KiboUIInterface)this);
            _hoplon.ListenForAttribution(GetAttribution);
        }
        _events?.AddListener(GameEvents.EADEvent, OnRewardADHandler, this, GameEvents.Group);
    }

    /// <summary>Starts the SDK with the device's identity; a later report only replaces the SDK's start-up callbacks.</summary>
    internal void GetAttribution(AttributionInfo info)
    {
        KiboBase.Log("get attribution correct");
        var device = _hoplon.GetStaticInfo();
        var version = EngineHost.Current?.App.Version ?? "";
        var initInfo = new InitInfo(device.gameName, device.idfa, version, device.deviceid, info.network);
        KiboSdk.Init(initInfo, OpenKiboSuccess, OpenKiboFail);
        KiboLanguage.SetLanguage(GameSettings.Of(EngineHost.Current).SdkLanguage);
    }

    private void OpenKiboSuccess(KiboConfig kiboconfig) =>
        _events?.Raise(GameEvents.EKIBOOpen, new EKIBOOpen { Open = true }, GameEvents.Group);

    // A closed SDK is final for the run: HasKibo stays false and the game never asks for a reward.
    private void OpenKiboFail(string msg) { }

    public void OpenKibo(KiboConfig config, KiboCallbackManager kiboCallbackManager)
    {
        Log.Info("----------> OpenKibo");
        Config = config;
        _kiboCallbackManager = kiboCallbackManager;
        _events?.Raise(GameEvents.EKiboAdCollect, null, GameEvents.Group);
    }

    public void ShowKiboEvent(string eventName, bool isNullU2g)
    {
        if (isNullU2g) _u2GNodePpCorner = null;
        Log.Info("kibo============ShowKiboEvent:" + eventName);
        // An accepted event comes back through ShowCollectPanel before this returns.
        KiboSdk.ShowCollectWithEvent(eventName);
    }

    public void ShowCollectPanel(string name, CanShowResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        EventName = name;
        Result = result;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "kibo============ShowCollectPanel: {0}  pickCondition:{1}", name, result.pickCondition));
        // The player's first collect screens are free; the SDK's own verdict object carries the change.
        if (_global.CheckFreeTimesAndUse()) result.pickCondition = PickCondition.direct;
        var data = new UIPPCollectData { Result = result, KiboCallbackManager = _kiboCallbackManager, EventName = name };
        _events?.Raise(GameEvents.U2GPPCollect, new U2GPPCollect { Open = true, CollectPanel = data }, GameEvents.Group);
        if (_u2GNodePpCorner is { } corner)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "kibo============  ShowCollectPanel: _u2GNodePpCorner={0}", corner.LastNodeCoord));
            _u2GNodePpCorner = null;
            _events?.Raise(GameEvents.U2GNodePPCorner, corner, GameEvents.Group);
        }
    }

    public void CollectAdFinish(bool isSuccess) =>
        _events?.Raise(GameEvents.EKiboAdCollect, new EKiboAdCollect { IsSuc = isSuccess }, GameEvents.Group);

    /// <summary>The SDK asks for a rewarded video; the event name is the ad's placement.</summary>
    internal void OnShowADHandler(string eventName)
    {
        // The SDK's own collect panel never passes through ShowCollectPanel: its video's placement is this one.
        if (UsesSdkScreens) EventName = eventName;
        if (_adController.IsRewardReadyAD()) _adController.ShowRewardAd(eventName, false);
        else KiboSdk.CollectAdFinish(false);
    }

    // Only the collect screen's own video completes it: prop videos have other placements.
    private void OnRewardADHandler(object? obj)
    {
        if (obj is EADEvent { Status: ADStatus.GIVEN } ad && string.Equals(ad.ADUnitID, EventName, StringComparison.Ordinal))
            KiboSdk.CollectAdFinish(true);
    }

    internal void OnCollectHandler(string eventName, Dictionary<string, string> param) => _hoplon.Log(eventName, param);

    public void OpenRule(string preUI) =>
        _events?.Raise(GameEvents.U2GPPRule, new U2GPPRule { Open = true }, GameEvents.Group);

    public void ShowTixian() =>
        _events?.Raise(GameEvents.U2GPPCashOut, new U2GPPCashOut { Open = true }, GameEvents.Group);

    public void ShowFreePP() => ShowKiboEvent(PassLevel, true);

    public void ShowMerage5() => ShowKiboEvent(Merge5, true);

    public void ShowBigNumber(CellCoord lastNodeCoord)
    {
        _u2GNodePpCorner = new U2GNodePPCorner { LastNodeCoord = lastNodeCoord };
        ShowKiboEvent(BigNumber, false);
    }

    public void ShowLevelPP() => ShowKiboEvent(LevelPP, true);

    public void ShowPassLevel() => ShowKiboEvent(PassLevel, true);

    public void ShowSign() => ShowKiboEvent(Sign, true);

    /// <summary>What the controller needs of the ads-and-analytics SDK: its attribution, its device information and its log.</summary>
    internal sealed class HoplonPort(Action<HoplonAttributionListener> listenForAttribution, Func<StaticInfo> getStaticInfo,
        Action<string, IReadOnlyDictionary<string, string>?> log)
    {
        /// <summary>The ads SDK singleton of the running host.</summary>
        public static HoplonPort OfHoplon() => new(
            static l => HoplonSdk.Instance.SetAttributionInfoListener(l),
            static () => HoplonSdk.Instance.GetStaticInfo(),
            static (n, p) => HoplonSdk.Instance.Log(n, p));

        public void ListenForAttribution(HoplonAttributionListener listener) => listenForAttribution(listener);

        public StaticInfo GetStaticInfo() => getStaticInfo();

        public void Log(string eventName, IReadOnlyDictionary<string, string>? param) => log(eventName, param);
    }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "GameKiboController(status={0}, event={1})", KiboSdk.kiboStatus, EventName);
}
