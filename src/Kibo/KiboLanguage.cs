using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;

namespace KiboNS;

/// <summary>
/// The SDK's fixed texts in English and Chinese, the current language, and the labels that follow it.
/// All state is static; the language and the labels belong to the host running on this thread.
/// </summary>
public sealed class KiboLanguage : Component
{
    private const string RuleContentEn =
        "1. A certain amount of cash will be rewarded when reached the required level.\n\n" +
        "2. Cash rewards remain accumulation and can be cashed out or redeemed for Amazon gift cards when aggregate of cash reaches a certain amount.\n\n" +
        "3. The cash rewards can be cashed out by PayPal or exchanged into Amazon Gift Card after it reaches the cash-out standard.\n\n" +
        "4. We own the right of final interpretation and the cash reward supplies by relevant Game App. Apple (Apple Inc) is not a sponsor.";

    public static readonly Dictionary<KIBO_LANGUAGE, Dictionary<string, string>> config = new()
    {
        [KIBO_LANGUAGE.en] = new(StringComparer.Ordinal)
        {
            ["CenterCanvas_ItemDetail_TopText"] = "It will be delivered within 72h",
            ["CenterCanvas_ItemDetail_ClickButton"] = "Redeem",
            ["CenterCanvas_KiboPanel_Title"] = "Redeem",
            ["CenterCanvas_KiboPanel_Text"] = "Please enter your PayPal account and email address",
            ["CenterCanvas_KiboPanel_Account_Placeholder"] = "PayPal Account",
            ["CenterCanvas_KiboPanel_Email_Placeholder"] = "Email Address",
            ["CenterCanvas_KiboPanel_SubmitButton"] = "Submit",
            ["CenterCanvas_SuccessPanel_Title"] = "Submitted",
            ["CenterCanvas_SuccessPanel_Text"] = "Your redeem request has been submitted",
            ["CenterCanvas_FailPanel_SubmitError_Title"] = "Fail to submit",
            ["CenterCanvas_FailPanel_ServerNoResponse"] = "Server not responding",
            ["CenterCanvas_FailPanel_InputError"] = "Input error",
            ["CenterCanvas_FailPanel_PayPalFormatError"] = "Incorrect PayPal account format. It should be user@example.com aaa",
            ["CenterCanvas_FailPanel_EmailFormatError"] = "Incorrect email address format. It should be user@example.com",
            ["CollectCanvas_TopText"] = "Congratulations",
            ["CollectCanvas_Adbutton"] = "Collect",
            ["CollectCanvas_NoThanks"] = "No, thanks",
            ["CenterCanvas_ConditionText_Amount"] = "cash need to reached $",
            ["CenterCanvas_TargetAmount_TipsAmount"] = "You need to have $ USD to cash out.",
            ["CenterCanvas_TargetAmount_TipsAmount_Success"] = "You can cash out right now.",
            ["CenterCanvas_TargetAmount_MiddleTips"] = "$ more to cash out",
            ["CenterCanvas_TargetAmount_TopTitle"] = "BANLANCE",
            ["CenterCanvas_TargetAmount_RuleTitle"] = "Rule",
            ["CenterCanvas_TargetAmount_RuleContent"] = RuleContentEn,
        },
        [KIBO_LANGUAGE.zh] = new(StringComparer.Ordinal)
        {
            ["CenterCanvas_ItemDetail_TopText"] = "将会在72小时内送达",
            ["CenterCanvas_ItemDetail_ClickButton"] = "兑 换",
            ["CenterCanvas_KiboPanel_Title"] = "兑 换",
            ["CenterCanvas_KiboPanel_Text"] = "请输入PayPal账号和联系邮箱",
            ["CenterCanvas_KiboPanel_Account_Placeholder"] = "Paypal账号邮箱",
            ["CenterCanvas_KiboPanel_Email_Placeholder"] = "联系邮箱",
            ["CenterCanvas_KiboPanel_SubmitButton"] = "提交",
            ["CenterCanvas_SuccessPanel_Title"] = "提 交 成 功",
            ["CenterCanvas_SuccessPanel_Text"] = "你的兑换请求已经提交",
            ["CenterCanvas_FailPanel_SubmitError_Title"] = "提 交 失 败",
            ["CenterCanvas_FailPanel_ServerNoResponse"] = "服务器没响应",
            ["CenterCanvas_FailPanel_InputError"] = "输 入 错 误",
            ["CenterCanvas_FailPanel_PayPalFormatError"] = "paypal账号格式不正确，要求格式为 user@example.com",
            ["CenterCanvas_FailPanel_EmailFormatError"] = "Email格式不正确，要求格式为 user@example.com",
            ["CollectCanvas_TopText"] = "恭 喜 大 吉",
            ["CollectCanvas_Adbutton"] = "收 集",
            ["CollectCanvas_NoThanks"] = "谢 谢 不 用 了",
            ["CenterCanvas_ConditionText_Amount"] = "需要金钱达到$",
            ["CenterCanvas_TargetAmount_TipsAmount"] = "你需要 $ USD 才能提取.",
            ["CenterCanvas_TargetAmount_TipsAmount_Success"] = "你现在就可以提取!!",
            ["CenterCanvas_TargetAmount_MiddleTips"] = "你还需要 $ 才能提取",
            ["CenterCanvas_TargetAmount_TopTitle"] = "兑 换",
            ["CenterCanvas_TargetAmount_RuleContent"] = "1. 中文xxxx\n2.xxxx\n3.xxx",
        },
    };

    /// <summary>The registered labels by text id; a later label under the same id replaces the earlier one.</summary>
    public static Dictionary<string, TextLabel> languageText => KiboState.Current.LanguageText;

    /// <summary>The current language; starts at <see cref="KIBO_LANGUAGE.en"/>.</summary>
    public static KIBO_LANGUAGE lang { get => KiboState.Current.Lang; set => KiboState.Current.Lang = value; }

    public static void SetLanguage(KIBO_LANGUAGE language)
    {
        lang = language;
        ChangeAllStaticText();
    }

    /// <summary>The text of textId in the current language; an id the table lacks throws.</summary>
    public static string GetText(string textId) => config[lang][textId];

    /// <summary>"en" or "zh".</summary>
    public static string GetLanguage() => lang == KIBO_LANGUAGE.zh ? "zh" : "en";

    public static void AddText(string name, TextLabel text) => languageText[name] = text;

    /// <summary>Rewrites every registered label in the current language (see <see cref="LabelText"/>).</summary>
    public static void ChangeAllStaticText()
    {
        List<string>? gone = null;
        foreach (var (id, label) in languageText)
        {
            if (label is null || label.IsDestroyed)
            {
                (gone ??= []).Add(id);
                continue;
            }
            label.Text = LabelText(id);
        }
        if (gone is not null) foreach (var id in gone) languageText.Remove(id);
    }

    /// <summary>
    /// What a label with this id shows: its text in the current language, else the English one, so that a
    /// label the current table lacks (the Chinese one has no rule title) reads the same wherever it is set.
    /// An id that no table has is a mistake in the screen: the label stays blank and the error is logged.
    /// </summary>
    public static string LabelText(string id)
    {
        if (config[lang].TryGetValue(id, out var text) || config[KIBO_LANGUAGE.en].TryGetValue(id, out text)) return text;
        Log.Error("kibo: no text for the label id \"" + id + "\"");
        return "";
    }
}
