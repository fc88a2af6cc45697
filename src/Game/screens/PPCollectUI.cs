using Engine.Mathematics;
using Engine.SceneGraph;
using Engine.Services;
using Engine.Tweening;
using Engine.UI;
using Game.App.Events;
using Game.Rewards;
using Game.View;
using KiboNS;

namespace Game.Screens;

/// <summary>
/// The collect screen: shows an amount the cash-out SDK offers, collected at once (a direct offer) or
/// after a rewarded video (an ad offer, which can be declined with "No, thanks" after two seconds).
/// </summary>
public sealed class PPCollectUI : Component
{
    /// <summary>The cash-out target shown while no configuration has arrived.</summary>
    public const int DefaultTarget = 10000;
    public const int NoThanksDelayMs = 2000;
    public const int NoThanksFadeMs = 300;
    public const int PopMs = 300;
    public const string InterstitialPlace = "AdPlace_Inst";

    private readonly Action<object?> _onKiboCollect;
    private FrameworkCore? _core;
    private IGameAD? _gameAd;
    private IKiboController? _kibo;
    private IAudio? _audio;
    private IEffect? _effect;
    private UIPPCollectData? _collectData;
    private Sequence? _sequence;

    public PPCollectUI() => _onKiboCollect = OnKiboCollectHandler;

    public GameObject Mask { get; private set; } = null!;
    public GameObject StateAd { get; private set; } = null!;
    public GameObject StateFree { get; private set; } = null!;
    public Button BtnAd { get; private set; } = null!;
    public Button BtnNoThanks { get; private set; } = null!;
    public Button BtnFreeCollect { get; private set; } = null!;
    public Text TxtNumAd { get; private set; } = null!;
    public Text TxtNumFree { get; private set; } = null!;
    public Text TxtCashOutTip { get; private set; } = null!;
    public GameObject AdTxtGray { get; private set; } = null!;
    public GameObject AdTxtGreen { get; private set; } = null!;

    /// <summary>The panel that pops in.</summary>
    public RectTransform Container { get; private set; } = null!;

    /// <summary>The "No, thanks" button's fade; it catches taps only once it has fully appeared.</summary>
    public CanvasGroup NoThanksGroup { get; private set; } = null!;

    /// <summary>The offer shown now; cleared once it is credited, so that a late second answer cannot credit it again.</summary>
    public UIPPCollectData? CollectData => _collectData;

    /// <summary>True while the delayed "No, thanks" is on its way in.</summary>
    public bool IsNoThanksRunning => _sequence is { IsActive: true };

    protected override void Awake()
    {
        var t = Transform;
        Mask = DialogParts.Find<Image>(t, "Mask").GameObject;
        Container = DialogParts.Find<RectTransform>(t, "Container");
        StateAd = DialogParts.Find<RectTransform>(t, "Container/StateAd").GameObject;
        StateFree = DialogParts.Find<RectTransform>(t, "Container/StateFree").GameObject;
        BtnAd = DialogParts.Find<Button>(t, "Container/StateAd/BtnAd");
        BtnNoThanks = DialogParts.Find<Button>(t, "Container/StateAd/BtnNoThanks");
        NoThanksGroup = DialogParts.Find<CanvasGroup>(t, "Container/StateAd/BtnNoThanks");
        BtnFreeCollect = DialogParts.Find<Button>(t, "Container/StateFree/BtnFreeCollect");
        TxtNumAd = DialogParts.Find<Text>(t, "Container/StateAd/TxtNumAd");
        TxtNumFree = DialogParts.Find<Text>(t, "Container/StateFree/TxtNumFree");
        TxtCashOutTip = DialogParts.Find<Text>(t, "Container/Panel/TxtCashOutTip");
        AdTxtGray = DialogParts.Find<Text>(t, "Container/StateAd/BtnAd/AdTxtGray").GameObject;
        AdTxtGreen = DialogParts.Find<RectTransform>(t, "Container/StateAd/BtnAd/AdTxtGreen").GameObject;

        _core = FrameworkCore.Current;
        _gameAd = _core?.TryGet<IGameAD>();
        _kibo = _core?.TryGet<IKiboController>();
        _audio = _core?.TryGet<IAudio>();
        _effect = _core?.TryGet<IEffect>();
        BtnAd.OnClickEvent.AddListener(OnBtnAd);
        BtnFreeCollect.OnClickEvent.AddListener(OnBtnFree);
        BtnNoThanks.OnClickEvent.AddListener(OnBtnNoThanks);
        _core?.Events.AddListener(GameEvents.EKiboAdCollect, _onKiboCollect, this, GameEvents.Group);
    }

    // Only the first showing starts the button at scale zero; later ones keep it at one and only fade it.
    protected override void Start() => BtnNoThanks.Transform.LocalScale = Vec3.Zero;

    protected override void OnDestroy()
    {
        _sequence?.Kill();
        _sequence = null;
        BtnAd.OnClickEvent.RemoveAllListeners();
        BtnFreeCollect.OnClickEvent.RemoveAllListeners();
        BtnNoThanks.OnClickEvent.RemoveAllListeners();
        _core?.Events.RemoveListener(GameEvents.EKiboAdCollect, _onKiboCollect, this, GameEvents.Group);
        _core = null;
    }

    /// <summary>The cash-out target: the first item's price once the configuration has arrived.</summary>
    public int Target => _kibo?.Config is { items.Count: > 0 } config ? config.GetKiboItemByIndex(0).value : DefaultTarget;

    public void OnShow(UIPPCollectData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _audio?.PlayUIClick();
        _collectData = data;
        TxtCashOutTip.Value = "Win $" + KiboBase.CentToString(Target) + " to Cash out";
        var amount = "$" + KiboBase.CentToString(data.Result.value);

        var pick = data.Result.pickCondition;
        var available = pick switch
        {
            PickCondition.direct => true,
            PickCondition.ad => _gameAd?.IsRewardReadyAD() ?? false,
            _ => false,
        };
        UIExtend.SetGray(BtnAd, available);
        AdTxtGreen.SetActive(available);
        AdTxtGray.SetActive(!available);

        if (pick == PickCondition.direct)
        {
            TxtNumFree.Value = amount;
            StateFree.SetActive(true);
            StateAd.SetActive(false);
        }
        else
        {
            TxtNumAd.Value = amount;
            StateFree.SetActive(false);
            StateAd.SetActive(true);
            _sequence?.Kill();
            StartNoThanks();
        }

        Container.Transform.DoKill();
        Container.Transform.LocalScale = Vec3.Zero;
        Container.Transform.DoScale(1f, PopMs / 1000f).SetEase(Ease.OutBack).OnComplete(() =>
        {
            _audio?.PlayLevelBar();
            _effect?.PlayPPCardEffect();
        });
    }

    private void StartNoThanks()
    {
        var group = NoThanksGroup;
        group.BlocksRaycasts = false;
        group.Alpha = 0f;
        var seconds = NoThanksFadeMs / 1000f;
        _sequence = Tweens.Sequence()
            .AppendInterval(NoThanksDelayMs / 1000f)
            .Append(BtnNoThanks.Transform.DoScale(1f, seconds))
            .Join(group.DoFade(1f, seconds))
            .OnComplete(() => group.BlocksRaycasts = true);
    }

    public void OnBtnAd()
    {
        _audio?.PlayUIClick();
        if (_collectData is not { } data) return;
        switch (data.Result.pickCondition)
        {
            case PickCondition.direct:
                Collect();
                CloseSelf();
                break;
            case PickCondition.ad:
                // The screen stays open until the video's outcome comes back as "EKiboAdCollect".
                data.KiboCallbackManager?.TryToPlayAd(data.EventName);
                break;
        }
    }

    public void OnBtnFree()
    {
        _audio?.PlayUIClick();
        Collect();
        CloseSelf();
    }

    public void OnBtnNoThanks()
    {
        _audio?.PlayUIClick();
        if (_gameAd is { } ad && ad.IsInterstitialReady(InterstitialPlace)) ad.ShowInterstitialAD(InterstitialPlace);
        _collectData = null;
        CloseSelf();
    }

    /// <summary>The outcome of the offer's video: credited when it was watched; the screen closes either way.</summary>
    public void OnKiboCollectHandler(object? obj)
    {
        // A hidden screen has no offer waiting: only the close is sent again.
        if (obj is EKiboAdCollect { IsSuc: true } && GameObject.ActiveSelf) Collect();
        CloseSelf();
    }

    /// <summary>Credits the offer once and tells the main screen, which flies the coins and shows the balance.</summary>
    public void Collect()
    {
        if (_collectData is not { } data) return;
        _collectData = null;
        var value = data.Result.value;
        data.KiboCallbackManager?.CollectCash(value);
        _core?.Events.Raise(GameEvents.EKiboPPMoneyChange, new EKiboPPMoneyChange { Money = value }, GameEvents.Group);
    }

    public void CloseSelf() =>
        _core?.Events.Raise(GameEvents.U2GPPCollect, new U2GPPCollect { Open = false }, GameEvents.Group);
}
