using Engine.SceneGraph;
using Engine.UI;
using EngineLog = Engine.Core.Log;

namespace KiboNS;

/// <summary>
/// The cash-out centre: one of its two variants, the form (PayPal account and e-mail), and the wait,
/// success and fail panels of a submission. Rebuilt every time it opens.
/// </summary>
public sealed class KiboCenterCanvas : Component
{
    public KiboAmountTargetImpl? amountTarget;
    public KiboMulitTargetImpl? mulitTarget;
    public GameObject? kiboPanel;
    public InputField? emailInput;
    public InputField? accountInput;
    public GameObject? waitPanel;
    public GameObject? successPanel;
    public GameObject? failPanel;
    public KiboCallbackManager? kiboCallbackManager;
    public KiboCenterCanvasInterface? currentInterface;
    public KiboConfig? kiboConfig;

    private readonly List<KiboUIText> statics = [];

    /// <summary>The player's balance in cents; 0 before the SDK has opened.</summary>
    internal static int Balance() => KiboSdk.GetAchievementManager()?.GetCash() ?? 0;

    public void Init(CenterCanvasType centerCanvasType, KiboConfig kiboConfig, KiboCallbackManager kiboCallbackManager)
    {
        Hide(amountTarget);
        Hide(mulitTarget);
        kiboPanel?.SetActive(false);
        waitPanel?.SetActive(false);
        successPanel?.SetActive(false);
        failPanel?.SetActive(false);
        this.kiboCallbackManager = kiboCallbackManager;
        this.kiboConfig = kiboConfig;
        RefreshStaticTexts();
        currentInterface = BuildKiboCenterCanvasInterface(centerCanvasType)
            ?? throw new ArgumentOutOfRangeException(nameof(centerCanvasType), centerCanvasType, "no centre variant of this type");
        currentInterface.Init(this, kiboConfig);
    }

    /// <summary>The variant for a type: the single target for 0, the list for 1, none otherwise.</summary>
    public KiboCenterCanvasInterface? BuildKiboCenterCanvasInterface(CenterCanvasType centerCanvasType) => centerCanvasType switch
    {
        CenterCanvasType.AmountTarget => amountTarget,
        CenterCanvasType.MulitTarget => mulitTarget,
        _ => null,
    };

    public void ShowCenter(CenterCanvasType centerCanvasType, KiboConfig kiboConfig, KiboCallbackManager kiboCallbackManager)
    {
        Init(centerCanvasType, kiboConfig, kiboCallbackManager);
        currentInterface!.UpdateAmount();
        GameObject.SetActive(true);
    }

    public void CloseCenter() => GameObject.SetActive(false);

    /// <summary>Hides the parent of the element pressed last: the close buttons sit directly on their panels.</summary>
    public void CloseParent()
    {
        var focused = UISystem.Current?.Focused;
        if (focused is null || focused.IsDestroyed) return;
        focused.Transform.Parent?.GameObject.SetActive(false);
    }

    public void ShowKiboPanel()
    {
        currentInterface?.BeforeShowKiboPanel();
        kiboPanel?.SetActive(true);
    }

    public void SubmitInfo()
    {
        if (currentInterface is null || kiboCallbackManager is null) return;
        var item = currentInterface.GetSubmitItem();
        var email = emailInput?.Text ?? "";
        var account = accountInput?.Text ?? "";
        // The e-mail first: a player who got both wrong corrects the one named first.
        if (!KiboBase.CheckEmail(email))
        {
            ShowFailWithTextID("CenterCanvas_FailPanel_InputError", "CenterCanvas_FailPanel_EmailFormatError");
            return;
        }
        if (!KiboBase.CheckEmail(account))
        {
            ShowFailWithTextID("CenterCanvas_FailPanel_InputError", "CenterCanvas_FailPanel_PayPalFormatError");
            return;
        }
        // The form hides before the request goes out: a completion that arrives at once then finds the
        // wait panel to replace, not the form.
        kiboPanel?.SetActive(false);
        waitPanel?.SetActive(true);
        kiboCallbackManager.SendReview(this, email, account, item, SubmitSuccess, SubmitFail);
    }

    public void SubmitSuccess(string? result)
    {
        waitPanel?.SetActive(false);
        SetText(successPanel, "ReviewId", result);
        currentInterface?.UpdateAmount();
        successPanel?.SetActive(true);
    }

    public void SubmitFail(long code, string? errorMsg)
    {
        waitPanel?.SetActive(false);
        KiboBase.Log("submit faile " + code + " " + errorMsg);
        ShowFailWithTextID("CenterCanvas_FailPanel_SubmitError_Title", "CenterCanvas_FailPanel_ServerNoResponse");
    }

    public void ShowFailWithTextID(string title, string text)
    {
        SetText(failPanel, "Title", KiboLanguage.GetText(title));
        SetText(failPanel, "Text", KiboLanguage.GetText(text));
        failPanel?.SetActive(true);
    }

    private void RefreshStaticTexts()
    {
        statics.Clear();
        GameObject.GetComponentsInChildren(statics);
        foreach (var label in statics) label.Refresh();
        if (emailInput is not null) emailInput.Placeholder = KiboLanguage.LabelText("CenterCanvas_KiboPanel_Email_Placeholder");
        if (accountInput is not null) accountInput.Placeholder = KiboLanguage.LabelText("CenterCanvas_KiboPanel_Account_Placeholder");
    }

    private static void Hide(Component? c) => c?.GameObject.SetActive(false);

    internal static void SetText(GameObject? owner, string path, string? value)
    {
        var text = owner?.Transform.Find(path)?.GameObject.GetComponent<Text>();
        if (text is null)
        {
            EngineLog.Error("kibo: no text \"" + path + "\" under " + owner?.Name);
            return;
        }
        text.Value = value ?? "";
    }
}
