using Engine.Assets;
using Engine.Events;
using Engine.SceneGraph;
using Engine.Services;
using Game.App.Events;
using Game.Rewards;

namespace Game.Screens;

/// <summary>
/// Owns the five reward screens (collect, rules, account, cash-out, daily sign-in): loads them hidden and
/// opens or closes each on its own event. The collect screen only opens while the cash-out SDK is open.
/// </summary>
public sealed class PPUIController : UIController<PPCollectUI>, IPPUI
{
    public const string KeyPrefix = "Assets/Asset/Prefab/UI/";
    public const string KeySuffix = ".prefab";

    /// <summary>The screens in load order, with the screen component each template carries at its root.</summary>
    private static readonly (string Name, Func<GameObject, Component?> Take)[] Screens =
    [
        (nameof(PPCollectUI), static go => go.GetComponent<PPCollectUI>()),
        (nameof(PPRuleUI), static go => go.GetComponent<PPRuleUI>()),
        (nameof(PPLoginUI), static go => go.GetComponent<PPLoginUI>()),
        (nameof(PPCashOutUI), static go => go.GetComponent<PPCashOutUI>()),
        (nameof(PPSignInUI), static go => go.GetComponent<PPSignInUI>()),
    ];

    /// <summary>One loaded screen: its template key, the template handle and the screen component.</summary>
    public sealed class UIInfo(string resPath)
    {
        public string ResPath { get; } = resPath;
        public AssetHandle? Asset { get; set; }
        public Component? UI { get; set; }

        public void Unload()
        {
            Asset?.Release();
            Asset = null;
            if (UI is { IsDestroyed: false }) GameObject.Destroy(UI.GameObject);
            UI = null;
        }
    }

    private readonly Dictionary<string, UIInfo> _dicPPInfo = [];
    private readonly Dictionary<string, Action<object?>> _dicEvents = [];
    private IKiboController? _kiboController;
    private EventBus? _events;

    /// <param name="kiboController">The cash reward controller; without one the collect screen never opens.</param>
    public PPUIController(IAssetLoader vfs, IKiboController? kiboController = null)
    {
        ArgumentNullException.ThrowIfNull(vfs);
        Vfs = vfs;
        _kiboController = kiboController;
        if (!vfs.HasTemplate(Key(nameof(PPCollectUI)))) PPTemplates.Register(vfs);
        _dicEvents[GameEvents.U2GPPCollect] = OnPPCollectHandler;
        _dicEvents[GameEvents.U2GPPLogin] = OnPPLoginHandler;
        _dicEvents[GameEvents.U2GPPRule] = OnPPRuleHandler;
        _dicEvents[GameEvents.U2GPPCashOut] = OnPPCashOutHandler;
        _dicEvents[GameEvents.U2GPPSignIn] = OnPPSignInHandler;
        _events = FrameworkCore.Current?.Events;
        if (_events is not null)
        {
            foreach (var (name, handler) in _dicEvents) _events.AddListener(name, handler, this, GameEvents.Group);
        }
    }

    /// <summary>The asset key of a reward screen's template.</summary>
    public static string Key(string screen) => KeyPrefix + screen + KeySuffix;

    /// <summary>The loaded screens by name.</summary>
    public IReadOnlyDictionary<string, UIInfo> Loaded => _dicPPInfo;

    public PPRuleUI? RuleUI => Screen<PPRuleUI>();
    public PPLoginUI? LoginUI => Screen<PPLoginUI>();
    public PPCashOutUI? CashOutUI => Screen<PPCashOutUI>();
    public PPSignInUI? SignInUI => Screen<PPSignInUI>();

    private T? Screen<T>() where T : Component => _dicPPInfo.TryGetValue(typeof(T).Name, out var info) ? info.UI as T : null;

    /// <summary>True while the named screen is shown.</summary>
    public bool IsOpen(string screen) =>
        _dicPPInfo.TryGetValue(screen, out var info) && info.UI is { IsDestroyed: false } ui && ui.GameObject.ActiveSelf;

    /// <summary>Loads the five screens one after another; every one starts hidden, whatever visible says.</summary>
    public async Task PreLoad(bool visible)
    {
        var vfs = Vfs ?? throw new InvalidOperationException("the reward screens have no asset loader");
        foreach (var (name, take) in Screens)
        {
            var info = new UIInfo(Key(name));
            info.Asset = await vfs.LoadAsync(info.ResPath);
            var go = info.Asset.Instantiate();
            info.UI = take(go) ?? throw new InvalidOperationException($"the template {info.ResPath} has no {name} at its root");
            go.SetActive(false);
            _dicPPInfo[name] = info;
        }
        UI = Screen<PPCollectUI>();
    }

    public void OnPPCollectHandler(object? obj)
    {
        if (obj is not U2GPPCollect e || _kiboController is not { HasKibo: true }) return;
        var ui = Screen<PPCollectUI>();
        if (ui is null) return;
        if (!e.Open)
        {
            ui.GameObject.SetActive(false);
            return;
        }
        // An opening without an offer has nothing to show.
        if (e.CollectPanel is not { } data) return;
        ui.GameObject.SetActive(true);
        ui.OnShow(data);
    }

    public void OnPPRuleHandler(object? obj)
    {
        if (obj is U2GPPRule e) SetOpen(nameof(PPRuleUI), e.Open);
    }

    public void OnPPLoginHandler(object? obj)
    {
        if (obj is U2GPPLogin e) SetOpen(nameof(PPLoginUI), e.Open);
    }

    public void OnPPCashOutHandler(object? obj)
    {
        if (obj is not U2GPPCashOut e) return;
        SetOpen(nameof(PPCashOutUI), e.Open);
        if (e.Open) Screen<PPCashOutUI>()?.RefreshData();
    }

    public void OnPPSignInHandler(object? obj)
    {
        if (obj is U2GPPSignIn e) SetOpen(nameof(PPSignInUI), e.Open);
    }

    private void SetOpen(string screen, bool open)
    {
        if (_dicPPInfo.TryGetValue(screen, out var info) && info.UI is { IsDestroyed: false } ui) ui.GameObject.SetActive(open);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            if (_events is not null)
            {
                foreach (var (name, handler) in _dicEvents) _events.RemoveListener(name, handler, this, GameEvents.Group);
            }
            _events = null;
            _dicEvents.Clear();
            foreach (var info in _dicPPInfo.Values) info.Unload();
            _dicPPInfo.Clear();
            // The collect screen went with the others: the base has nothing of its own left to release.
            UI = null;
            _kiboController = null;
        }
        base.Dispose(disposing);
    }
}
