using Engine.Core;
using Engine.SceneGraph;

namespace KiboNS;

/// <summary>
/// The cash-out SDK's one entry point: a component on a scene object that survives scene loads. It loads
/// the remote configuration, opens or closes for the run, offers rewards at the app's reward moments and
/// counts rewarded videos and collected cash.
/// </summary>
public sealed class KiboSdk : Component
{
    public const string LEVEL_ACHIEVEMENT = "level_up";
    public const string MISSION_COMPLETE = "mission_complete";
    public const string KIBO_SDK_VERSION = "v0.0.4";
    public const string NotPassed = "did not pass the rule";

    // The statics below belong to the host running on this thread.

    /// <summary>Configuration endpoint; null until an SDK object with accepted settings exists.</summary>
    public static string? RUlE_URL { get => KiboState.Current.RuleUrl; private set => KiboState.Current.RuleUrl = value; }

    /// <summary>Cash-out review endpoint.</summary>
    public static string? CASH_URL { get => KiboState.Current.CashUrl; private set => KiboState.Current.CashUrl = value; }

    /// <summary>World-time endpoint.</summary>
    public static string? TIME_UTL { get => KiboState.Current.TimeUrl; private set => KiboState.Current.TimeUrl = value; }

    /// <summary>The signing key; only the SDK's own requests read it.</summary>
    internal static string? SECRET { get => KiboState.Current.Secret; private set => KiboState.Current.Secret = value; }

    /// <summary>The live SDK object of this host.</summary>
    public static KiboSdk? instance { get => KiboState.Current.Instance; private set => KiboState.Current.Instance = value; }

    /// <summary>The SDK's state on this host; starts at <see cref="KiboStatus.NOT_INIT"/>.</summary>
    public static KiboStatus kiboStatus { get => KiboState.Current.Status; private set => KiboState.Current.Status = value; }

    /// <summary>
    /// Verbose SDK log; copied into the SDK log switch when the object is created and again by the first
    /// <see cref="Init"/>, so that it may be set either before or after the object is added.
    /// </summary>
    public bool debug;

    /// <summary>
    /// The server's address and signing key. Read by the first <see cref="Init"/>: the creation hook runs
    /// inside AddComponent, before its caller can set anything, so what counts is the value at Init.
    /// </summary>
    public KiboSettings? settings;

    private InitInfo initInfo;
    private KiboConfig? kiboConfig;
    private bool hasInit;
    private ShowRewardAd? showRewardAdDelegate;
    private CollectLog? collectLog;
    private KiboCallbackManager? kiboCallbackManager;
    private KiboAchievementManager? achievementManager;
    private KiboPopManager? kiboPopManager;
    private KiboUIInterface? kiboUIInterface;
    private OpenKiboSuccess? openKiboSuccess;
    private OpenKiboFail? openKiboFail;

    internal KiboAchievementManager Achievements => achievementManager!;
    internal KiboCallbackManager CallbackManager => kiboCallbackManager!;
    internal KiboPopManager? PopManager => kiboPopManager;

    protected override void Awake()
    {
        if (instance is not null && !instance.IsDestroyed)
        {
            KiboBase.Log("kibo:object exists!");
            GameObject.Destroy(GameObject);
            return;
        }
        EngineHost.Current?.Scenes.DontDestroyOnLoad(GameObject);
        instance = this;
        kiboStatus = KiboStatus.NOT_INIT;
        KiboBase.SetDebug(debug);
        // Settings that came with the object let the day count ask the server's clock at once; they are
        // read again at Init, which alone reports refused ones (they may still be set before it).
        ApplySettings(settings, quiet: true);
        kiboCallbackManager = new KiboCallbackManager(this);
        achievementManager = new KiboAchievementManager(this);
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        instance = null;
        kiboStatus = KiboStatus.NOT_INIT;
        ApplySettings(null, quiet: true);
    }

    /// <summary>
    /// Sets the endpoints and the key from settings, or clears them and logs why the settings are refused;
    /// with refused settings the SDK sends nothing and stays closed.
    /// </summary>
    internal static bool ApplySettings(KiboSettings? s, bool quiet = false)
    {
        var state = KiboState.Current;
        var problem = s is null ? "no cash-out server settings were given" : s.Problem();
        if (problem is not null)
        {
            state.RuleUrl = state.CashUrl = state.StatusUrl = state.TimeUrl = state.Secret = null;
            if (!quiet) Log.Error("kibo: settings refused, the SDK stays closed: " + problem);
            return false;
        }
        var root = s!.Root;
        state.RuleUrl = root + "/v1/rule/get";
        state.CashUrl = root + "/v1/cash/review";
        state.StatusUrl = root + "/v1/cash/status";
        state.TimeUrl = root + "/timestamp";
        state.Secret = s.Secret;
        return true;
    }

    private static KiboSdk Instance() =>
        instance ?? throw new InvalidOperationException("no KiboSdk object exists; place one in the first scene");

    public static void Init(InitInfo initInfo, OpenKiboSuccess success, OpenKiboFail fail)
    {
        var sdk = Instance();
        sdk.openKiboSuccess = success;
        sdk.openKiboFail = fail;
        sdk.InnerInit(initInfo);
    }

    public static void SetKiboUIInterface(KiboUIInterface ui)
    {
        KiboBase.Log("set UI interface");
        Instance().kiboUIInterface = ui;
    }

    public static void SetShowAdDelegate(ShowRewardAd showRewardAd) => Instance().showRewardAdDelegate = showRewardAd;

    public static void SetCollectLogDelegate(CollectLog log) => Instance().collectLog = log;

    /// <summary>Asks the rules whether an offer may show for the event, and hands it to the UI when it may.</summary>
    public static void ShowCollectWithEvent(string name)
    {
        var sdk = instance;
        if (kiboStatus != KiboStatus.KIBO_OPEN || sdk?.kiboPopManager is null) return;
        var result = sdk.kiboPopManager.CanShow(name);
        if (result.canShow) sdk.kiboUIInterface?.ShowCollectPanel(name, result);
        else KiboBase.Log("event " + name + " can't show as the poprule block.besause " + result.reason);
    }

    /// <summary>The app reports the end of a rewarded video the SDK asked for.</summary>
    public static void CollectAdFinish(bool isSuccess)
    {
        var sdk = instance;
        if (kiboStatus != KiboStatus.KIBO_OPEN || sdk is null) return;
        if (isSuccess)
        {
            sdk.Achievements.AddAchievement(KiboAchievementManager.SHOW_AD_NUMBER, 1)
                .AddAchievement(KiboAchievementManager.TODAY_SHOW_AD_NUMBER, 1)
                .Save();
        }
        sdk.kiboUIInterface?.CollectAdFinish(isSuccess);
    }

    public static void UploadLog(string eventName, Dictionary<string, string> param)
    {
        var sdk = Instance();
        if (sdk.debug) KiboBase.Log("upload log:" + eventName + " " + Json.Serialize(param));
        sdk.collectLog?.Invoke(eventName, param);
    }

    public static KiboAchievementManager? GetAchievementManager() => instance?.achievementManager;

    public static InitInfo GetInitInfo() => Instance().initInfo;

    /// <summary>Flushes the preference store to disk.</summary>
    public static void SaveStore() => KiboStore.Save();

    public KiboConfig? GetKiboConfig() => kiboConfig;

    public void TryToPlayAd(string eventName) => showRewardAdDelegate?.Invoke(eventName);

    /// <summary>
    /// Only the first call loads, with the settings and the debug switch as they are now; later calls have
    /// only replaced the callbacks.
    /// </summary>
    internal void InnerInit(InitInfo info)
    {
        if (hasInit) return;
        initInfo = info;
        KiboBase.SetDebug(debug);
        KiboBase.Log("kibo:init the sdk object!");
        hasInit = true;
        kiboStatus = KiboStatus.INITING;
        if (!ApplySettings(settings))
        {
            LoadConfigFinish(null);
            return;
        }
        // Settings set after the object was created: the day count has not asked the server's clock yet.
        Achievements.CountTodayWithServer();
        new KiboConfigManager(this, LoadConfigFinish, info).LoadConfig();
    }

    internal void LoadConfigFinish(KiboConfig? config)
    {
        if (config is null)
        {
            kiboStatus = KiboStatus.KIBO_CLOSE;
            openKiboFail?.Invoke(NotPassed);
            return;
        }
        kiboConfig = config;
        UploadLog("kibo_open", new Dictionary<string, string>
        {
            ["kibo_sdk_version"] = KIBO_SDK_VERSION,
            ["is_open"] = config.code == 0 ? "1" : "0",
        });
        if (config.code != 0)
        {
            kiboStatus = KiboStatus.KIBO_CLOSE;
            openKiboFail?.Invoke(NotPassed);
            return;
        }
        if (!OpenKibo()) return;
        kiboStatus = KiboStatus.KIBO_OPEN;
        openKiboSuccess?.Invoke(config);
        UploadLog("kibo_status", new Dictionary<string, string>
        {
            ["archieves"] = Json.Serialize(KiboStore.GetAll()),
        });
    }

    // Without a UI the open step fails and leaves the status at INITING with neither app callback called.
    // Rules that cannot be built close the SDK instead, so that an app waiting for the outcome hears it.
    private bool OpenKibo()
    {
        Log.Info("open kibo for" + kiboUIInterface);
        Log.Info(kiboConfig!.ToString());
        Log.Info(kiboCallbackManager!.ToString()!);
        if (kiboUIInterface is null)
        {
            Log.Error("kibo: no UI interface was set before Init; the SDK cannot open");
            return false;
        }
        // Built before the UI hears of the configuration, so that a closed SDK never showed its entry.
        KiboPopManager rules;
        try
        {
            rules = new KiboPopManager(kiboConfig);
        }
        catch (Exception e) when (e is FormatException or ArgumentException or OverflowException)
        {
            Log.Exception(e, "kibo: the configuration's pop rules cannot be read; the SDK stays closed");
            kiboStatus = KiboStatus.KIBO_CLOSE;
            openKiboFail?.Invoke(NotPassed);
            return false;
        }
        try
        {
            kiboUIInterface.OpenKibo(kiboConfig, kiboCallbackManager);
            kiboPopManager = rules;
            return true;
        }
        catch (Exception e) when (e is FormatException or ArgumentException or OverflowException or InvalidOperationException)
        {
            Log.Exception(e, "kibo: the SDK could not open");
            return false;
        }
    }
}
