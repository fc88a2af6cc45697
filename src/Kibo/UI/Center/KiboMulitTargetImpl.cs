/*
 * Fills the list canvas from the config and works out whether the chosen item can be redeemed.
 * Init must run first, since it stores the config that the later steps read. A tap then goes
 * through ClickDH, which stores the index, to ShowDetail, which compares the balance and the
 * achievement counts with the item's targets and draws one row per test through Row. GetSubmitItem
 * later looks up the item by that same stored index.
 */
using System.Globalization;
using Engine.SceneGraph;
using Engine.UI;

namespace KiboNS;

/// <summary>
/// The list centre: up to six items, each with its price; tapping one shows its detail, the cash row and
/// up to four condition rows, and lets the player redeem it when every row passes.
/// </summary>
public sealed class KiboMulitTargetImpl : KiboCenterCanvasInterface
{
    public const int ItemButtons = 6;
    public const int ConditionRows = 4;
    public const string PassedColor = "#00FF01FF";
    public const string FailedColor = "#F70707FF";

    public Text? amountText;
    public GameObject? buttons;
    public GameObject? itemDetailPanel;
    /// <summary>
    /// Shared by ShowDetail and GetSubmitItem, so the item submitted is the one last tapped; it is
    /// 0 until a tap is parsed.
    /// </summary>
    public int currentClickIndex;
    public KiboConfig? kiboConfig;

    public override void Init(KiboCenterCanvas kiboCenterCanvas, KiboConfig kiboConfig)
    {
        this.kiboConfig = kiboConfig;
        GameObject.SetActive(true);
        for (var i = 0; i < ItemButtons; i++)
        {
            var price = kiboConfig.GetKiboItemByIndex(i).value;
            KiboCenterCanvas.SetText(buttons, "g" + i.ToString(CultureInfo.InvariantCulture) + "/Text", "$" + KiboBase.CentToString(price));
        }
        itemDetailPanel?.SetActive(false);
    }

    public override void UpdateAmount()
    {
        if (amountText is not null) amountText.Value = "$" + KiboBase.CentToString(KiboCenterCanvas.Balance());
    }

    /// <summary>An item button was tapped: its name ("g4") says which item to show.</summary>
    public void ClickDH()
    {
        var name = UISystem.Current?.Focused?.GameObject.Name;
        KiboBase.Log("click button " + name);
        // Skips the first character and accepts digits only, so "g4" gives 4, while "g", "g-1" or
        // no focused object leaves the selection unchanged.
        if (name is null || name.Length < 2 || !int.TryParse(name.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out var index))
            return;
        currentClickIndex = index;
        ShowDetail();
    }

    private void ShowDetail()
    {
        if (kiboConfig is null || itemDetailPanel is null) return;
        var item = kiboConfig.GetKiboItemByIndex(currentClickIndex);
        KiboCenterCanvas.SetText(itemDetailPanel, "TopIconAmount", "$" + KiboBase.CentToString(item.value));
        var balance = KiboCenterCanvas.Balance();
        // An exact match passes: a balance of 500 cents covers a price of 500.
        var allPassed = balance >= item.value;
        Row(0, "cash", KiboLanguage.GetText("CenterCanvas_ConditionText_Amount"), balance >= item.value,
            KiboBase.CentToString(balance), KiboBase.CentToString(item.value));
        var achievements = KiboSdk.GetAchievementManager();
        for (var i = 0; i < ConditionRows; i++)
        {
            // Row 0 is the cash row, so condition 0 goes to "Condition1" and condition 3 to
            // "Condition4".
            var row = i + 1;
            if (i >= item.conditions.Count)
            {
                // Rows keep their state between items, so one left over from an item with more
                // conditions has to be hidden.
                RowObject(row)?.SetActive(false);
                continue;
            }
            var c = item.conditions[i];
            // An unnamed condition, or a missing achievement manager, counts as 0 progress and is
            // still judged against the target.
            var now = c.name is null ? 0 : achievements?.GetAchievement(c.name) ?? 0;
            var passed = KiboBase.JudgeOp(now, c.op, c.value);
            allPassed &= passed;
            var text = c.textId is null ? TextMap.Missing : kiboConfig.textMap?.GetText(c.textId) ?? TextMap.Missing;
            Row(row, c.name ?? "", text, passed, now.ToString(CultureInfo.InvariantCulture), c.value.ToString(CultureInfo.InvariantCulture));
        }
        itemDetailPanel.Transform.Find("ClickButton")?.GameObject.SetActive(allPassed);
        itemDetailPanel.Transform.Find("UnClickButton")?.GameObject.SetActive(!allPassed);
        itemDetailPanel.SetActive(true);
    }

    private GameObject? RowObject(int row) =>
        itemDetailPanel?.Transform.Find("ConditionCenter/Condition" + row.ToString(CultureInfo.InvariantCulture))?.GameObject;

    private void Row(int row, string name, string text, bool passed, string now, string target)
    {
        var o = RowObject(row);
        if (o is null) return;
        o.SetActive(true);
        // "$name" must be replaced before the bare "$": with name "level" and target 5, "$name $"
        // becomes "level 5", whereas the other order would give "5name 5".
        var head = text.Replace("$name", name, StringComparison.Ordinal).Replace("$", target, StringComparison.Ordinal);
        KiboCenterCanvas.SetText(o, "Head", head);
        KiboCenterCanvas.SetText(o, "Tail", "(<color=" + (passed ? PassedColor : FailedColor) + ">" + now + "</color>/" + target + ")");
    }

    public override void BeforeShowKiboPanel() => itemDetailPanel?.SetActive(false);

    /// <summary>
    /// Throws until Init has supplied a config.
    /// </summary>
    public override KiboItem GetSubmitItem() =>
        (kiboConfig ?? throw new InvalidOperationException("the centre is not open")).GetKiboItemByIndex(currentClickIndex);
}
