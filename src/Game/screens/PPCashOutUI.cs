using Engine.Core;
using Engine.SceneGraph;
using Engine.Services;
using Engine.UI;
using Game.App.Events;
using Game.Rewards;
using Game.View;
using KiboNS;

namespace Game.Screens;

/// <summary>
/// The cash-out screen: the balance, the amount a payout needs and the PayPal and Amazon buttons, which
/// both lead to the account screen and are grey until the balance reaches the target.
/// </summary>
public sealed class PPCashOutUI : Component
{
    public const string NotReachableTip = "The cash-out service is not reachable yet.";
    public const string NotReachableTip1 = "Your balance is kept. Please try again later.";
    public const string ReadyTip1 = "You can cash out now!";

    private FrameworkCore? _core;
    private IKiboController? _kibo;
    private IAudio? _audio;
    private IPayoutRequests? _payouts;
    private Action? _onPayoutsChanged;
    private KiboConfig? _kiboConfig;
    private int _currentCash;

    public SimpleButton BtnRule { get; private set; } = null!;
    public SimpleButton BtnCloseW { get; private set; } = null!;
    public Button BtnPPCashOut { get; private set; } = null!;
    public Button BtnAmzCashOut { get; private set; } = null!;
    public Text TxtMoneyNum { get; private set; } = null!;
    public Text Tip { get; private set; } = null!;
    public Text Tip1 { get; private set; } = null!;
    public Image ImgIconPP { get; private set; } = null!;
    public Image ImgIconAmz { get; private set; } = null!;
    public SimpleButton BtnRequests { get; private set; } = null!;
    /// <summary>On "MY REQUESTS" while a request's status changed since the player last looked.</summary>
    public GameObject RequestsBadge { get; private set; } = null!;
    public PPRequestsUI RequestsUI { get; private set; } = null!;

    /// <summary>The balance in cents at the last refresh.</summary>
    public int CurrentCash => _currentCash;

    /// <summary>True when the last refresh found the balance at or above the target.</summary>
    public bool CanCashOut { get; private set; }

    protected override void Awake()
    {
        var t = Transform;
        BtnRule = DialogParts.Find<SimpleButton>(t, "Panel/BtnRule");
        BtnCloseW = DialogParts.Find<SimpleButton>(t, "Panel/BtnCloseW");
        BtnPPCashOut = DialogParts.Find<Button>(t, "Panel/BtnPPCashOut");
        BtnAmzCashOut = DialogParts.Find<Button>(t, "Panel/BtnAmzCashOut");
        TxtMoneyNum = DialogParts.Find<Text>(t, "Panel/Balance/TxtMoneyNum");
        Tip = DialogParts.Find<Text>(t, "Panel/Tip");
        Tip1 = DialogParts.Find<Text>(t, "Panel/Tip1");
        ImgIconPP = DialogParts.Find<Image>(t, "Panel/BtnPPCashOut/IconPP");
        ImgIconAmz = DialogParts.Find<Image>(t, "Panel/BtnAmzCashOut/IconAmz");
        BtnRequests = DialogParts.Find<SimpleButton>(t, "Panel/BtnRequests");
        RequestsBadge = t.Find("Panel/BtnRequests/RequestsBadge")!.GameObject;
        RequestsUI = DialogParts.Find<PPRequestsUI>(t, "RequestsUI");
        BtnRequests.AddHandler(OnBtnRequests);
        BtnRule.AddHandler(OnBtnRule);
        BtnCloseW.AddHandler(OnBtnClose);
        BtnPPCashOut.OnClickEvent.AddListener(OnBtnPPCashOut);
        BtnAmzCashOut.OnClickEvent.AddListener(OnBtnAmzCashOut);
        _core = FrameworkCore.Current;
        _kibo = _core?.TryGet<IKiboController>();
        _audio = _core?.TryGet<IAudio>();
        _payouts = _core?.TryGet<IPayoutRequests>();
        _onPayoutsChanged = ShowRequestsBadge;
        if (_payouts is not null) _payouts.Changed += _onPayoutsChanged;
    }

    protected override void OnDestroy()
    {
        BtnRule.RemoveHandler();
        BtnCloseW.RemoveHandler();
        BtnPPCashOut.OnClickEvent.RemoveAllListeners();
        BtnAmzCashOut.OnClickEvent.RemoveAllListeners();
        BtnRequests.RemoveHandler();
        if (_payouts is not null && _onPayoutsChanged is not null) _payouts.Changed -= _onPayoutsChanged;
        _payouts = null;
        _core = null;
    }

    /// <summary>Reads the configuration and the balance again and redraws everything from them.</summary>
    public void RefreshData()
    {
        _kiboConfig = _kibo?.Config;
        _currentCash = KiboSdk.GetAchievementManager()?.GetCash() ?? 0;
        TxtMoneyNum.Value = KiboBase.CentToString(_currentCash);
        var enabled = false;
        int? target = null;
        if (_kiboConfig is { items.Count: > 0 } config)
        {
            target = config.GetKiboItemByIndex(0).value;
            Log.Info("------> targetValue : " + target.Value.ToString(System.Globalization.CultureInfo.InvariantCulture));
            enabled = _currentCash >= target.Value;
        }
        CanCashOut = enabled;
        UIExtend.SetGray(ImgIconPP, enabled);
        UIExtend.SetGray(ImgIconAmz, enabled);
        UIExtend.SetGray(BtnPPCashOut, enabled);
        UIExtend.SetGray(BtnAmzCashOut, enabled);
        ShowTip(target);
        // Every opening asks the server what became of the player's requests.
        RequestsUI.Close();
        ShowRequestsBadge();
        _payouts?.Refresh();
    }

    /// <summary>Opens the list of the player's payout requests.</summary>
    public void OnBtnRequests()
    {
        _audio?.PlayUIClick();
        RequestsUI.Open();
    }

    private void ShowRequestsBadge() => RequestsBadge.SetActive(_payouts?.HasChanges == true);

    /// <summary>The two tip lines: the target and what is still missing, or why nothing can be done yet.</summary>
    public void ShowTip() => ShowTip(_kiboConfig is { items.Count: > 0 } config ? config.GetKiboItemByIndex(0).value : null);

    private void ShowTip(int? target)
    {
        if (target is not { } value)
        {
            Tip.Value = NotReachableTip;
            Tip1.Value = NotReachableTip1;
            return;
        }
        Tip.Value = "You need to have " + KiboBase.CentToString(value) + " USD to cash out.";
        var missing = value - _currentCash;
        Tip1.Value = missing > 0 ? KiboBase.CentToString(missing) + " more to cash out" : ReadyTip1;
    }

    public void OnBtnRule()
    {
        _audio?.PlayUIClick();
        Raise(GameEvents.U2GPPRule, new U2GPPRule { Open = true });
        CloseSelf();
    }

    public void OnBtnClose()
    {
        _audio?.PlayUIClick();
        CloseSelf();
    }

    public void OnBtnPPCashOut()
    {
        _audio?.PlayUIClick();
        CloseSelf();
        Raise(GameEvents.U2GPPLogin, new U2GPPLogin { Open = true });
    }

    // Both payout kinds go through the same account screen and the same request.
    public void OnBtnAmzCashOut() => OnBtnPPCashOut();

    public void CloseSelf() => Raise(GameEvents.U2GPPCashOut, new U2GPPCashOut { Open = false });

    private void Raise(string name, object payload) => _core?.Events.Raise(name, payload, GameEvents.Group);
}
