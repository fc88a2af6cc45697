/*
 * Checks the cash-out centre in its two variants, the single target and the list of six slots,
 * along with the entry icon and the wait spinner. Most tests build a CenterRig with chosen items,
 * open a variant at a balance in cents, tap parts by path and read the texts and visibility that
 * result. Items and achievements decide what is offered, so a test sets them before it opens the
 * centre or the detail panel. Paths start at the centre's root, and Single and List are the roots
 * of the two variants.
 */
using System.Globalization;
using Engine.Mathematics;
using Engine.UI;
using KiboNS;

namespace Kibo.Tests.UI;

public class CenterTests
{
    private const string Single = "AmountTarget";
    private const string List = "MulitTarget";

    /// <summary>
    /// The balances lie below, exactly at and above the price of 500, which shows that reaching the
    /// price is enough.
    /// </summary>
    [Theory]
    [InlineData(450, false, "4.50")]
    [InlineData(500, true, "5.00")]
    [InlineData(1234, true, "12.34")]
    public void TheSingleTargetLetsThePlayerCashOutOnlyFromThePriceOfTheFirstItem(int balance, bool canCash, string amount)
    {
        // The second item costs 100, which a balance of 450 would cover. The button must still be
        // off in that row, since the first item alone sets the target.
        using var rig = new CenterRig(CenterRig.Item("g0", 500) + "," + CenterRig.Item("g1", 100));
        rig.Open(CenterCanvasType.AmountTarget, balance);

        Assert.True(rig.Shows(Single));
        Assert.False(rig.Shows(List));
        Assert.Equal(amount, rig.Text(Single + "/Card/AmountText"));
        Assert.Equal(canCash, rig.Object(Single + "/PaypalCashOutButton").GetComponent<Button>()!.Interactable);
        Assert.Equal(canCash, rig.Object(Single + "/AwsCashOutButton").GetComponent<Button>()!.Interactable);
        // The tip with the missing amount goes away once the price is reached.
        Assert.Equal(!canCash, rig.Shows(Single + "/Card/MiddleTips"));
        if (canCash)
        {
            Assert.Equal("You can cash out right now.", rig.Text(Single + "/Card/TipsAmountText"));
        }
        else
        {
            // 500 less 450 leaves 50 cents, shown as 0.50.
            Assert.Equal("0.50 more to cash out", rig.Text(Single + "/Card/MiddleTips"));
            Assert.Equal("You need to have 5.00 USD to cash out.", rig.Text(Single + "/Card/TipsAmountText"));
        }

        // Tapped in each row: at 450 the button is not interactable, so the tap must leave the
        // form closed.
        rig.Tap(Single + "/PaypalCashOutButton");
        Assert.Equal(canCash, rig.Shows("KiboPanel"));
        // Compares references: the item to submit is the configuration's own object, and it is set
        // even when the player cannot cash out yet.
        Assert.Same(rig.Ui.Config!.items![0], rig.Center.currentInterface!.GetSubmitItem());
    }

    [Fact]
    public void TheRulesOpenAndCloseOverTheSingleTarget()
    {
        using var rig = new CenterRig();
        rig.Open(CenterCanvasType.AmountTarget, 0);
        Assert.False(rig.Shows(Single + "/RulePanel"));
        rig.Tap(Single + "/RuleButton");
        Assert.True(rig.Shows(Single + "/RulePanel"));
        Assert.StartsWith("1. A certain amount of cash", rig.Text(Single + "/RulePanel/Panel/Content"), StringComparison.Ordinal);
        rig.Tap(Single + "/RulePanel/CloseButton");
        Assert.False(rig.Shows(Single + "/RulePanel"));
        Assert.True(rig.Shows(Single));
    }

    [Fact]
    public void TheListPricesEverySlotAndASlotWithoutItsItemShowsTheFirst()
    {
        // Two items for six slots leave slots 2 to 5 without one.
        using var rig = new CenterRig(CenterRig.Item("g0", 500) + "," + CenterRig.Item("g1", 1000, CenterRig.Condition("active_day", 2)));
        rig.Open(CenterCanvasType.MulitTarget, 2550);

        Assert.Equal("$25.50", rig.Text(List + "/Card/AmountText"));
        // Slots 0 and 1 show their own prices, and the other four fall back to the first item's
        // 500 cents.
        string[] prices = ["$5.00", "$10.00", "$5.00", "$5.00", "$5.00", "$5.00"];
        Assert.Equal(prices, Enumerable.Range(0, 6).Select(i => rig.Text(List + "/Buttons/g" + i.ToString(CultureInfo.InvariantCulture) + "/Text")));
        Assert.False(rig.Shows(List + "/ItemDetailPanel"));

        rig.Tap(List + "/Buttons/g4");
        Assert.True(rig.Shows(List + "/ItemDetailPanel"));
        Assert.Equal("$5.00", rig.Text(List + "/ItemDetailPanel/TopIconAmount"));
        // The index keeps the slot that was tapped, while the item to submit is the fallback g0.
        // The two differ for a slot without its own item, so one must not be derived from the
        // other.
        Assert.Equal(4, rig.Center.mulitTarget!.currentClickIndex);
        Assert.Equal("g0", rig.Center.currentInterface!.GetSubmitItem().name);
        Assert.True(rig.K.Log.Contains("kibo:click button g4"));

        // Its close button hides the detail and leaves the list.
        rig.Tap(List + "/ItemDetailPanel/CloseButton");
        Assert.False(rig.Shows(List + "/ItemDetailPanel"));
        // Slot 1 has its own item, so the detail and the item to submit must move on from the
        // fallback chosen before.
        rig.Tap(List + "/Buttons/g1");
        Assert.Equal("$10.00", rig.Text(List + "/ItemDetailPanel/TopIconAmount"));
        Assert.Equal("g1", rig.Center.currentInterface!.GetSubmitItem().name);
    }

    /// <summary>
    /// The target is 3 active days, so the first row meets it exactly and the second is one day
    /// short. The other conditions shown pass in both rows, which leaves active days to decide.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(2, false)]
    public void AnItemShowsTheCashRowAndItsFirstFourConditionsOnlyAndRedeemsWhenAllOfThemPass(int activeDays, bool passes)
    {
        // The fifth condition can never pass: it must neither show nor hold the item back.
        var item = CenterRig.Item("g0", 300,
            CenterRig.Condition(KiboAchievementManager.ACTIVE_DAY, 3),
            CenterRig.Condition(KiboAchievementManager.GET_CASH_NUMBER, 5, "lessThan", "t2"),
            CenterRig.Condition(KiboAchievementManager.SHOW_AD_NUMBER, 0, "equal", "no-such-text"),
            CenterRig.Condition(KiboAchievementManager.TODAY_GET_CASH_NUMBER, 0, "moreThan", "t4"),
            CenterRig.Condition(KiboAchievementManager.GET_CASH_NUMBER, 1000, "moreThan", "t5"));
        using var rig = new CenterRig(item);
        // The values are set before the detail opens. TODAY_GET_CASH_NUMBER is not set here, and
        // its row below is expected to read 0.
        CenterRig.Achievements.SetAchievement(KiboAchievementManager.ACTIVE_DAY, activeDays)
            .SetAchievement(KiboAchievementManager.GET_CASH_NUMBER, 0)
            .SetAchievement(KiboAchievementManager.SHOW_AD_NUMBER, 0);
        rig.Open(CenterCanvasType.MulitTarget, 450);
        rig.Tap(List + "/Buttons/g0");

        // Condition0 is the cash row made from the price, so the item's condition n, counted from
        // 0, stands in row n + 1.
        const string rows = List + "/ItemDetailPanel/ConditionCenter/Condition";
        Assert.All(Enumerable.Range(0, 5), r => Assert.True(rig.Shows(rows + r.ToString(CultureInfo.InvariantCulture))));
        Assert.Equal("cash need to reached 3.00", rig.Text(rows + "0/Head"));
        // Balance over price, 450 over 300 cents. The colour is 00FF01 where a row is met and
        // F70707 where it is not.
        Assert.Equal("(<color=#00FF01FF>4.50</color>/3.00)", rig.Text(rows + "0/Tail"));
        Assert.Equal("Play on 3 days 1", rig.Text(rows + "1/Head"));
        Assert.Equal(passes ? $"(<color=#00FF01FF>{activeDays}</color>/3)" : $"(<color=#F70707FF>{activeDays}</color>/3)", rig.Text(rows + "1/Tail"));
        Assert.Equal("Play on 5 days 2", rig.Text(rows + "2/Head"));
        // The text id of this condition has no text, so the head is put together from the
        // condition's name and its target.
        Assert.Equal("show_ad_number needs 0", rig.Text(rows + "3/Head"));
        // The operator is moreThan, yet 0 against 0 is shown as met: it accepts an equal value,
        // just as 3 of 3 active days does.
        Assert.Equal("(<color=#00FF01FF>0</color>/0)", rig.Text(rows + "4/Tail"));
        Assert.Equal(passes, rig.Shows(List + "/ItemDetailPanel/ClickButton"));
        Assert.Equal(!passes, rig.Shows(List + "/ItemDetailPanel/UnClickButton"));

        // With a condition unmet the redeem button is hidden, so there is nothing left to tap.
        if (!passes) return;
        rig.Tap(List + "/ItemDetailPanel/ClickButton");
        Assert.False(rig.Shows(List + "/ItemDetailPanel"));
        Assert.True(rig.Shows("KiboPanel"));
    }

    [Fact]
    public void RowsWithoutAConditionHideAndTheCashRowAloneCanHoldTheItemBack()
    {
        using var rig = new CenterRig(CenterRig.Item("g0", 500, CenterRig.Condition(KiboAchievementManager.ACTIVE_DAY, 1)));
        // One cent below the price of 500, so the cash row reads 4.99 of 5.00 and fails.
        rig.Open(CenterCanvasType.MulitTarget, 499);
        rig.Tap(List + "/Buttons/g0");
        const string rows = List + "/ItemDetailPanel/ConditionCenter/Condition";
        // The cash row and the single condition take the first two rows, and the remaining three
        // have nothing to show.
        bool[] shown = [true, true, false, false, false];
        Assert.Equal(shown, Enumerable.Range(0, 5).Select(r => rig.Shows(rows + r.ToString(CultureInfo.InvariantCulture))));
        Assert.Equal("(<color=#F70707FF>4.99</color>/5.00)", rig.Text(rows + "0/Tail"));
        Assert.True(rig.Shows(List + "/ItemDetailPanel/UnClickButton"));
        Assert.False(rig.Shows(List + "/ItemDetailPanel/ClickButton"));
    }

    [Fact]
    public void TheListsTopBarIsPinnedToTheTopOfAnyWindow()
    {
        // A window taller than the reference: the bar would otherwise float below the top edge.
        using var rig = new CenterRig(width: 540, height: 1200);
        rig.Open(CenterCanvasType.MulitTarget, 0);
        var top = RectTransform.Of(rig.Object(List + "/Top")).ScreenRect;
        // The middle of a window 540 wide. ScreenRect counts Y from the top edge, so the 80 below
        // is a distance down from the top.
        Assert.Equal(270, top.X + top.Width / 2, 0.5);
        Assert.Equal(80, top.Y + top.Height / 2, 0.5);
        var back = RectTransform.Of(rig.Object(List + "/Top/ReturnButton")).ScreenRect;
        Assert.Equal(60, back.X + back.Width / 2, 0.5);
        Assert.Equal(80, back.Y + back.Height / 2, 0.5);

        rig.Tap(List + "/Top/ReturnButton");
        // The return button switches off the centre's root object and not just the list.
        Assert.False(rig.Center.GameObject.ActiveSelf);
    }

    [Fact]
    public void ReopeningRebuildsTheCentreForTheOtherVariantAndTheCurrentLanguage()
    {
        using var rig = new CenterRig();
        rig.Open(CenterCanvasType.MulitTarget, 100);
        // Leaves a detail panel open in the list, so that the reopening has old state to replace.
        rig.Tap(List + "/Buttons/g1");
        rig.Tap(List + "/Top/ReturnButton");

        // Set while the centre is closed: the next showing must pick the language up without the
        // centre being built anew from its template.
        KiboLanguage.SetLanguage(KIBO_LANGUAGE.zh);
        rig.Open(CenterCanvasType.AmountTarget, 100);
        Assert.True(rig.Shows(Single));
        Assert.False(rig.Shows(List));
        Assert.Equal("兑 换", rig.Text(Single + "/TopTitle"));
        // 100 cents held and 9.00 still missing means that the first of the usual items costs
        // 10.00.
        Assert.Equal("你还需要 9.00 才能提取", rig.Text(Single + "/Card/MiddleTips"));
        Assert.Equal("联系邮箱", rig.Center.emailInput!.Placeholder);
        // The cast makes a value that is neither variant, and Init must throw on it.
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Center.Init((CenterCanvasType)2, rig.Ui.Config!, rig.Ui.Manager!));
    }

    [Fact]
    public void TheEntryIconFollowsTheBalanceAndTheSpinnerTurnsClockwise()
    {
        using var rig = new CenterRig();
        var icon = KiboCenterTemplates.BuildEnterIcon(null);
        // The icon's parent has to be active for the frames below to reach the icon.
        icon.Transform.Parent!.GameObject.SetActive(true);
        CenterRig.Achievements.SetAchievement(KiboAchievementManager.CASH_AMOUNT, 705);
        // The icon is given one frame to pick the balance up; nothing in the test tells it of the
        // change.
        rig.K.Host.Step(1);
        Assert.Equal("$7.05", icon.Transform.Find("Amount")!.GameObject.GetComponent<Text>()!.Value);
        CenterRig.Achievements.AddCash(100);
        rig.K.Host.Step(1);
        Assert.Equal("$8.05", icon.Transform.Find("Amount")!.GameObject.GetComponent<Text>()!.Value);

        var spin = rig.Object("WaitPanel/Spin");
        // The spinner sits below both the centre and the wait panel, so both must be active for it
        // to turn. No submission is needed for that.
        rig.Center.GameObject.SetActive(true);
        rig.Center.waitPanel!.SetActive(true);
        var before = spin.Transform.LocalEulerAngles.Z;
        rig.K.Host.Step(30);
        // -150 degrees over 30 frames is -5 a frame, and a falling Z angle is a clockwise turn.
        // The last argument is a number of decimal places.
        Assert.Equal(-150, spin.Transform.LocalEulerAngles.Z - before, 1);
    }
}
