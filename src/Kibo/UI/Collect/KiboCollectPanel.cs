using Engine.Core;
using Engine.Mathematics;
using Engine.SceneGraph;
using Engine.UI;

namespace KiboNS;

/// <summary>
/// The SDK's own offer panel: the amount, a collect button (with a video mark when the offer needs a
/// rewarded video) and "No, thanks". Collecting credits the offer once and bursts coins from the button to
/// the top of the screen; the panel closes when they arrive.
/// </summary>
public sealed class KiboCollectPanel : Component
{
    /// <summary>Coins in a collect burst.</summary>
    public const int CoinCount = 20;

    /// <summary>The collect button; the coins start where it is.</summary>
    public GameObject? collectButton;

    /// <summary>The offer's amount.</summary>
    public Text? amountText;

    /// <summary>The video mark on the collect button.</summary>
    public Image? adImage;

    private KiboCallbackManager? kiboCallbackManager;
    private string currentEvent = "";
    private CanShowResult? canShowResult;
    private Vec3 worldFromPos;
    private bool hasCollect;

    private UICollectAnim? collectAnim;
    // The fixed labels and their text ids, rewritten in the current SDK language at each showing.
    private readonly List<KiboUIText> staticTexts = [];
    private readonly AnimFinish closeCollectPanel;

    public KiboCollectPanel() => closeCollectPanel = CloseCollectPanel;

    /// <summary>Collection has started for the offer on show.</summary>
    internal bool HasCollect => hasCollect;

    /// <summary>The offer on show, if any.</summary>
    internal CanShowResult? CurrentOffer => canShowResult;

    /// <summary>Where the coins start: the collect button's position when the panel started.</summary>
    internal Vec3 WorldFromPos => worldFromPos;

    protected override void Awake() => collectAnim = GetComponent<UICollectAnim>();

    protected override void Start()
    {
        if (collectButton is not null) worldFromPos = RectTransform.Of(collectButton).WorldPosition;
    }

    /// <summary>Makes label show the SDK text textId in the language current when the panel shows.</summary>
    public void AddStaticText(Text label, string textId)
    {
        ArgumentNullException.ThrowIfNull(label);
        var text = label.GameObject.AddComponent<KiboUIText>();
        text.textId = textId;
        text.Refresh();
        staticTexts.Add(text);
    }

    public void SetKiboCallbackManager(KiboCallbackManager manager) => kiboCallbackManager = manager;

    /// <summary>Shows an offer, replacing any earlier one.</summary>
    public void ShowCollectPanel(string eventName, CanShowResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        hasCollect = false;
        currentEvent = eventName ?? "";
        canShowResult = result;
        GameObject.SetActive(true);
        foreach (var text in staticTexts) text.Refresh();
        if (amountText is not null) amountText.Value = "$" + KiboBase.CentToString(result.value);
        adImage?.GameObject.SetActive(result.pickCondition == PickCondition.ad);
    }

    /// <summary>The collect button: a direct offer collects at once, an ad offer asks for a video first.</summary>
    public void ClickButton()
    {
        if (hasCollect || canShowResult is null) return;
        if (canShowResult.pickCondition == PickCondition.direct) ShowCollectAnim();
        else ShowAd();
    }

    /// <summary>"No, thanks": closes the panel unless collection has started.</summary>
    public void ClickNoThink()
    {
        var state = hasCollect ? "True" : "False";
        KiboBase.Log("click no think" + state);
        if (hasCollect) return;
        KiboBase.Log("click no think and CloseCollectPanel " + state);
        CloseCollectPanel();
    }

    /// <summary>Asks the app for a rewarded video for the offer's event; the panel stays as it is.</summary>
    public void ShowAd() => kiboCallbackManager?.TryToPlayAd(currentEvent);

    /// <summary>The video has ended: a watched one collects; a failed one leaves the offer open.</summary>
    public void CollectAdFinish(bool isSuccess)
    {
        if (isSuccess) ShowCollectAnim();
    }

    /// <summary>Credits the offer (at most once) and bursts the coins to the top edge above the button.</summary>
    public void ShowCollectAnim()
    {
        if (hasCollect || canShowResult is null) return;
        hasCollect = true;
        // Credited before the coins fly, so that closing the app mid-burst loses nothing.
        kiboCallbackManager?.CollectCash(canShowResult.value);
        var screenHeight = EngineHost.Current?.Backend.ScreenHeight ?? 0;
        var to = new Vec3(worldFromPos.X, screenHeight, 0);
        if (collectAnim is null) CloseCollectPanel();
        else collectAnim.BoombToCollectCurrency(worldFromPos, to, CoinCount, closeCollectPanel);
    }

    public void CloseCollectPanel() => GameObject.SetActive(false);
}
