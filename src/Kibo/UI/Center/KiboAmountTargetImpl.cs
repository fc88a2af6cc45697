/*
 * Compares the player's balance with the price of the configuration's first item, and lets the
 * player on to the cash-out form when the balance covers it. KiboCenterCanvas calls Init each time
 * the centre opens and UpdateAmount after it. Init stores the canvas, the configuration and
 * canCash, which ClickCashOut and GetSubmitItem read later. UpdateAmount rewrites the amount text
 * alone, so it can run again after a submission.
 */
using Engine.SceneGraph;
using Engine.UI;

namespace KiboNS;

/// <summary>The single-target centre: the balance against the price of the first item, and two ways to cash out.</summary>
public sealed class KiboAmountTargetImpl : KiboCenterCanvasInterface
{
    public GameObject? rulePanel;
    public Text? amountText;
    public Text? middleTips;
    public Text? tipsAmountText;
    public Button? paypalCashOutButton;
    public Button? awsCashOutButton;
    public KiboConfig? kiboConfig;
    public bool canCash;
    public KiboCenterCanvas? kiboCenterCanvas;

    public override void Init(KiboCenterCanvas kiboCenterCanvas, KiboConfig kiboConfig)
    {
        this.kiboCenterCanvas = kiboCenterCanvas;
        this.kiboConfig = kiboConfig;
        GameObject.SetActive(true);
        rulePanel?.SetActive(false);
        var price = kiboConfig.GetKiboItemByIndex(0).value;
        var balance = KiboCenterCanvas.Balance();
        // An exact match is enough: at a price of 1000 cents, a balance of 1000 can cash out and
        // 999 cannot.
        canCash = balance >= price;
        if (paypalCashOutButton is not null) paypalCashOutButton.Interactable = canCash;
        if (awsCashOutButton is not null) awsCashOutButton.Interactable = canCash;
        middleTips?.GameObject.SetActive(!canCash);
        if (!canCash)
        {
            // The "$" in the text is a placeholder: with price 1000 and balance 250, the text for
            // 750 cents takes its place.
            if (middleTips is not null)
                middleTips.Value = KiboLanguage.GetText("CenterCanvas_TargetAmount_MiddleTips").Replace("$", KiboBase.CentToString(price - balance), StringComparison.Ordinal);
            if (tipsAmountText is not null)
                tipsAmountText.Value = KiboLanguage.GetText("CenterCanvas_TargetAmount_TipsAmount").Replace("$", KiboBase.CentToString(price), StringComparison.Ordinal);
        }
        else if (tipsAmountText is not null)
        {
            tipsAmountText.Value = KiboLanguage.GetText("CenterCanvas_TargetAmount_TipsAmount_Success");
        }
    }

    public override void UpdateAmount()
    {
        if (amountText is not null) amountText.Value = KiboBase.CentToString(KiboCenterCanvas.Balance());
    }

    public void ClickCashOut()
    {
        if (canCash) kiboCenterCanvas?.ShowKiboPanel();
    }

    public void OpenRule() => rulePanel?.SetActive(true);

    public void CloseRule() => rulePanel?.SetActive(false);

    public override void BeforeShowKiboPanel() { }

    /// <summary>
    /// Item 0 again, the one Init priced, so the submitted item matches the price on screen.
    /// </summary>
    public override KiboItem GetSubmitItem() => (kiboConfig ?? throw new InvalidOperationException("the centre is not open")).GetKiboItemByIndex(0);
}
