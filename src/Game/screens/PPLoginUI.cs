using Engine.Mathematics;
using Engine.SceneGraph;
using Engine.Services;
using Engine.Threading;
using Engine.Tweening;
using Engine.UI;
using Game.App.Events;
using Game.Rewards;
using Game.View;
using KiboNS;

namespace Game.Screens;

/// <summary>
/// The account screen: the player's PayPal account and e-mail address, checked for form and sent as a
/// payout request. A mask blocks the screen while the request is out; the answer (or the lack of one
/// within 20 s) is shown in a message box.
/// </summary>
public sealed class PPLoginUI : Component
{
    public const string BadEmail = "Incorrect email address format. It should be user@example.com";
    public const string BadAccount = "Incorrect PayPal account format. It should be user@example.com aaa";
    public const string NotResponding = "Server not responding";
    public const string Submitted = "Your redeem request has been submitted.";
    public const int CharacterLimit = 320;
    public const int TimeoutMs = 20_000;
    public const int MessageMs = 300;

    private FrameworkCore? _core;
    private IKiboController? _kibo;
    private IAudio? _audio;
    private Action<InputField>? _onSubmitted;
    // Each request gets a number; only the pending one's first answer counts.
    private int _submission;
    private int _pending;
    private WaitTimer? _timeout;
    private KiboItem? _item;
    private bool _closeOnOk;

    public SimpleButton BtnRule { get; private set; } = null!;
    public SimpleButton BtnCloseW { get; private set; } = null!;
    public SimpleButton BtnSure { get; private set; } = null!;
    public InputField InputAccount { get; private set; } = null!;
    public InputField InputEmail { get; private set; } = null!;
    public GameObject Mask { get; private set; } = null!;
    public GameObject ContainerMsg { get; private set; } = null!;
    public RectTransform Info { get; private set; } = null!;
    public Button BtnOk { get; private set; } = null!;
    public Text TxtMsg { get; private set; } = null!;

    /// <summary>True while a request is out and its answer still counts.</summary>
    public bool IsWaiting => _pending != 0;

    protected override void Awake()
    {
        var t = Transform;
        BtnRule = DialogParts.Find<SimpleButton>(t, "Panel/BtnRule");
        BtnCloseW = DialogParts.Find<SimpleButton>(t, "Panel/BtnCloseW");
        BtnSure = DialogParts.Find<SimpleButton>(t, "Panel/BtnSure");
        InputAccount = DialogParts.Find<InputField>(t, "Panel/InputAccount");
        InputEmail = DialogParts.Find<InputField>(t, "Panel/InputEmail");
        Mask = DialogParts.Find<Image>(t, "Mask").GameObject;
        ContainerMsg = DialogParts.Find<Image>(t, "ContainerMsg").GameObject;
        Info = DialogParts.Find<RectTransform>(t, "ContainerMsg/Info");
        BtnOk = DialogParts.Find<Button>(t, "ContainerMsg/Info/BtnOk");
        TxtMsg = DialogParts.Find<Text>(t, "ContainerMsg/Info/TxtMsg");
        BtnRule.AddHandler(OnBtnRule);
        BtnCloseW.AddHandler(OnBtnClose);
        BtnSure.AddHandler(OnBtnSure);
        BtnOk.OnClickEvent.AddListener(OnMsgBtnClose);
        // Enter in either field sends the form, as the submit button does.
        _onSubmitted = _ => OnBtnSure();
        InputAccount.Submitted += _onSubmitted;
        InputEmail.Submitted += _onSubmitted;
        _core = FrameworkCore.Current;
        _kibo = _core?.TryGet<IKiboController>();
        _audio = _core?.TryGet<IAudio>();
        Mask.SetActive(false);
        ContainerMsg.SetActive(false);
    }

    protected override void OnActiveChanged(bool active)
    {
        if (!active) return;
        ContainerMsg.SetActive(false);
        Mask.SetActive(false);
        _closeOnOk = false;
    }

    protected override void OnDestroy()
    {
        BtnRule.RemoveHandler();
        BtnCloseW.RemoveHandler();
        BtnSure.RemoveHandler();
        BtnOk.OnClickEvent.RemoveAllListeners();
        if (_onSubmitted is not null)
        {
            InputAccount.Submitted -= _onSubmitted;
            InputEmail.Submitted -= _onSubmitted;
        }
        _timeout?.Cancel();
        _timeout = null;
        _pending = 0;
        _core = null;
    }

    public void OnBtnRule()
    {
        _audio?.PlayUIClick();
        _core?.Events.Raise(GameEvents.U2GPPRule, new U2GPPRule { Open = true }, GameEvents.Group);
        CloseSelf();
    }

    public void OnBtnClose()
    {
        _audio?.PlayUIClick();
        CloseSelf();
    }

    public void OnBtnSure()
    {
        // The mask is up while a request is out: Enter in a field must not send a second one.
        if (_pending != 0 || ContainerMsg.ActiveSelf) return;
        _audio?.PlayUIClick();
        var account = InputAccount.Text;
        var email = InputEmail.Text;
        if (!KiboBase.CheckEmail(email))
        {
            ShowTipMsg(BadEmail);
            return;
        }
        if (!KiboBase.CheckEmail(account))
        {
            ShowTipMsg(BadAccount);
            return;
        }
        var manager = _kibo?.KiboCallbackManager;
        if (_kibo?.Config is not { items.Count: > 0 } config || manager is null)
        {
            KiboBase.Log("submit without a configuration");
            ShowTipMsg(NotResponding);
            return;
        }
        _item = config.GetKiboItemByIndex(0);
        var id = ++_submission;
        _pending = id;
        Mask.SetActive(true);
        _timeout = Wait.Timer(TimeoutMs, () => OnTimeout(id));
        manager.SendReview(this, email, account, _item, reviewId => Answered(id, true, () => SubmitSuccess(reviewId ?? "")),
            (code, errorMsg) => Answered(id, false, () => SubmitFail(code, errorMsg ?? "")));
    }

    // Only the pending request's first answer is shown. After a time-out a late acceptance of the last
    // request is still shown, since the SDK has booked it; anything else late, or an answer while a newer
    // request is out, is dropped so that it cannot put a second message over the newer one.
    private void Answered(int id, bool accepted, Action show)
    {
        if (IsDestroyed) return;
        var late = accepted && _pending == 0 && id == _submission && !_closeOnOk;
        if (id != _pending && !late) return;
        _pending = 0;
        _timeout?.Cancel();
        _timeout = null;
        show();
    }

    private void OnTimeout(int id)
    {
        if (id != _pending || IsDestroyed) return;
        _pending = 0;
        _timeout = null;
        KiboBase.Log("submit got no answer within " + TimeoutMs.ToString(System.Globalization.CultureInfo.InvariantCulture) + " ms");
        Mask.SetActive(false);
        ShowTipMsg(NotResponding);
    }

    /// <summary>The server took the request (the SDK has booked it): the player sees the review id until OK.</summary>
    public void SubmitSuccess(string reviewId)
    {
        ShowTipMsg(Submitted + "\r\n" + reviewId);
        _closeOnOk = true;
        Mask.SetActive(false);
        // The balance went down by the item's price; the main screen shows the new figure at once.
        if (_item is { } item)
        {
            _core?.Events.Raise(GameEvents.EKiboPPMoneyChange, new EKiboPPMoneyChange { Money = -item.value }, GameEvents.Group);
        }
    }

    public void SubmitFail(long code, string errorMsg)
    {
        KiboBase.Log("submit fail " + code.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + errorMsg);
        // Said whatever the SDK's debug switch: support needs the server's refusal code.
        Engine.Core.Log.Warning("payout request failed with code " + code.ToString(System.Globalization.CultureInfo.InvariantCulture));
        ShowTipMsg(NotResponding);
        Mask.SetActive(false);
    }

    public void ShowTipMsg(string msg)
    {
        Info.Transform.DoKill();
        Info.Transform.LocalScale = Vec3.Zero;
        ContainerMsg.SetActive(true);
        Info.Transform.DoScale(1f, MessageMs / 1000f);
        TxtMsg.Value = msg;
    }

    public void OnMsgBtnClose()
    {
        _audio?.PlayUIClick();
        var close = _closeOnOk;
        _closeOnOk = false;
        Info.Transform.DoKill();
        Info.Transform.DoScale(0f, MessageMs / 1000f).OnComplete(() =>
        {
            if (IsDestroyed) return;
            ContainerMsg.SetActive(false);
            if (close) CloseSelf();
        });
    }

    public void CloseSelf() => _core?.Events.Raise(GameEvents.U2GPPLogin, new U2GPPLogin { Open = false }, GameEvents.Group);
}
